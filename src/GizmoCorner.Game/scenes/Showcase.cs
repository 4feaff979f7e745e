using System.Collections;
using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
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
/// Staged moments of a new game for pictures (the host's <c>--stage</c>): the game starts as usual, from the
/// splash, as a player who has done the tutorial; once the store is up a director does what that player would
/// do, through the game's own operations (open the shop, take the counter, use the computer), and then says
/// the view is ready. The shelves are filled from the start, as if stocked earlier.
/// </summary>
public static class Showcase
{
    public const string Store = "store";
    public const string Counter = "counter";
    public const string StoreWindow = "store-window";
    public const string BigOrder = "big-order";
    /// <summary>A customer at a shelf that ran out, its bubble asking for stock.</summary>
    public const string StockWait = "stock-wait";
    /// <summary>At the counter with the customer's payment taken: the change panel or the card terminal and their keys.</summary>
    public const string CounterPay = "counter-pay";
    /// <summary>The pause menu's settings page, and its keys page.</summary>
    public const string SettingsPage = "settings", KeysPage = "keys";
    /// <summary>The largest store a player can build: every section, every shelf full, a dozen customers about.</summary>
    public const string LargestStore = "largest-store";
    public static readonly string[] Stages = [Store, Counter, StoreWindow, BigOrder, StockWait, CounterPay, SettingsPage, KeysPage, LargestStore, .. BooksShowcase.Stages];

    /// <summary>The largest store's shelves and customers (the benchmarks stage smaller ones too).</summary>
    public static int LargestStoreShelves = StoreStaging.MaxShelves;
    public static int LargestStoreCustomers = 12;
    /// <summary>Zero: the largest store opens and is ready at once, its customers coming as the spawner sends them.</summary>
    public const int NoCustomerCap = 0;

    private static string? _stage;
    private static bool _subscribed;

    /// <summary>The stage armed for this run, or null.</summary>
    public static string? Stage => _stage;

    /// <summary>True once the staged view stands still enough for a picture.</summary>
    public static bool IsReady { get; private set; }

    public static bool IsStage(string name) => Array.IndexOf(Stages, name) >= 0;

    /// <summary>
    /// Arms a stage before the first scene loads. It writes the returning player's preferences (tutorial done,
    /// consent answered, controls seen), so it belongs in a new game's data folder only.
    /// </summary>
    public static void Arm(string stage)
    {
        if (!IsStage(stage)) throw new ArgumentException($"No stage named '{stage}'.", nameof(stage));
        _stage = stage;
        IsReady = false;
        PrefKeys.IsTutorialComplete = 1;
        PrefKeys.TutorialStep = Catalogue.TutorialSteps.Length;
        PrefKeys.IsFirstCustomer = 1;
        Prefs.SetInt(PauseMenu.SeenControlsKey, 1);
        Prefs.SetInt(LocalConsentService.ChoiceKey, LocalConsentService.NonPersonalised);
        if (!_subscribed)
        {
            SceneManager.SceneActivated += OnSceneActivated;
            _subscribed = true;
        }
    }

    public static void Disarm()
    {
        if (_subscribed) SceneManager.SceneActivated -= OnSceneActivated;
        _subscribed = false;
        _stage = null;
        IsReady = false;
    }

    private static void OnSceneActivated(Scene scene)
    {
        if (_stage == null || scene.Name != GameScenes.Gameplay) return;
        scene.Create("ShowcaseDirector").AddComponent(new Director { stage = _stage });
    }

    private sealed class Director : Behaviour
    {
        public string stage = Store;

