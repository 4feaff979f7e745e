using System.Collections;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// Hides its object <see cref="closeTime"/> seconds of real time after each showing, so a notice still
/// closes while the game is paused. Hiding it early cancels the wait; the next showing starts a fresh one.
/// </summary>
public class AutoClose : Behaviour
{
    public float closeTime = 3.0f;

    private WaitForSecondsRealtime? _wait;

    protected override void OnEnable() => StartRoutine(CloseAfterDelay());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator CloseAfterDelay()
    {
        if (_wait == null || _wait.Seconds != closeTime) _wait = new WaitForSecondsRealtime(closeTime);
        yield return _wait;
        Object.SetActive(false);
    }
}
