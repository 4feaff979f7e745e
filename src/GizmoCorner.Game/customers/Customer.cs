using System.Collections;
using System.Numerics;
using GizmoCorner.Engine.Animation;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// A shopper. Claims a free standing point at a random shelf, takes its order from the shelf's end (waiting
/// for stock if the shelf runs out), queues at the counter, lays its items on the desk, shows its cash or
/// card after the last scan, and walks out once paid. Taking nothing within 1 s at the shelf, or finding no
/// shelf with room, sends it out without buying. A shelf moved while the customer is on its way or waiting
/// there takes the customer along to its new standing point; a bubble over a waiting customer asks for stock.
/// </summary>
public class Customer : Behaviour
{
    /// <summary>A customer walks out with nothing: why, and the product of its shelf when one was to blame.</summary>
    public static Action<LeaveReason, ItemType?>? a_OnLeftWithoutBuying;

    public const string RunParameter = "Run";
    private const float LeaveDelay = 1f;
    private const float RemoveDelay = 2f;
    private const float PickDelay = 1f;
    private const float HopTime = 0.3f;
    private const float HopHeight = 1f;
    private const float DeskDelay = 1f;
    private const float DeskStep = 0.2f;
    /// <summary>A standing point further than this from where the customer was sent has moved with its shelf.</summary>
    private const float MovedPointTolerance = 0.1f;

    public NavAgent? _navmeshAgent;
    public Animator? anim;
    public CustomerOrderScriptable? _customerOrder;
    public Node? itemStackPoint;
    public SceneObject? cash;
    public int currentOrderAmt;
    public Node? target;
    public bool counterLook;
    public bool goToExit;
    public bool isApproachingShelf;
    public bool isPickingItem;
    public bool IsLeaving;
    public ShelfInteractable? _shelfInteractable;
    public bool haveResponse;
    public List<AudioClip> _clips = new();
    public Vector3 targetShelfPos;
    public List<SceneObject> availableShelfs = new();
    public CustomerPoint? _customerPoint;
    public List<SceneObject> customerItems = new();
    public int responseIndex;
    public CashCounterInteractable? _counterInteractable;
    public CustomerSpawner? _spawner;
    /// <summary>Shown over the customer while it waits at its shelf for the rest of its order.</summary>
    public SceneObject? stockBubble;

    // Cached so scheduling the delayed calls allocates nothing per customer and per call.
    private Action? _leaveShopInvoke, _removeCustomer;
    // The items being laid on the desk, noted when laying starts (scans shorten customerItems meanwhile).
    private readonly List<SceneObject> _deskItems = new();
    // Two reusable animation checks: the one started last frame is still finishing when the next starts.
    private RunCheck? _runCheckA, _runCheckB;
    private Routine _runRoutineA, _runRoutineB;
    private Vector3 _arrivalPosition;

    private static readonly List<CustomerPoint> PointScratch = new();
    private static readonly List<int> ShelfScratch = new();

    public CashCounterInteractable? CashCounter => SceneObject.FindFirstCached(ref _counterInteractable);

    private CustomerSpawner? _customerSpawner => SceneObject.FindFirstCached(ref _spawner);

    private int OrderAmount => _customerOrder?.totalOrderAmt ?? 0;

    protected override void Awake()
    {
        _leaveShopInvoke = LeaveShopInvoke;
        _removeCustomer = RemoveCustomer;
        _runCheckA = new RunCheck(this);
        _runCheckB = new RunCheck(this);
    }

    protected override void Start()
    {
        _arrivalPosition = Node.Position;
        var agent = GetComponent<NavAgent>();
        if (agent != null) _navmeshAgent = agent;
        else Log.Error("Component Navmesh Agent Not Found!");

        availableShelfs = SceneObject.FindWithTag("Shelf");
        var found = FindShelf();
        if (found is not { } position)
        {
            // Every standing point is taken (or there is no shelf): drawing again would never end.
            LeaveWithoutBuying();
            a_OnLeftWithoutBuying?.Invoke(LeaveReason.NoStandingPoint, null);
            return;
        }
        targetShelfPos = position;
        SetDestination(targetShelfPos);
        isApproachingShelf = true;
    }

    /// <summary>
    /// Claims the first free standing point of a randomly drawn shelf. A shelf with no free point is
    /// set aside and another is drawn from the rest, so the draw stays uniform over shelves with room and
    /// ends with none when no shelf has room.
    /// </summary>
    public Vector3? FindShelf()
    {
        ShelfScratch.Clear();
        for (int i = 0; i < availableShelfs.Count; i++) ShelfScratch.Add(i);
        while (ShelfScratch.Count > 0)
        {
            int pick = Rand.Range(0, ShelfScratch.Count);
            var shelf = availableShelfs[ShelfScratch[pick]];
            ShelfScratch.RemoveAt(pick);
            if (!shelf.IsAlive) continue;
            PointScratch.Clear();
            shelf.GetComponentsInChildren(PointScratch);
            for (int p = 0; p < PointScratch.Count; p++)
            {
                var point = PointScratch[p];
                if (point.isFill || !point.IsActiveAndEnabled) continue;
                point.isFill = true;
                _customerPoint = point;
                PointScratch.Clear();
                return point.Node.Position;
            }
        }
        PointScratch.Clear();
        return null;
    }

