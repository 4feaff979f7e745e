using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Time;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Stock;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// A shopkeeper who plays by themselves, for the kill campaign (the host's <c>--autoplay SEED</c>): with a seeded
/// hand they buy crates and shelves, stock shelves, place shelves from their boxes and serve customers, through
/// the game's own operations, at four times the speed. After every event they print a ledger line with what the
/// store then holds, and once at start what it restored; a test that kills the game compares the two.
/// </summary>
public static class AutoPlay
{
    public const string LedgerPrefix = "LEDGER ";
    public const float Speed = 4f;

    private static int? _seed;
    private static bool _subscribed;

    public static bool IsArmed => _seed != null;

    /// <summary>Arms the shopkeeper before the first scene loads; a new game skips the tutorial and the first-start cards.</summary>
    public static void Arm(int seed)
    {
        _seed = seed;
        Saving.AutoPlayLogsSavePoints = true;
        if (!Prefs.HasKey(nameof(PrefKeys.IsTutorialComplete)))
        {
            PrefKeys.IsTutorialComplete = 1;
            PrefKeys.TutorialStep = Catalogue.TutorialSteps.Length;
            PrefKeys.IsFirstCustomer = 1;
            Prefs.SetInt(PauseMenu.SeenControlsKey, 1);
            Prefs.SetInt(LocalConsentService.ChoiceKey, LocalConsentService.NonPersonalised);
        }
        if (_subscribed) return;
        SceneManager.SceneActivated += OnSceneActivated;
        _subscribed = true;
    }

    private static void OnSceneActivated(Scene scene)
    {
        if (_seed is not int seed || scene.Name != GameScenes.Gameplay) return;
        scene.Create("AutoPlayer").AddComponent(new Shopkeeper { random = new Random(seed) });
    }

    /// <summary>Goods in the store: in crates, on shelves, and in customers' hands (unpaid, they go back on a restart).</summary>
    public static int Goods()
    {
        int n = 0;
        foreach (var c in SceneObject.FindAll<CrateInteractable>()) if (!c.IsThrownAway) n += c.SavedItemCount;
        foreach (var s in SceneObject.FindAll<ShelfInteractable>()) n += s.totalItems;
        foreach (var c in SceneObject.FindAll<Customer>())
            foreach (var item in c.customerItems) if (item.IsAlive) n++;
        return n;
    }

    /// <summary>Goods as the records keep them (what a restart finds, some perhaps back in a crate).</summary>
    public static int KeptGoods()
    {
        int n = 0;
        foreach (var c in SceneObject.FindAll<CrateInteractable>()) if (!c.IsThrownAway) n += c.SavedItemCount;
        foreach (var s in SceneObject.FindAll<ShelfInteractable>()) n += s.SavedItemCount;
        return n;
    }

    private sealed class Shopkeeper : Behaviour
    {
        public Random random = new(1);

        // Free floor in the first room, each with where to stand and look so the preview lands on it.
        private static readonly (Vector3 Stand, Vector3 Look)[] ShelfSpots =
        {
            (new(-3f, 0f, -1.5f), new(-3f, L.PlayerEyeHeight, 6f)),
            (new(5.5f, 0f, -3.2f), new(5.5f, L.PlayerEyeHeight, 6f)),
            (new(2.7f, 0f, -3.2f), new(2.7f, L.PlayerEyeHeight, 6f)),
        };

        protected override void Start() => StartRoutine(Play());

        private IEnumerator Play()
        {
            Clock.Current.TimeScale = Speed;
            // The clock and the shop level restore a second (of game time, as this wait) after the first frame.
            yield return MyHelper.GetWait(1.3f);
            Report("restored", 0f, 0, 0);
            if (PrefKeys.IsDayEnd == 1) NextDay();
            var sign = SceneObject.FindFirst<ShopSignInteractable>();
            if (!MyHelper.IsShopOpen && sign != null && PrefKeys.IsDayEnd == 0) sign.Interact();

            while (true)
            {
                Clock.Current.TimeScale = Speed;
                var counter = SceneObject.FindFirst<CashCounterInteractable>();
                if (counter != null && CustomerAtCounter(counter))
                    yield return Serve(counter);
                else
                {
                    int pick = random.Next(100);
                    if (PrefKeys.IsDayEnd == 1) NextDay();
                    else if (pick < 30) yield return Purchase();
                    else if (pick < 70) yield return Stock();
                    else if (pick < 85) yield return Place();
                    else ThrowAwayAnEmptyCrate();
                }
                // Real time between events, so a kill right after a ledger line lands before the next one.
                yield return new WaitForSecondsRealtime(0.25f);
            }
        }

