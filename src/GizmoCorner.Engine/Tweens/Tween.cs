using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tweens;

/// <summary>
/// Starts tweens. Each one reads its start value on its first tick (after any delay), eases out (quad) unless
/// told otherwise, and is cancelled silently, without callbacks, once its target object is destroyed. An inactive
/// target keeps tweening.
/// </summary>
public static class Tween
{
    public static TweenHandle Move(Node node, Vector3 worldTarget, float duration) =>
        Vector(TweenKind.Move, node, worldTarget, duration);

    public static TweenHandle LocalMove(Node node, Vector3 localTarget, float duration) =>
        Vector(TweenKind.LocalMove, node, localTarget, duration);

    /// <summary>World rotation to the Euler angles (degrees).</summary>
    public static TweenHandle Rotate(Node node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Euler(TweenKind.Rotate, node, eulerDegrees, duration, mode);

    public static TweenHandle Rotate(Node node, Quaternion worldRotation, float duration) =>
        Quat(TweenKind.Rotate, node, worldRotation, duration);

    public static TweenHandle LocalRotate(Node node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Euler(TweenKind.LocalRotate, node, eulerDegrees, duration, mode);

    public static TweenHandle LocalRotate(Node node, Quaternion localRotation, float duration) =>
        Quat(TweenKind.LocalRotate, node, localRotation, duration);

    /// <summary>Turns about world up only, until the node faces the target's direction; its tilt is kept.</summary>
    public static TweenHandle LookAt(Node node, Vector3 worldTarget, float duration) =>
        Vector(TweenKind.LookAt, node, worldTarget, duration);

    /// <summary>Travels to <paramref name="worldEnd"/> in <paramref name="numJumps"/> hops of <paramref name="jumpHeight"/>, ending exactly there.</summary>
    public static TweenHandle Jump(Node node, Vector3 worldEnd, float jumpHeight, int numJumps, float duration) =>
        JumpOf(TweenKind.Jump, node, worldEnd, jumpHeight, numJumps, duration);

    public static TweenHandle LocalJump(Node node, Vector3 localEnd, float jumpHeight, int numJumps, float duration) =>
        JumpOf(TweenKind.LocalJump, node, localEnd, jumpHeight, numJumps, duration);

    public static TweenHandle Scale(Node node, Vector3 target, float duration) =>
        Vector(TweenKind.Scale, node, target, duration);

    /// <summary>
    /// Swings the local scale by <paramref name="punch"/> and back: <paramref name="vibration"/> swings per second,
    /// each weaker than the last, backswings scaled by <paramref name="elasticity"/> (0..1). Ends at the start value.
    /// A new punch of the same kind completes the running one first, so repeated punches never drift.
    /// </summary>
    public static TweenHandle PunchScale(Node node, Vector3 punch, float duration, int vibration = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchScale, node, punch, duration, vibration, elasticity);

    /// <summary>As <see cref="PunchScale"/>, on the local position.</summary>
    public static TweenHandle PunchPosition(Node node, Vector3 punch, float duration, int vibration = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchPosition, node, punch, duration, vibration, elasticity);

    /// <summary>As <see cref="PunchScale"/>, on the local Euler angles (degrees).</summary>
    public static TweenHandle PunchRotation(Node node, Vector3 punch, float duration, int vibration = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchRotation, node, punch, duration, vibration, elasticity);

    /// <summary>
    /// Feeds <paramref name="onUpdate"/> with values from <paramref name="from"/> to <paramref name="to"/>.
    /// A <paramref name="target"/> lets <see cref="Kill"/> find it; a scene object, node or component target
    /// also ends it silently once destroyed.
    /// </summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var core = TweenRunner.Rent();
        core.Init(TweenKind.Value, null, duration);
        core.FromValue = from;
        core.ToValue = to;
        core.ValueSetter = onUpdate;
        core.Target = target;
        switch (target)
        {
            case Component c: core.LifeComponent = c; break;
            case SceneObject o: core.LifeObject = o; break;
            case Node n: core.LifeObject = n.Object; break;
        }
        return new TweenHandle(core);
    }

    /// <summary>Ends every tween of a node, of a scene object (its node, its components), or of a value target. Returns how many ended.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Kill(target, complete);
    }

    public static void KillAll() => TweenRunner.KillAll();

    public static bool IsTweening(object target) => target != null && TweenRunner.IsTweening(target);

    /// <summary>Tweens running or waiting for their delay.</summary>
    public static int RunningCount => TweenRunner.RunningCount;

    // ---- builders ----

    private static TweenCore Start(TweenKind kind, Node node, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var core = TweenRunner.Rent();
        core.Init(kind, node, duration);
        return core;
    }

    private static TweenHandle Vector(TweenKind kind, Node node, Vector3 goal, float duration)
    {
        var core = Start(kind, node, duration);
        core.Goal = goal;
        return new TweenHandle(core);
    }

    private static TweenHandle Euler(TweenKind kind, Node node, Vector3 euler, float duration, RotateMode mode)
    {
        var core = Start(kind, node, duration);
        core.Goal = euler;
        core.RotateMode = mode;
        return new TweenHandle(core);
    }

    private static TweenHandle Quat(TweenKind kind, Node node, Quaternion rotation, float duration)
    {
        var core = Start(kind, node, duration);
        core.GoalRotation = rotation;
        core.GoalIsQuaternion = true;
        return new TweenHandle(core);
    }

    private static TweenHandle JumpOf(TweenKind kind, Node node, Vector3 end, float height, int jumps, float duration)
    {
        var core = Start(kind, node, duration);
        core.Goal = end;
        core.JumpHeight = height;
        core.NumJumps = Math.Max(1, jumps);
        return new TweenHandle(core);
    }

    private static TweenHandle Punch(TweenKind kind, Node node, Vector3 punch, float duration, int vibration, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(node);
        TweenRunner.CompleteSame(node, kind);
        var core = Start(kind, node, duration);
        core.Goal = punch;
        core.Vibration = Math.Max(0, vibration);
        core.Elasticity = elasticity;
        return new TweenHandle(core);
    }
}