    protected override void Update()
    {
        FollowMovedShelf();
        if (isApproachingShelf && ReachedDestinationOrGaveUp())
        {
            isApproachingShelf = false;
            Invoke(_leaveShopInvoke!, LeaveDelay);
        }
        if (counterLook && ReachedDestinationOrGaveUp())
        {
            if (target != null) Node.Rotation = target.Rotation;
            counterLook = false;
        }
        if (goToExit && ReachedDestinationOrGaveUp())
        {
            goToExit = false;
            Invoke(_removeCustomer!, RemoveDelay);
        }
        SetAnimation();
        if (stockBubble != null && stockBubble.ActiveSelf != IsWaitingForStock) stockBubble.SetActive(IsWaitingForStock);
    }

    /// <summary>At its shelf, holding part of its order and not taking any: the shelf has run out.</summary>
    public bool IsWaitingForStock =>
        _customerPoint != null && !isApproachingShelf && !isPickingItem && !IsLeaving && !goToExit
        && customerItems.Count > 0 && customerItems.Count < OrderAmount;

    /// <summary>
    /// The player moved the shelf: its standing point went with it, so the customer walks after it, or it would
    /// wait for good where the shelf used to stand, out of reach of the shelf's area. A customer taking items
    /// finishes first; one in line or leaving is done with the shelf.
    /// </summary>
    private void FollowMovedShelf()
    {
        var point = _customerPoint;
        if (point == null || isPickingItem || IsLeaving || goToExit) return;
        var at = point.Node.Position;
        if (Vector3.DistanceSquared(at, targetShelfPos) <= MovedPointTolerance * MovedPointTolerance) return;
        targetShelfPos = at;
        CancelInvoke(_leaveShopInvoke!);
        SetDestination(at);
        isApproachingShelf = true;
    }

    /// <summary>Arrived, with no path still being worked out and no slide left.</summary>
    public bool ReachedDestinationOrGaveUp()
    {
        var agent = _navmeshAgent;
        if (agent == null) return false;
        if (agent.PathPending) return false;
        if (agent.RemainingDistance > agent.StoppingDistance) return false;
        return !agent.HasPath || agent.Velocity.LengthSquared() == 0f;
    }

    public void SetDestination(Vector3 position)
    {
        if (_navmeshAgent != null) _navmeshAgent.SetDestination(position);
    }

    /// <summary>Starts this frame's short check of whether the customer is still on its way.</summary>
    public void SetAnimation()
    {
        if (!_runRoutineA.IsRunning) _runRoutineA = StartRoutine(_runCheckA!.Restart());
        else if (!_runRoutineB.IsRunning) _runRoutineB = StartRoutine(_runCheckB!.Restart());
        else
        {
            StopRoutine(_runRoutineA);
            _runRoutineA = StartRoutine(_runCheckA!.Restart());
        }
    }

    private void UpdateRunParameter()
    {
        if (anim == null || _navmeshAgent == null) return;
        bool moving = _navmeshAgent.RemainingDistance > _navmeshAgent.StoppingDistance;
        if (moving) { if (!anim.GetBool(RunParameter)) anim.SetBool(RunParameter, true); }
        else if (anim.GetBool(RunParameter)) anim.SetBool(RunParameter, false);
    }

    /// <summary>Compares, waits one frame, ends. Reused frame after frame instead of a fresh iterator.</summary>
    private sealed class RunCheck(Customer owner) : IEnumerator
    {
        private int _state;
        public object? Current => null;
        public RunCheck Restart() { _state = 0; return this; }
        public void Reset() => _state = 0;

        public bool MoveNext()
        {
            if (_state != 0) return false;
            _state = 1;
            owner.UpdateRunParameter();
            return true; // yield null: one frame
        }
    }

    // ---- at the shelf ----