        private static bool CustomerAtCounter(CashCounterInteractable counter)
        {
            foreach (var item in SceneObject.FindAll<Item>())
                if (item.CanBeBilled && item.Node.Parent == null && item.Object.ActiveInHierarchy) return true;
            return false;
        }

        // ---- events ----

        private IEnumerator Purchase()
        {
            var store = SceneObject.FindFirst<StoreHandler>(includeInactive: true);
            if (store == null) yield break;
            var shelves = SceneObject.FindAll<ShelfInteractable>();
            var entries = SceneObject.FindAll<StoreItem>(includeInactive: true).Where(e => !e.IsLocked).ToList();
            // A box to place now and then; crates only while the store is short of goods; money kept for the next box.
            bool wantShelf = random.Next(3) == 0 && SceneObject.FindAll<ShelfBoxInteractable>().Count == 0
                             && SceneObject.FindAll<ShelfInteractable>().Count < 3 + ShelfSpots.Length;
            if (!wantShelf && Goods() > 40 * shelves.Count) yield break;
            const float Reserve = 200f;
            var choices = entries.Where(e => wantShelf
                ? e._interactableType == InteractableType.Shelf
                : e._interactableType == InteractableType.Crate && shelves.Any(s => s._itemType == e._type)).ToList();
            if (choices.Count == 0) yield break;
            var entry = choices[random.Next(choices.Count)];
            int units = wantShelf ? 1 : 1 + random.Next(2);
            if (entry.price * units > PrefKeys.Cash - (wantShelf ? 0f : Reserve)) yield break;
            float before = PrefKeys.Cash;
            for (int i = 0; i < units; i++) store.AddItemToCart(entry);
            store.BuyItemsInCart();
            // At once: the save point is done, and a kill test reads this line as the last event on disk.
            Report("purchase", PrefKeys.Cash - before, entry._interactableType == InteractableType.Crate ? units : 0, 0);
        }

        private IEnumerator Stock()
        {
            var shelves = SceneObject.FindAll<ShelfInteractable>();
            var crate = SceneObject.FindAll<CrateInteractable>()
                .FirstOrDefault(c => !c.IsThrownAway && c.items.Count > 0 && MyHelper.stackItem == null
                                     && shelves.Any(s => s._itemType == c._itemType && s.totalItems < s._stackPoints.Count));
            if (crate == null) yield break;
            var shelf = shelves.First(s => s._itemType == crate._itemType && s.totalItems < s._stackPoints.Count);
            // What picking it up does, then the lid, then E held at the shelf for a moment and let go.
            var body = crate.GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
            crate.Node.Position = shelf.Node.Position + new Vector3(0f, 1.2f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 1.1f), shelf.Node.Rotation);
            MyHelper._interactable = crate;
            crate.Interact();
            crate.ToggleCrateState("Open");
            shelf.Interact();
            yield return new WaitForSecondsRealtime(0.15f + 0.1f * random.Next(4));
            shelf.StopInteraction();
            MyHelper._interactable = null;
            MyHelper.currCrateInteractable = null;
            if (body != null) body.IsKinematic = false;
            Report("stocking", 0f, 0, 0);
        }

        private IEnumerator Place()
        {
            var box = SceneObject.FindFirst<ShelfBoxInteractable>();
            var placer = SceneObject.FindFirst<ObjectPlacer>();
            var look = SceneObject.FindFirst<MouseLook>();
            if (box == null || placer == null || look?.Body == null || MyHelper.InPlacementMode) yield break;
            MyHelper.currShelfBoxInteractable = box;
            box.ToggleObjectPlacementMode(true);
            foreach (var (stand, at) in ShelfSpots.OrderBy(_ => random.Next()))
            {
                look.Body.Position = stand;
                look.LookAt(at);
                yield return null;
                yield return null;
                if (!placer._validPreviewState) continue;
                placer.PlaceObject();
                Report("placement", 0f, 0, 0);
                yield break;
            }
            placer.CancelPlacement();
            MyHelper.currShelfBoxInteractable = null;
        }

        private void ThrowAwayAnEmptyCrate()
        {
            var crate = SceneObject.FindAll<CrateInteractable>().FirstOrDefault(c => !c.IsThrownAway && c.items.Count == 0);
            var bin = SceneObject.FindFirst<TrashBinInteractable>();
            if (crate == null || bin == null || MyHelper.stackItem != null) return;
            MyHelper.stackItem = crate.Object;
            bin.Interact();
            MyHelper.stackItem = null;
            Report("crate thrown away", 0f, 0, 0);
        }