        /// <summary>Where the player stands and what the view is turned to, for the store picture.</summary>
        private static readonly Vector3 StoreStand = new(5.6f, 0f, -5.0f);
        private static readonly Vector3 StoreLookAt = new(0.4f, 1.0f, 1.2f);
        private const float StoreWaitSeconds = 25f;
        private const int StoreCustomersInView = 3;
        private const float CounterWaitSeconds = 60f;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            // Restored shelves and the navigation settle in the first half second.
            yield return MyHelper.GetWait(0.8f);
            if (BooksShowcase.Handles(stage))
            {
                // After the clock is restored, so the days played are the clock's days.
                yield return MyHelper.GetWait(0.7f);
                yield return BooksShowcase.Run(stage);
                IsReady = true;
                yield break;
            }
            if (stage == LargestStore)
            {
                // After the spawner has counted the saved shelves (a second in), so the cap below holds.
                yield return MyHelper.GetWait(0.6f);
                StoreStaging.BuyAllSections();
                StoreStaging.PlaceShelves(LargestStoreShelves);
            }
            StockShelves(stage == StockWait ? 1 : int.MaxValue);
            switch (stage)
            {
                case LargestStore: yield return ShowLargestStore(); break;
                case StockWait: yield return ShowWaitingCustomer(); break;
                case Counter: yield return ServeAtCounter(); break;
                case CounterPay:
                    yield return ServeAtCounter();
                    yield return TakePayment();
                    break;
                case StoreWindow: yield return OpenStoreWindow(); break;
                case BigOrder: yield return ShowBigOrder(); break;
                case SettingsPage or KeysPage:
                    StandAndLook(StoreStand, StoreLookAt);
                    yield return MyHelper.GetWait(0.5f);
                    var pause = SceneObject.FindFirst<PauseMenu>();
                    pause?.Pause();
                    pause?.ShowSettings();
                    if (stage == KeysPage) pause?.settingsScreen?.ShowKeys();
                    yield return null;
                    break;
                default: yield return ShowStore(); break;
            }
            IsReady = true;
        }

        private static void StockShelves(int most)
        {
            foreach (var shelf in SceneObject.FindAll<ShelfInteractable>())
            {
                int slots = Math.Min(most, shelf._stackPoints.Count);
                shelf.SpawnShelfItems(slots);
                shelf.stackPointCounter = shelf.totalItems = slots;
            }
        }

        private IEnumerator ShowStore()
        {
            SceneObject.FindFirst<ShopSignInteractable>()?.Interact();
            StandAndLook(StoreStand, StoreLookAt);
            // Until a few customers are in and browsing.
            float until = Engine.Time.Clock.Time + StoreWaitSeconds;
            while (Engine.Time.Clock.Time < until && StoreStaging.CustomersInside() < StoreCustomersInView) yield return null;
            yield return MyHelper.GetWait(2f);
        }

        /// <summary>From inside the entrance, across the aisles to the far corner.</summary>
        private static readonly Vector3 LargestStand = new(-2.6f, 0f, -5.4f);
        private static readonly Vector3 LargestLookAt = new(7.0f, 0.7f, 4.5f);
        private const float LargestWaitSeconds = 90f;

        private IEnumerator ShowLargestStore()
        {
            if (LargestStoreCustomers != NoCustomerCap) StoreStaging.CapCustomers(LargestStoreCustomers);
            SceneObject.FindFirst<ShopSignInteractable>()?.Interact();
            StandAndLook(LargestStand, LargestLookAt);
            float until = Engine.Time.Clock.Time + LargestWaitSeconds;
            if (LargestStoreCustomers == NoCustomerCap) yield break;
            while (Engine.Time.Clock.Time < until && StoreStaging.CustomersInside() < LargestStoreCustomers) yield return null;
            yield return MyHelper.GetWait(2f);
        }

        private IEnumerator ShowWaitingCustomer()
        {
            SceneObject.FindFirst<ShopSignInteractable>()?.Interact();
            StandAndLook(StoreStand, StoreLookAt);
            float until = Engine.Time.Clock.Time + CounterWaitSeconds;
            Customer? waiting = null;
            while (Engine.Time.Clock.Time < until && (waiting = FirstWaiting()) == null) yield return null;
            if (waiting == null) yield break;
            // In the aisle in front of its shelf, a little to the side, looking at the customer's head.
            var at = waiting.Node.Position;
            StandAndLook(new Vector3(at.X + 1.4f, 0f, at.Z - 2.6f), at + new Vector3(0f, 1.6f, 0f));
            yield return MyHelper.GetWait(0.5f);
        }

        private static Customer? FirstWaiting()
        {
            foreach (var c in SceneObject.FindAll<Customer>())
                if (c.IsWaitingForStock) return c;
            return null;
        }

