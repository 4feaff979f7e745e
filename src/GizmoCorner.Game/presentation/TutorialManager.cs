using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// Leads a new player through one business loop. It only shows the current step and moves the stored step
/// on: each step is completed by the game action itself, in the component that performs it, and only while
/// the tutorial runs and stands at that step.
/// </summary>
public class TutorialManager : Behaviour
{
    /// <summary>Raised by a step's own component when the player has done that step.</summary>
    public static Action? a_OnTutorialStepComplete;

    private const float SpinSeconds = 2f;
    private const float BobSeconds = 1f;
    private static readonly Vector3 TextPulse = new(0.1f, 0.1f, 0f);

    public Camera? _camera;
    public Node? _player;
    public MouseLook? _mouseLook;
    public Tutorial[] _tutorial = Array.Empty<Tutorial>();
    public SceneObject? panel_tutorial;
    public Label? text_instruction;
    public Node? arrow;
    public Node? tween_arrow;

    private bool _arrowAnimated;

    public int StepCount => _tutorial.Length;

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

        if (step.haveFocalPoint && step.focalPoint != null && _mouseLook != null && _player != null && _camera != null)
            _mouseLook.LookAt(_player, _camera.Node, step.focalPoint.Position);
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
        panel_tutorial?.SetActive(false);
        arrow?.Object.SetActive(false);
        ShopLevelManager.a_OnAssignSaleTarget?.Invoke();
    }
}
