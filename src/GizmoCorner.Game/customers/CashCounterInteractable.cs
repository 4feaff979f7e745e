using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// The cash counter. Using it with empty hands freezes the player, switches the mouse look off and flies
/// the camera to the counter's view; the exit button of the display hands control back. It serves the
/// customer at the front of the queue: scans count towards that customer's payment, a settled payment sends
/// it out, and a tapped card jumps into the terminal's slot.
/// The checkout reports scans and cards; payments report a free customer. <see cref="a_OnScanItem"/> is a
/// single slot: the counter taken last assigns it, leaving the counter empties it.
/// </summary>
public partial class CashCounterInteractable : Interactable
{
    public const int TutorialCounterStep = 11;
    private const float CameraMoveTime = 0.5f;
    private const float CardJumpHeight = 0.5f;
    private const float CardJumpTime = 0.5f;
    private const float CardTurnTime = 0.3f;

    public Node? _camTransform;
    public Node? camPos;
    public Node? itemBillPos;
    public Node? cardPos;
    public Customer? _currentCustomer;
    public CanvasGroup? _canvasGroup;
    /// <summary>Run when the player takes the counter (after the camera starts moving).</summary>
    public List<SceneCall> OnEnterCounter = new();
    /// <summary>Run when the player leaves the counter.</summary>
    public List<SceneCall> OnExitCounter = new();
    public FirstPersonController? _controller;
    public MouseLook? _mouseLook;

    public static Action? a_OnScanItem;
    public static Action? a_OnCustomerIsFree;
    public static Action? a_OnPutCardInMachine;

    // One delegate for the scan slot, so taking the counter again puts back the very same single handler.
    private Action? _scanItem;

    public FirstPersonController? Controller => SceneObject.FindFirstCached(ref _controller);

    public MouseLook? MouseLook => SceneObject.FindFirstCached(ref _mouseLook);

    /// <summary>The tutorial waits for the player to take the counter.</summary>
    public bool IsCashCounterInteracted => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == TutorialCounterStep;

    /// <summary>The player stands at the counter (taken with empty hands and not left since).</summary>
    public bool IsAtCounter { get; private set; }

    protected override void Awake() => _scanItem = ScanItem;

    protected override void Start() => MyHelper._itemScanPos = itemBillPos;

    protected override void OnEnable()
    {
        UIManager.a_OnExitCashCounter += ExitCashCounter;
        a_OnCustomerIsFree += CustomerIsFree;
        a_OnPutCardInMachine += PutCardInMachine;
    }

    protected override void OnDisable()
    {
        UIManager.a_OnExitCashCounter -= ExitCashCounter;
        a_OnCustomerIsFree -= CustomerIsFree;
        a_OnPutCardInMachine -= PutCardInMachine;
        // A counter that is gone must not keep receiving scans.
        if (a_OnScanItem == _scanItem) a_OnScanItem = null;
    }

    public override void Interact()
    {
        base.Interact();
        a_OnScanItem = _scanItem ??= ScanItem;
        if (MyHelper.stackItem != null) return;

        // Used again while serving (E with the desk in view): the player is here already, and the enter
        // callbacks would bring back the exit button in the middle of a checkout.
        if (!IsAtCounter)
        {
            Controller?.Freeze();
            if (MouseLook is { } look) look.Enabled = false;
            if (_camTransform != null && camPos != null)
            {
                // A return flight still under way would fight this one.
                Tween.Kill(_camTransform);
                Tween.Move(_camTransform, camPos.Position, CameraMoveTime);
                Tween.Rotate(_camTransform, camPos.Rotation, CameraMoveTime);
            }
            IsAtCounter = true;
            SceneCall.InvokeAll(OnEnterCounter);
        }
        if (IsCashCounterInteracted) TutorialManager.a_OnTutorialStepComplete?.Invoke();
    }

    public void ExitCashCounter()
    {
        a_OnScanItem = null;
        Controller?.Unfreeze();
        if (MouseLook is { } look) look.Enabled = true;
        IsAtCounter = false;
        SceneCall.InvokeAll(OnExitCounter);
    }

    public void ScanItem()
    {
        if (_currentCustomer is { IsAlive: true } customer) customer.CheckPayment();
    }

    public void CustomerIsFree()
    {
        if (_currentCustomer is { IsAlive: true } customer) customer.GoToExitDoor();
    }

    public void PutCardInMachine()
    {
        var card = MyHelper.currCustomerCard;
        if (card == null || cardPos == null) return;
        Tween.Jump(card, cardPos.Position, CardJumpHeight, 1, CardJumpTime);
        Tween.Rotate(card, cardPos.Rotation, CardTurnTime);
    }

    /// <summary>0 hides the counter's on-screen controls, 1 shows them.</summary>
    public void ToggleCanvasGroup(int _value)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = _value;
    }

    // What the scene hangs on entering and leaving, as calls without arguments.
    public void ShowControls() => ToggleCanvasGroup(1);
    public void HideControls() => ToggleCanvasGroup(0);
    public void ShowExitButton() => UIManager.a_OnToggleCashCounterExit?.Invoke(true);
    public void HideExitButton() => UIManager.a_OnToggleCashCounterExit?.Invoke(false);
    public void ResetView() => PlayerStateHandler.a_OnResetCameraPosAndRot?.Invoke();
}