    /// <summary>Takes items from the end of the shelf's list until the order is complete or the shelf is empty.</summary>
    public void PickItemsFromShelf()
    {
        var shelf = _shelfInteractable;
        int n = shelf?.itemList.Count ?? 0;
        if (n < 1)
        {
            // Nothing to take: not picking after all, so the customer waits for stock (or leaves, if it holds nothing).
            isPickingItem = false;
            return;
        }
        int order = OrderAmount;
        for (int k = 0; k < n && customerItems.Count < order; k++)
        {
            var list = shelf!.itemList;
            var item = list[^1];
            customerItems.Add(item);
            list.RemoveAt(list.Count - 1);
            shelf.totalItems--;
            int slot = shelf.stackPointCounter - 1;
            if (slot >= 0 && slot < shelf._stackPoints.Count)
            {
                var point = shelf._stackPoints[slot];
                point.isFill = false;
                SceneCall.InvokeAll(point.OnUnFill);
            }
            if (shelf.stackPointCounter > 0) shelf.stackPointCounter--;
        }
        StartRoutine(PickItemsFromShelfRoutine());
    }

    public IEnumerator PickItemsFromShelfRoutine()
    {
        yield return MyHelper.GetWait(PickDelay);
        var carry = itemStackPoint ?? Node;
        for (int i = currentOrderAmt; i < customerItems.Count; i++)
        {
            var item = customerItems[i];
            if (item.IsAlive) Tween.Jump(item.Node, carry.Position, HopHeight, 1, HopTime);
            yield return MyHelper.GetWait(HopTime);
            if (item.IsAlive)
            {
                item.SetActive(false);
                item.Node.SetParent(carry, keepWorldPose: true);
            }
            currentOrderAmt++;
        }
        if (customerItems.Count < OrderAmount) isPickingItem = false;
        else GoToBillingDesk();
    }

    public void GoToBillingDesk()
    {
        if (_customerPoint != null) _customerPoint.isFill = false;
        var counter = CashCounter;
        if (counter == null)
        {
            // No counter to pay at: walk out rather than stand in the shop for good.
            goToExit = true;
            SetDestination(ExitPosition());
            return;
        }
        counter.l_customers.Add(this);
        counter.ArrangeCustomersInQue();
    }

    // ---- at the counter ----

    public void PlaceItemsOnBillingDesk() => StartRoutine(PlaceItemsOnBillingDeskRoutine());

    public IEnumerator PlaceItemsOnBillingDeskRoutine()
    {
        _deskItems.Clear();
        _deskItems.AddRange(customerItems);
        yield return MyHelper.GetWait(DeskDelay);
        var desk = CashCounter?.itemDeskPos;
        for (int i = 0; i < _deskItems.Count; i++)
        {
            var item = _deskItems[i];
            if (!item.IsAlive) continue;
            item.SetActive(true);
            if (desk is { Count: > 0 })
            {
                // An order larger than the desk doubles up on the last place rather than failing.
                var spot = desk[Math.Min(i, desk.Count - 1)];
                Tween.Jump(item.Node, spot.Position, HopHeight, 1, HopTime);
                Tween.Rotate(item.Node, spot.LocalRotation, HopTime);
            }
            yield return MyHelper.GetWait(DeskStep);
            if (item.IsAlive) item.Node.SetParent(null, keepWorldPose: true);
        }
        _deskItems.Clear();
    }

    /// <summary>One scan done; after the last, the cash note or card comes out.</summary>
    public void CheckPayment()
    {
        if (customerItems.Count < 1) return;
        customerItems.RemoveAt(0);
        if (customerItems.Count == 0) cash?.SetActive(true);
    }

    // ---- leaving ----

    public void GoToExitDoor()
    {
        goToExit = true;
        var counter = CashCounter;
        if (counter != null)
        {
            counter.l_customers.Remove(this);
            counter.ArrangeCustomersInQue();
        }
        SetDestination(ExitPosition());
        if (haveResponse) PlayResponseClip();
    }

    public void PlayResponseClip()
    {
        if (_clips.Count == 0) return;
        responseIndex = GetResponseIndex();
        CustomerSpawner.a_OnPlayCustomerResponse?.Invoke(_clips[responseIndex]);
    }

    public int GetResponseIndex() => Rand.Range(0, _clips.Count);

    public void LeaveShopInvoke()
    {
        if (isPickingItem || customerItems.Count >= 1) return;
        var shelf = _shelfInteractable ?? _customerPoint?.GetComponentInParent<ShelfInteractable>();
        LeaveWithoutBuying();
        a_OnLeftWithoutBuying?.Invoke(LeaveReason.ShelfEmpty, shelf?._itemType);
    }

    private void LeaveWithoutBuying()
    {
        IsLeaving = true;
        goToExit = true;
        if (_customerPoint != null) _customerPoint.isFill = false;
        SetDestination(ExitPosition());
    }

    public void RemoveCustomer()
    {
        MyHelper.totalCustomersSpawned--;
        CustomerSpawner.a_OnSpawnCustomer?.Invoke(1);
        Destroy(Object);
    }

    /// <summary>The spawner's exit; without a spawner, back where the customer came in.</summary>
    private Vector3 ExitPosition() => _customerSpawner?.customerExitPoint?.Position ?? _arrivalPosition;
}