        private IEnumerator ServeAtCounter()
        {
            SceneObject.FindFirst<ShopSignInteractable>()?.Interact();
            var counter = SceneObject.FindFirst<CashCounterInteractable>();
            if (counter == null) yield break;
            // Walk up behind the desk and use it, as the player does with E.
            StandAndLook(counter.Node.Position + new Vector3(-1.3f, 0f, 0f), counter.Node.Position + new Vector3(0f, 0.9f, 0f));
            counter.Interact();

            float until = Engine.Time.Clock.Time + CounterWaitSeconds;
            while (Engine.Time.Clock.Time < until && counter._currentCustomer is not { IsAlive: true }) yield return null;
            // The items hop onto the desk one by one; then each is scanned, as a tap on it does, and the
            // customer holds out the cash or the card.
            yield return MyHelper.GetWait(2.5f);
            var checkout = SceneObject.FindFirst<BillingItemDetection>();
            for (var item = FirstItemOnDesk(); item != null && checkout != null; item = FirstItemOnDesk())
            {
                checkout.BillItem(item);
                yield return MyHelper.GetWait(0.5f);
            }
            yield return MyHelper.GetWait(1f);
        }

        // As a tap on the held-out cash or card does; a card then gets the first digits typed.
        private static IEnumerator TakePayment()
        {
            foreach (var obj in SceneObject.FindWithTag(BillingItemDetection.CashTag))
            {
                if (!obj.ActiveInHierarchy) continue;
                obj.SetActive(false);
                BillManager.a_OnCashCollected?.Invoke();
                yield return MyHelper.GetWait(1f);
                yield break;
            }
            foreach (var obj in SceneObject.FindWithTag(BillingItemDetection.CardTag))
            {
                if (!obj.ActiveInHierarchy) continue;
                MyHelper.currCustomerCard = obj.Node;
                CashCounterInteractable.a_OnPutCardInMachine?.Invoke();
                BillManager.a_OnCardCollected?.Invoke(obj.Node);
                yield return MyHelper.GetWait(0.8f);
                SceneObject.FindFirst<BillManager>()?.EnterBill("2");
                yield return MyHelper.GetWait(0.5f);
                yield break;
            }
        }

        private IEnumerator OpenStoreWindow()
        {
            StandAndLook(L.OrderComputer + new Vector3(1.2f, 0f, -1.4f), L.OrderComputer + new Vector3(0f, 1.1f, 0f));
            yield return MyHelper.GetWait(0.3f);
            SceneObject.FindFirst<OrderComputerInteractable>()?.Interact();
            yield return null;
            // A cart of two crates of phones and one of headphones, pressed + by +.
            var store = SceneObject.FindFirst<StoreHandler>(includeInactive: true);
            if (store != null)
            {
                AddToCart(store, ItemType.Phone, 2);
                AddToCart(store, ItemType.Headphones_Cat, 1);
            }
            yield return MyHelper.GetWait(0.5f);
        }

        /// <summary>Sixty crates of phones bought at once, settled on and around the delivery mat.</summary>
        private IEnumerator ShowBigOrder()
        {
            for (int i = 0; i < 60; i++) CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Phone);
            StandAndLook(new Vector3(-2.4f, 0f, -1.6f), new Vector3(-3.4f, 0.6f, 3.2f));
            yield return MyHelper.GetWait(4f);
        }

        private static void AddToCart(StoreHandler store, ItemType type, int times)
        {
            foreach (var entry in SceneObject.FindAll<StoreItem>(includeInactive: true))
            {
                if (entry._type != type || entry._interactableType != InteractableType.Crate || entry.IsLocked) continue;
                for (int i = 0; i < times; i++) store.AddItemToCart(entry);
                return;
            }
        }

        private static void StandAndLook(Vector3 stand, Vector3 lookAt)
        {
            var look = SceneObject.FindFirst<MouseLook>();
            if (look?.Body == null) return;
            look.Body.Position = stand;
            look.LookAt(lookAt);
        }

        private static Item? FirstItemOnDesk()
        {
            foreach (var item in SceneObject.FindAll<Item>())
                if (item.CanBeBilled && item.Node.Parent == null && item.Object.ActiveInHierarchy) return item;
            return null;
        }
    }
}
