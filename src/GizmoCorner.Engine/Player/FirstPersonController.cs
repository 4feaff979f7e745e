using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Engine.Player;

/// <summary>
/// Walks the player's node (its feet) on the floor: the walk actions (W A S D), the pad's left stick and <see cref="MoveInput"/> (an on-screen stick,
/// +x right, +y forward) move it along its own heading at <see cref="WalkSpeed"/>. The body is a capsule that
/// slides along walls and other colliders instead of entering them; it rides over edges lower than
/// <see cref="StepOffset"/>, snaps to the floor below it and falls where there is none. Colliders below the
/// player's own node (a carried crate) never block it. Frozen, it stands still and ignores input.
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    public float WalkSpeed = 3f;
    public Vector2 MoveInput;
    public bool UseKeyboard = true;
    public float Radius = 0.35f;
    public float Height = 1.8f;
    public float StepOffset = 0.3f;
    public int CollisionMask = Layers.AllMask;
    public float FallAcceleration = 20f;

    private const float Skin = 0.002f;
    private const int ResolvePasses = 4;
    private bool _frozen;
    private float _fallSpeed;
    private Vector3 _velocity;
    private List<Collider> _touching = new();

    public bool IsFrozen => _frozen;
    public bool IsGrounded { get; private set; }
    public Vector3 Velocity => _velocity;

    public void Freeze()
    {
        _frozen = true;
        _velocity = Vector3.Zero;
        _fallSpeed = 0;
    }

    public void Unfreeze() => _frozen = false;

    protected internal override void Update()
    {
        float dt = Clock.DeltaTime;
        if (_frozen || dt <= 0)
        {
            _velocity = Vector3.Zero;
            return;
        }
        var node = Node;
        var start = node.Position;
        var input = ReadInput();
        var forward = Flat(node.Forward);
        var right = Flat(node.Right);
        var move = (forward * input.Y + right * input.X) * (WalkSpeed * dt);

        // Short sub-steps, so even a fast frame cannot carry the capsule through a thin wall.
        var p = start;
        int steps = Math.Max(1, (int)MathF.Ceiling(move.Length() / (Radius * 0.5f)));
        for (int i = 0; i < steps; i++) p = PushOut(p + move / steps);
        p = Settle(p, dt);

        node.Position = p;
        _velocity = (p - start) / dt;
    }

    private Vector2 ReadInput()
    {
        var v = MoveInput;
        if (UseKeyboard)
        {
            if (Walk(ForwardAction, Key.W)) v.Y += 1;
            if (Walk(BackAction, Key.S)) v.Y -= 1;
            if (Walk(RightAction, Key.D)) v.X += 1;
            if (Walk(LeftAction, Key.A)) v.X -= 1;
            v += Input.Input.Current.WalkStick;
        }
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>The walk actions; a game without them in its action map walks on W A S D.</summary>
    public const string ForwardAction = "MoveForward", BackAction = "MoveBack", LeftAction = "MoveLeft", RightAction = "MoveRight";

    private static bool Walk(string action, Key fallback) =>
        Actions.Map.Find(action) != null ? Actions.Held(action) : Input.Input.GetKey(fallback);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    private ShapeRef Body(Vector3 feet)
    {
        float length = MathF.Max(Height - StepOffset, 0.01f);
        float r = MathF.Min(Radius, length * 0.5f);
        var center = feet + new Vector3(0, StepOffset + length * 0.5f, 0);
        return ShapeRef.Capsule(center, Quaternion.Identity, r, length * 0.5f - r);
    }

    /// <summary>Moves the capsule sideways out of whatever it overlaps.</summary>
    private Vector3 PushOut(Vector3 p)
    {
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            _touching.Clear();
            PhysicsWorld.Overlap(Body(p), CollisionMask, _touching, exclude: Node);
            if (_touching.Count == 0) return p;
            bool moved = false;
            for (int i = 0; i < _touching.Count; i++)
            {
                var shape = Body(p);
                var other = _touching[i].WorldShape;
                if (!ShapeQueries.Penetration(shape, other, out var dir, out float depth)) continue;
                var sideways = new Vector3(dir.X, 0, dir.Z);
                float len = sideways.Length();
                if (len < 0.3f) continue; // floor or ceiling contact: the ground probe handles those
                p += sideways / len * ((depth + Skin) / len);
                moved = true;
            }
            if (!moved) return p;
        }
        return p;
    }

    /// <summary>Stands the feet on the floor within a step below, or lets them fall.</summary>
    private Vector3 Settle(Vector3 p, float dt)
    {
        float above = StepOffset + 0.05f;
        float reach = above + StepOffset + _fallSpeed * dt;
        var origin = p + new Vector3(0, above, 0);
        if (PhysicsWorld.Raycast(origin, -Vector3.UnitY, reach, CollisionMask, out var hit, exclude: Node))
        {
            p.Y = hit.Point.Y;
            _fallSpeed = 0;
            IsGrounded = true;
            return p;
        }
        IsGrounded = false;
        _fallSpeed += FallAcceleration * dt;
        p.Y -= _fallSpeed * dt;
        return p;
    }

    internal override void ResetForClone()
    {
        _touching = new List<Collider>();
        _frozen = false;
        _fallSpeed = 0;
        _velocity = Vector3.Zero;
    }
}
