using System.Numerics;
using GizmoCorner.Engine.Scenes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GizmoCorner.Engine.Physics;

/// <summary>
/// Makes its object a simulated body; the colliders on the object and below it (down to the next rigid body)
/// form its shape. A dynamic body writes its pose back to the node after every physics step; a kinematic one
/// follows its node instead (so one parented under a moving node rides along) and pushes dynamic bodies aside.
/// Switching <see cref="IsKinematic"/> starts the body from the node's current pose at rest.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private bool _continuous;
    private bool _freezeRotation;
    private bool _detectCollisions = true;
    private Vector3 _velocity, _angularVelocity; // kept while no simulated body exists

    private const float AngularDamping = 0.005f;

    internal JRigidBody? _body;
    internal int _slot = -1;
    internal int _generation;
    internal int _writtenVersion;
    internal bool _massDirty;
    internal List<Collider> _attached = new();

    internal bool IsRegistered => _slot >= 0 && _generation == PhysicsWorld.Generation;
    private JRigidBody? Live => IsRegistered ? _body : null;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            var b = Live;
            if (b == null) return;
            var node = Node;
            b.Position = node.Position.ToJ();
            b.Orientation = node.Rotation.ToJ();
            b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            b.Velocity = default;
            b.AngularVelocity = default;
            b.SetActivationState(true);
            _writtenVersion = node.Version;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            var b = Live;
            if (b != null) { b.AffectedByGravity = value; b.SetActivationState(true); }
        }
    }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A mass must be positive.");
            _mass = value;
            _massDirty = true;
        }
    }

    /// <summary>Sweeps fast bodies so they cannot tunnel through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            var b = Live;
            if (b != null) b.EnableCcd = value;
        }
    }

    /// <summary>
    /// Off: the body still moves (and a kinematic one still follows its node) but touches nothing: no contacts,
    /// no triggers. For a thing in the player's hands, which must not shove what it passes.
    /// </summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            Live?.SetActivationState(true);
        }
    }

    /// <summary>Keeps the body upright: contacts and forces move it but never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            var b = Live;
            if (b != null) b.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    public Vector3 Velocity
    {
        get { var b = Live; return b != null ? b.Velocity.ToNum() : _velocity; }
        set
        {
            var b = Live;
            if (b == null) { _velocity = value; return; }
            b.Velocity = value.ToJ();
            b.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get { var b = Live; return b != null ? b.AngularVelocity.ToNum() : _angularVelocity; }
        set
        {
            var b = Live;
            if (b == null) { _angularVelocity = value; return; }
            b.AngularVelocity = value.ToJ();
            b.SetActivationState(true);
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Live is { } b && !b.IsActive;

    public void WakeUp() => Live?.SetActivationState(true);

    /// <summary>Pushes the body with a world-space vector. A kinematic body ignores forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var dv = mode switch
        {
            ForceMode.Force => force * (PhysicsWorld.FixedStep / _mass),
            ForceMode.Acceleration => force * PhysicsWorld.FixedStep,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Velocity += dv;
    }

    /// <summary>Like <see cref="AddForce"/>, with the vector given in the body's own axes (+Z forward, +Y up).</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Node.Rotation), mode);

    protected internal override void OnEnable() => PhysicsWorld.Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Unregister(this);

    internal void ApplySettings(JRigidBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _continuous;
        b.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        b.SetMassInertia(_mass);
        // No air drag on straight-line motion, so a throw flies as far as its impulse says.
        b.Damping = (0f, AngularDamping);
        b.Velocity = _velocity.ToJ();
        b.AngularVelocity = _angularVelocity.ToJ();
    }

    internal override void ResetForClone()
    {
        _body = null;
        _slot = -1;
        _generation = 0;
        _massDirty = false;
        _attached = new List<Collider>();
    }
}