        private void NextDay()
        {
            var day = SceneObject.FindFirst<DayManager>();
            if (day == null) return;
            day.OnDayStartButtonClick();
            SceneObject.FindFirst<ShopSignInteractable>()?.Interact();
            Report("next day", 0f, 0, 0);
        }

        private IEnumerator Serve(CashCounterInteractable counter)
        {
            var checkout = SceneObject.FindFirst<BillingItemDetection>();
            var bill = SceneObject.FindFirst<BillManager>(includeInactive: true);
            if (checkout == null || bill == null) yield break;
            if (!counter.IsAtCounter) counter.Interact();
            float before = PrefKeys.Cash;
            int sold = 0;
            float until = Clock.RealTime + 5f;
            // Every item the customer lays down, scanned as a tap does; then the cash or the card.
            while (Clock.RealTime < until)
            {
                var item = SceneObject.FindAll<Item>().FirstOrDefault(i => i.CanBeBilled && i.Node.Parent == null && i.Object.ActiveInHierarchy);
                if (item != null)
                {
                    checkout.BillItem(item);
                    sold++;
                }
                var cash = SceneObject.FindWithTag(BillingItemDetection.CashTag).FirstOrDefault(o => o.ActiveInHierarchy);
                var card = SceneObject.FindWithTag(BillingItemDetection.CardTag).FirstOrDefault(o => o.ActiveInHierarchy);
                if (cash != null && item == null)
                {
                    cash.SetActive(false);
                    BillManager.a_OnCashCollected?.Invoke();
                    GiveChange(bill);
                    bill.CashOkButtonClick();
                    break;
                }
                if (card != null && item == null)
                {
                    MyHelper.currCustomerCard = card.Node;
                    CashCounterInteractable.a_OnPutCardInMachine?.Invoke();
                    BillManager.a_OnCardCollected?.Invoke(card.Node);
                    foreach (char ch in bill.totalAmt.ToString("0.00", CultureInfo.CurrentCulture))
                        bill.EnterBill(ch.ToString());
                    bill.CardOkButtonClick();
                    break;
                }
                yield return new WaitForSecondsRealtime(0.05f);
            }
            counter.ExitCashCounter();
            if (PrefKeys.Cash != before) Report("sale", PrefKeys.Cash - before, 0, sold);
        }

        private static void GiveChange(BillManager bill)
        {
            // Largest pieces first; the last coin may overshoot a little, which the shop pays as other costs.
            for (int guard = 0; guard < 60 && bill.givingAmt < bill.change; guard++)
            {
                float left = bill.change - bill.givingAmt;
                int note = Best(bill.currencyNote.Select(n => n.amount).ToList(), left);
                int coin = Best(bill.currencyCoin.Select(c => c.amount).ToList(), left);
                if (note >= 0 && (coin < 0 || bill.currencyNote[note].amount >= bill.currencyCoin[coin].amount)) bill.GiveNote(note);
                else if (coin >= 0) bill.GiveCoin(coin);
                else if (bill.currencyCoin.Count > 0) bill.GiveCoin(SmallestIndex(bill.currencyCoin.Select(c => c.amount).ToList()));
                else break;
            }
        }

        private static int Best(List<float> amounts, float left)
        {
            int best = -1;
            for (int i = 0; i < amounts.Count; i++)
                if (amounts[i] <= left + 0.001f && (best < 0 || amounts[i] > amounts[best])) best = i;
            return best;
        }

        private static int SmallestIndex(List<float> amounts)
        {
            int best = 0;
            for (int i = 1; i < amounts.Count; i++) if (amounts[i] < amounts[best]) best = i;
            return best;
        }

        // ---- the ledger line ----

        private static void Report(string what, float delta, int cratesBought, int sold)
        {
            var ids = SceneObject.FindAll<CrateInteractable>().Where(c => !c.IsThrownAway).Select(c => c.crateID).Order();
            var line = new StringBuilder(AutoPlay.LedgerPrefix);
            line.Append("event=").Append(what.Replace(' ', '_'));
            line.Append(" cash=").Append(PrefKeys.Cash.ToString("0.00", CultureInfo.InvariantCulture));
            line.Append(" delta=").Append(delta.ToString("0.00", CultureInfo.InvariantCulture));
            line.Append(" bought=").Append(cratesBought);
            line.Append(" sold=").Append(sold);
            line.Append(" goods=").Append(Goods());
            line.Append(" kept=").Append(KeptGoods());
            line.Append(" shelves=").Append(SceneObject.FindAll<ShelfInteractable>().Count);
            line.Append(" crates=").Append(string.Join(',', ids));
            Log.Info(line.ToString());
        }
    }
}
