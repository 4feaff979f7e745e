using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tweens;

internal enum TweenKind : byte
{
    Move, LocalMove, Rotate, LocalRotate, LookAt, Jump, LocalJump, Scale,
    PunchScale, PunchPosition, PunchRotation, Value,
}

/// <summary>
/// One pooled tween. Reused after it ends, so everything outside reaches it through a <see cref="TweenHandle"/>
/// whose generation must match <see cref="Generation"/>.
/// </summary>
internal sealed class TweenCore
{
    public int Generation;
    public bool Live;
    public bool Started;

    public TweenKind Kind;
    public Node? Node;
    public object? Target;            // what Tween.Kill(target) matches besides the node
    public SceneObject? LifeObject;    // the tween dies silently with these
    public Component? LifeComponent;

    public Vector3 Goal;               // target, offset (relative) or punch vector
    public Quaternion GoalRotation;
    public bool GoalIsQuaternion;
    public RotateMode RotateMode;
    public float FromValue, ToValue;
    public Action<float>? ValueSetter;
    public float JumpHeight;
    public int NumJumps;
    public int Vibration;
    public float Elasticity;

    public float Duration;
    public float DelayLeft;
    public float Elapsed;
    public Ease Ease;
    public int Loops = 1;              // total plays; -1 endless
    public int LoopsDone;
    public LoopType LoopType;
    public bool Relative;
    public bool Unscaled;
    public Action? Completed;
    public Action? Updated;

    // Resolved on the first tick.
    private Vector3 _startV, _endV;
    private Quaternion _startQ, _endQ;
    private float _startF, _endF;
    private float _yawDelta;
    private bool _eulerPath;

    public void Init(TweenKind kind, Node? node, float duration)
    {
        Kind = kind;
        Node = node;
        LifeObject = node?.Object;
        Duration = duration > 0 && !float.IsNaN(duration) ? duration : 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopsDone = 0;
        LoopType = LoopType.Restart;
        Elapsed = DelayLeft = 0;
        Started = Relative = Unscaled = GoalIsQuaternion = false;
        RotateMode = RotateMode.Fast;
    }

    /// <summary>Drops references so a pooled tween keeps nothing alive.</summary>
    public void Clear()
    {
        Node = null;
        Target = null;
        LifeObject = null;
        LifeComponent = null;
        ValueSetter = null;
        Completed = null;
        Updated = null;
    }

    public bool TargetGone =>
        (LifeObject != null && !LifeObject.IsAlive) || (LifeComponent != null && !LifeComponent.IsAlive);

    /// <summary>The tween is "of" the target: the node, its object, the value target, or the object a target component is on.</summary>
    public bool Matches(object target) =>
        ReferenceEquals(Target, target)
        || (Node != null && (ReferenceEquals(Node, target) || ReferenceEquals(Node.Object, target)))
        || (LifeComponent != null && ReferenceEquals(LifeComponent._object, target));

    /// <summary>Advances by one frame. Returns normally in every case; the tween may have ended.</summary>
    public void Advance(float dt, float unscaledDt)
    {
        float d = Unscaled ? unscaledDt : dt;
        if (TargetGone) { Stop(); return; }
        if (!Started)
        {
            if (DelayLeft > 0)
            {
                DelayLeft -= d;
                if (DelayLeft > 0) return;
                d = -DelayLeft;
                DelayLeft = 0;
            }
            Begin();
        }

        Elapsed += d;
        if (Duration <= 0f)
        {
            if (Loops < 0) { ApplyEnd(atStart: false); Updated?.Invoke(); }
            else Finish();
            return;
        }
        while (Elapsed >= Duration)
        {
            bool more = Loops < 0 || LoopsDone + 1 < Loops;
            if (!more) { Finish(); return; }
            Elapsed -= Duration;
            LoopsDone++;
            if (Loops < 0 && Elapsed >= Duration) Elapsed %= Duration; // a huge frame: skip whole plays
        }
        float t = Elapsed / Duration;
        if (LoopType == LoopType.Yoyo && (LoopsDone & 1) == 1) t = 1f - t;
        Apply(Easing.Evaluate(Ease, t));
        Updated?.Invoke();
    }

    /// <summary>Jumps to the final value, raises the callbacks and ends.</summary>
    public void Complete()
    {
        if (!Live) return;
        if (TargetGone) { Stop(); return; }
        if (!Started) Begin();
        Finish();
    }

    /// <summary>Ends without touching the target or raising callbacks.</summary>
    public void Stop()
    {
        if (!Live) return;
        Live = false;
        Generation++;
        TweenRunner.NoteEnded();
    }

    private void Finish()
    {
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        ApplyEnd(backAtStart);
        var updated = Updated;
        var completed = Completed;
        Stop(); // before the callbacks: they may start new tweens or throw
        updated?.Invoke();
        completed?.Invoke();
    }

