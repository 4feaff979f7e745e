using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// Leads a new player through one business loop. It only shows the current step and moves the stored step
/// on: each step is completed by the game action itself, in the component that performs it, and only while
/// the tutorial runs and stands at that step. A step done in a panel points at what opens the panel while it
/// is closed (a game started again at that step finds it closed); a view turn to a shelf or a tag waits until
/// the player stands in front of it. The end is announced for a moment before the sale target takes the place.
/// </summary>
public class TutorialManager : Behaviour
{
    /// <summary>Raised by a step's own component when the player has done that step.</summary>
    public static Action? a_OnTutorialStepComplete;

    private const float SpinSeconds = 2f;
    private const float BobSeconds = 1f;
    private static readonly Vector3 TextPulse = new(0.1f, 0.1f, 0f);
    /// <summary>How long the closing message stays before the sale target shows.</summary>
    public const float CompleteMessageSeconds = 2.5f;
    // Within about 50 degrees of straight in front: the front is what the player sees.
    private const float FrontCone = 0.64f;
    private static readonly Vector3 CrateArrowLift = new(0f, 0.75f, 0f);

    public Camera? _camera;
    public Node? _player;
    public MouseLook? _mouseLook;
    public Tutorial[] _tutorial = Array.Empty<Tutorial>();
    public SceneObject? panel_tutorial;
    public Label? text_instruction;
    public Node? arrow;
    public Node? tween_arrow;
    public string completeMessage = "";

    private bool _arrowAnimated;
    private bool _turnPending;
    private CrateInteractable? _crate;
    private Action? _finish;

    /// <summary>The current step's view turn waits for the player to come round to the front of its target.</summary>
    public bool IsViewTurnPending => _turnPending;

    public int StepCount => _tutorial.Length;

    protected override void Awake() => _finish = FinishTutorial;

    protected override void OnEnable() => a_OnTutorialStepComplete += TutorialStepComplete;

    protected override void OnDisable() => a_OnTutorialStepComplete -= TutorialStepComplete;

    protected override void Start()
    {
        if (PrefKeys.IsTutorialComplete == 1) return;
        SetPointerTween();
        ShowTutorialStep();
        // The last step may already be behind a stored step number; then nothing is left to show.
        if (PrefKeys.IsTutorialComplete == 0) panel_tutorial?.SetActive(true);
    }

    private void SetPointerTween()
    {
        if (_arrowAnimated || tween_arrow == null) return;
        _arrowAnimated = true;
        Tween.LocalRotate(tween_arrow, new Vector3(0f, 360f, 0f), SpinSeconds, RotateMode.FullTurns)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        Tween.PunchPosition(tween_arrow, Vector3.UnitY, BobSeconds, vibration: 0, elasticity: 0f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>The step now stored; a negative stored step reads as the first.</summary>
    public int CurrentStep => Math.Max(0, PrefKeys.TutorialStep);

    private void ShowTutorialStep()
    {
        int s = CurrentStep;
        if (s >= _tutorial.Length)
        {
            if (PrefKeys.IsTutorialComplete != 0) return;
            PrefKeys.IsTutorialComplete = 1;
            PrefKeys.TutorialStep = _tutorial.Length;
            TutorialComplete();
            return;
        }

        var step = _tutorial[s];
        if (text_instruction != null)
        {
            KeyHintLabel.Write(text_instruction, step.instruction);
            Tween.PunchScale(text_instruction.Node, TextPulse, 1f, vibration: 10, elasticity: 1f);
        }

        if (step.isIndicatorUI) step.indicator?.SetActive(true);
        else if (arrow != null)
        {
            if (step.arrowPos != null) arrow.Position = step.arrowPos.Position;
            arrow.Object.SetActive(true);
        }

        _turnPending = false;
        if (step.haveFocalPoint && step.focalPoint != null)
        {
            if (InFrontOf(step)) TurnTo(step.focalPoint);
            else _turnPending = true;
        }
    }

    protected override void Update()
    {
        if (PrefKeys.IsTutorialComplete == 1) return;
        int s = CurrentStep;
        if (s >= _tutorial.Length) return;
        var step = _tutorial[s];
        PointAtOpener(step);
        if (_turnPending && step.focalPoint != null && InFrontOf(step))
        {
            _turnPending = false;
            TurnTo(step.focalPoint);
        }
    }

    private void TurnTo(Node focus)
    {
        if (_mouseLook != null && _player != null && _camera != null) _mouseLook.LookAt(_player, _camera.Node, focus.Position);
    }

    private bool InFrontOf(Tutorial step)
    {
        if (step.focalFront == Vector3.Zero || step.focalPoint == null || _player == null) return true;
        var offset = _player.Position - step.focalPoint.Position;
        offset.Y = 0f;
        float length = offset.Length();
        return length > 1e-3f && Vector3.Dot(offset / length, step.focalFront) >= FrontCone;
    }

    /// <summary>
    /// The arrow of a panel step stands over the panel's opener until the panel is open (its button, and with it
    /// the indicator, shows); the crate steps follow the crate, wherever it was dropped.
    /// </summary>
    private void PointAtOpener(Tutorial step)
    {
        if (arrow == null) return;
        Vector3? at = null;
        if (step.isIndicatorUI)
        {
            if (step.indicator is { ActiveInHierarchy: true }) at = null;
            else if (step.pointsAtCrate) at = CratePosition();
            else at = step.openerPos?.Position;
        }
        else if (step.pointsAtCrate)
        {
            at = CratePosition() ?? step.arrowPos?.Position;
        }
        else return;

        if (at is { } p)
        {
            arrow.Position = p;
            if (!arrow.Object.ActiveSelf) arrow.Object.SetActive(true);
        }
        else if (arrow.Object.ActiveSelf) arrow.Object.SetActive(false);
    }

    private Vector3? CratePosition()
    {
        if (_crate is not { IsAlive: true } || !_crate.Object.ActiveInHierarchy) _crate = SceneObject.FindFirst<CrateInteractable>();
        return _crate is { IsAlive: true } crate && crate.Object.ActiveInHierarchy ? crate.Node.Position + CrateArrowLift : null;
    }

    private void TutorialStepComplete()
    {
        if (PrefKeys.IsTutorialComplete == 1) return;
        int s = CurrentStep;
        arrow?.Object.SetActive(false);
        if (s < _tutorial.Length) _tutorial[s].indicator?.SetActive(false);
        PrefKeys.TutorialStep = s + 1;
        ShowTutorialStep();
    }

    private void TutorialComplete()
    {
        arrow?.Object.SetActive(false);
        _turnPending = false;
        if (text_instruction != null && completeMessage.Length > 0)
        {
            text_instruction.Text = completeMessage;
            Tween.PunchScale(text_instruction.Node, TextPulse, 1f, vibration: 10, elasticity: 1f);
            Invoke(_finish ??= FinishTutorial, CompleteMessageSeconds);
            return;
        }
        FinishTutorial();
    }

    private void FinishTutorial()
    {
        panel_tutorial?.SetActive(false);
        ShopLevelManager.a_OnAssignSaleTarget?.Invoke();
    }
}
