using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Engine.Animation;

/// <summary>
/// A walk for simple box figures: while the animator's bool (default "Run") is true, the legs and arms named
/// below swing about their local X axes, legs against arms, and the body node bobs. When it turns false the
/// limbs ease back to the pose they had at the first frame. Missing limbs are skipped.
/// </summary>
public sealed class WalkCycle : Behaviour
{
    public string Parameter = "Run";
    public string LeftLeg = "LeftLeg", RightLeg = "RightLeg", LeftArm = "LeftArm", RightArm = "RightArm";
    public string Body = "Body";
    /// <summary>Largest swing of a limb, in degrees.</summary>
    public float SwingAngle = 30f;
    public float StepsPerSecond = 3f;
    public float BobHeight = 0.04f;
    /// <summary>The animator to read; empty means the nearest one on this object or above.</summary>
    public Animator? Animator;

    private const float EaseBackPerSecond = 8f;
    private readonly Limb[] _limbs = new Limb[4];
    private Node? _body;
    private Vector3 _bodyRest;
    private float _phase;
    private float _weight;

    private struct Limb
    {
        public Node? Node;
        public Quaternion Rest;
        public float Sign;
    }

    protected internal override void Start()
    {
        Animator ??= GetComponentInParent<Animator>();
        Bind(0, LeftLeg, 1f);
        Bind(1, RightLeg, -1f);
        Bind(2, LeftArm, -1f);
        Bind(3, RightArm, 1f);
        _body = Node.FindDeep(Body);
        if (_body != null) _bodyRest = _body.LocalPosition;
    }

    private void Bind(int i, string name, float sign)
    {
        var n = Node.FindDeep(name);
        _limbs[i] = new Limb { Node = n, Rest = n?.LocalRotation ?? Quaternion.Identity, Sign = sign };
    }

    protected internal override void Update()
    {
        float dt = Clock.DeltaTime;
        bool running = Animator != null && Animator.GetBool(Parameter);
        if (running)
        {
            _weight = 1f;
            _phase += dt * StepsPerSecond * MathF.PI; // one step per half turn
        }
        else
        {
            if (_weight <= 0) return;
            _weight = MathF.Max(0, _weight - dt * EaseBackPerSecond);
        }
        float swing = MathF.Sin(_phase) * SwingAngle * _weight * MathX.Deg2Rad;
        for (int i = 0; i < _limbs.Length; i++)
        {
            var limb = _limbs[i];
            if (limb.Node == null) continue;
            limb.Node.LocalRotation = _weight <= 0 ? limb.Rest : limb.Rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * limb.Sign);
        }
        if (_body != null)
            _body.LocalPosition = _bodyRest + new Vector3(0, MathF.Abs(MathF.Sin(_phase)) * BobHeight * _weight, 0);
        if (_weight <= 0) _phase = 0;
    }

    internal override void ResetForClone()
    {
        _body = null;
        _phase = _weight = 0;
    }
}