    private void Begin()
    {
        Started = true;
        var n = Node;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                _startV = n!.Position;
                _endV = Relative ? _startV + Goal : Goal;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                _startV = n!.LocalPosition;
                _endV = Relative ? _startV + Goal : Goal;
                break;
            case TweenKind.Scale:
                _startV = n!.LocalScale;
                _endV = Relative ? _startV + Goal : Goal;
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                BeginRotate(Kind == TweenKind.Rotate ? n!.Rotation : n!.LocalRotation);
                break;
            case TweenKind.LookAt:
                _startQ = n!.Rotation;
                _yawDelta = YawTowards(n.Forward, Goal - n.Position, _startQ);
                _endQ = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yawDelta) * _startQ);
                break;
            case TweenKind.PunchScale:
                _startV = n!.LocalScale;
                break;
            case TweenKind.PunchPosition:
                _startV = n!.LocalPosition;
                break;
            case TweenKind.PunchRotation:
                _startQ = n!.LocalRotation;
                _startV = MathX.ToEuler(_startQ);
                break;
            case TweenKind.Value:
                _startF = FromValue;
                _endF = Relative ? FromValue + ToValue : ToValue;
                break;
        }
    }

    private void BeginRotate(Quaternion current)
    {
        _startQ = current;
        if (GoalIsQuaternion)
        {
            _eulerPath = false;
            _endQ = Quaternion.Normalize(Relative ? GoalRotation * current : GoalRotation);
            return;
        }
        var startEuler = MathX.ToEuler(current);
        var endEuler = Relative ? startEuler + Goal : Goal;
        _eulerPath = RotateMode == RotateMode.FullTurns;
        _startV = startEuler;
        _endV = endEuler;
        _endQ = MathX.Euler(endEuler);
    }

    /// <summary>Signed turn about world up that brings the flat forward onto the flat direction to the target.</summary>
    private static float YawTowards(Vector3 forward, Vector3 toTarget, Quaternion rotation)
    {
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-10f)
        {
            // Looking straight up or down: the node's own up, flattened, says where it faces.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            f = new Vector2(up.X, up.Z) * -MathF.Sign(forward.Y);
        }
        var d = new Vector2(toTarget.X, toTarget.Z);
        if (d.LengthSquared() < 1e-10f || f.LengthSquared() < 1e-10f) return 0f;
        float delta = MathF.Atan2(d.X, d.Y) - MathF.Atan2(f.X, f.Y);
        if (delta > MathF.PI) delta -= 2f * MathF.PI;
        else if (delta < -MathF.PI) delta += 2f * MathF.PI;
        return delta;
    }

    private void Apply(float e)
    {
        var n = Node;
        switch (Kind)
        {
            case TweenKind.Move: n!.Position = Vector3.Lerp(_startV, _endV, e); break;
            case TweenKind.LocalMove: n!.LocalPosition = Vector3.Lerp(_startV, _endV, e); break;
            case TweenKind.Jump: n!.Position = JumpPoint(e); break;
            case TweenKind.LocalJump: n!.LocalPosition = JumpPoint(e); break;
            case TweenKind.Scale: n!.LocalScale = Vector3.Lerp(_startV, _endV, e); break;
            case TweenKind.Rotate: n!.Rotation = RotationAt(e); break;
            case TweenKind.LocalRotate: n!.LocalRotation = RotationAt(e); break;
            case TweenKind.LookAt:
                n!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yawDelta * e) * _startQ;
                break;
            case TweenKind.PunchScale: n!.LocalScale = _startV + Goal * PunchCurve(e); break;
            case TweenKind.PunchPosition: n!.LocalPosition = _startV + Goal * PunchCurve(e); break;
            case TweenKind.PunchRotation: n!.LocalRotation = MathX.Euler(_startV + Goal * PunchCurve(e)); break;
            case TweenKind.Value: ValueSetter?.Invoke(_startF + (_endF - _startF) * e); break;
        }
    }

    /// <summary>Writes the exact start or end value, free of interpolation rounding.</summary>
    private void ApplyEnd(bool atStart)
    {
        var n = Node;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                n!.Position = atStart ? _startV : _endV; break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                n!.LocalPosition = atStart ? _startV : _endV; break;
            case TweenKind.Scale: n!.LocalScale = atStart ? _startV : _endV; break;
            case TweenKind.Rotate: n!.Rotation = atStart ? _startQ : _endQ; break;
            case TweenKind.LocalRotate: n!.LocalRotation = atStart ? _startQ : _endQ; break;
            case TweenKind.LookAt: n!.Rotation = atStart ? _startQ : _endQ; break;
            case TweenKind.PunchScale: n!.LocalScale = _startV; break;
            case TweenKind.PunchPosition: n!.LocalPosition = _startV; break;
            case TweenKind.PunchRotation: n!.LocalRotation = _startQ; break;
            case TweenKind.Value: ValueSetter?.Invoke(atStart ? _startF : _endF); break;
        }
    }

    private Quaternion RotationAt(float e) =>
        _eulerPath ? MathX.Euler(Vector3.Lerp(_startV, _endV, e)) : Quaternion.Slerp(_startQ, _endQ, e);

    /// <summary>A straight line from start to end with <see cref="NumJumps"/> parabolic hops of <see cref="JumpHeight"/> on top.</summary>
    private Vector3 JumpPoint(float e)
    {
        var p = Vector3.Lerp(_startV, _endV, e);
        if (e > 0f && e < 1f && NumJumps > 0)
        {
            float hop = e * NumJumps;
            float f = hop - MathF.Floor(hop);
            p.Y += 4f * JumpHeight * f * (1f - f);
        }
        return p;
    }

    /// <summary>
    /// The punch as a fraction of the punch vector: equal half-waves, the first at full strength, each next one
    /// weaker by a linear decay, backswings scaled by the elasticity; zero at both ends.
    /// </summary>
    private float PunchCurve(float e)
    {
        if (e <= 0f || e >= 1f) return 0f;
        int halfWaves = Math.Max(1, (int)(Vibration * Duration));
        float x = e * halfWaves;
        int k = Math.Min((int)x, halfWaves - 1);
        float amplitude = 1f - (float)k / halfWaves;
        if ((k & 1) == 1) amplitude = -amplitude * Math.Clamp(Elasticity, 0f, 1f);
        return amplitude * MathF.Sin(MathF.PI * (x - k));
    }
}
