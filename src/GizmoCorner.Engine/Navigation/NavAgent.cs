using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Engine.Navigation;

/// <summary>
/// Walks its node along paths on the active <see cref="NavSurface"/>. Paths are computed at once:
/// <see cref="PathPending"/> is always false and <see cref="RemainingDistance"/> is valid right after
/// <see cref="SetDestination"/>. The agent turns towards where it walks, keeps <see cref="Radius"/> clear of
/// other agents while moving, and stops once the path's end is within <see cref="StoppingDistance"/>: then it
/// has no path and its <see cref="Velocity"/> is exactly zero. A destination off the walkable area is moved to
/// the nearest walkable point; one that cannot be reached leaves the agent standing with no path.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float Speed = 3.5f;
    /// <summary>Turning speed in degrees per second; 0 turns at once.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Speed gained (and lost when braking for the end) per second; 0 walks at full speed at once.</summary>
    public float Acceleration;
    public float StoppingDistance;
    public float Radius = 0.3f;
    /// <summary>Holds the agent where it is, keeping its path.</summary>
    public bool IsStopped;
    /// <summary>The surface to walk on; empty means the active one.</summary>
    public NavSurface? Surface;

    private static readonly List<NavAgent> Walking = new();
    private static int _walkingGeneration;

    private List<Vector3> _corners = new();
    private List<float> _toEnd = new();
    private int _next;
    private bool _hasPath;
    private Vector3 _destination;
    private Vector3 _velocity;
    private float _speed;
    private float _remaining;
    private int _slot = -1;

    public Vector3 Destination => _destination;
    public bool PathPending => false;
    public bool HasPath => _hasPath;
    /// <summary>Distance left along the path; once stopped, the distance to the path's end; 0 when there never was a path.</summary>
    public float RemainingDistance => _remaining;
    public Vector3 Velocity => _hasPath && !IsStopped ? _velocity : Vector3.Zero;
    /// <summary>The current path's corners, start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    private NavSurface? CurrentSurface => Surface is { } s && s.IsActiveAndEnabled ? s : NavSurface.Active;

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var surface = CurrentSurface;
        if (surface == null || !surface.EnsureBaked().FindPath(Node.Position, target, _corners))
        {
            Clear();
            return false;
        }
        _destination = _corners[^1];
        _toEnd.Clear();
        for (int i = 0; i < _corners.Count; i++) _toEnd.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--)
            _toEnd[i] = _toEnd[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
        _next = 1;
        _hasPath = true;
        _velocity = Vector3.Zero;
        _remaining = RemainingFrom(Node.Position);
        return true;
    }

    /// <summary>Puts the agent at a point at once (on the walkable area when there is one) and drops its path.</summary>
    public void Warp(Vector3 position)
    {
        var surface = CurrentSurface;
        if (surface != null && surface.EnsureBaked().Sample(position, out var onGrid, out _)) position = onGrid;
        Node.Position = position;
        Clear();
    }

    public void ResetPath() => Clear();

    private void Clear()
    {
        _corners.Clear();
        _toEnd.Clear();
        _hasPath = false;
        _velocity = Vector3.Zero;
        _speed = 0;
        _remaining = 0;
    }

    private float RemainingFrom(Vector3 p) =>
        _next < _corners.Count ? Vector3.Distance(p, _corners[_next]) + _toEnd[_next] : 0f;

    protected internal override void OnEnable()
    {
        if (_walkingGeneration != PhysicsWorld.Generation)
        {
            for (int i = 0; i < Walking.Count; i++) Walking[i]._slot = -1;
            Walking.Clear();
            _walkingGeneration = PhysicsWorld.Generation;
        }
        _slot = Walking.Count;
        Walking.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_slot >= 0 && _slot < Walking.Count && Walking[_slot] == this)
        {
            var last = Walking[^1];
            Walking[_slot] = last;
            last._slot = _slot;
            Walking.RemoveAt(Walking.Count - 1);
        }
        _slot = -1;
        _velocity = Vector3.Zero;
        _speed = 0;
    }

    protected internal override void Update()
    {
        if (!_hasPath || IsStopped) { _speed = 0; return; }
        float dt = Clock.DeltaTime;
        if (dt <= 0) return;

        var node = Node;
        var start = node.Position;
        float remaining = RemainingFrom(start);
        float free = remaining - StoppingDistance;
        if (free <= 1e-4f) { Arrive(remaining); return; }

        if (Acceleration > 0)
        {
            float brake = MathF.Sqrt(2f * Acceleration * free);
            _speed = MathX.MoveTowards(_speed, MathF.Min(Speed, brake), Acceleration * dt);
            if (_speed <= 0) _speed = MathF.Min(Speed, Acceleration * dt); // never stall short of the end
        }
        else _speed = Speed;

        float left = MathF.Min(_speed * dt, free);
        var p = start;
        while (left > 0 && _next < _corners.Count)
        {
            var corner = _corners[_next];
            float d = Vector3.Distance(p, corner);
            if (d <= left)
            {
                p = corner;
                left -= d;
                _next++;
            }
            else
            {
                p += (corner - p) * (left / d);
                left = 0;
            }
        }
        var heading = p - start;

        if (_passThroughLeft > 0) _passThroughLeft -= dt;
        else p = KeepApart(p, dt, RemainingFrom(p) - StoppingDistance);
        TrackBlocking(heading.Length(), Vector3.Distance(p, start), dt);
        node.Position = p;
        _velocity = (p - start) / dt;
        TurnTowards(node, heading, dt);

        float after = RemainingFrom(p);
        if (_next >= _corners.Count || after - StoppingDistance <= 1e-4f) Arrive(after);
        else _remaining = after;
    }

    // Two agents meeting head-on (or one walking into a standing one) can push each other back exactly as
    // far as they step: both stand still for good. An agent held up that long walks through for a moment.
    private const float BlockedLimit = 0.75f;
    private const float PassThroughTime = 1f;
    private float _blockedFor, _passThroughLeft;

    private void TrackBlocking(float intended, float moved, float dt)
    {
        if (intended > 1e-5f && moved < intended * 0.25f)
        {
            _blockedFor += dt;
            if (_blockedFor < BlockedLimit) return;
            _passThroughLeft = PassThroughTime;
        }
        _blockedFor = 0;
    }

    private void Arrive(float remaining)
    {
        _hasPath = false;
        _velocity = Vector3.Zero;
        _speed = 0;
        // Stopping within the tolerance counts as within the stopping distance, so "remaining <= stopping" holds.
        _remaining = MathF.Min(remaining, StoppingDistance);
    }

    /// <summary>
    /// Steps out of the way of agents closer than both radii, but never off the walkable area. It fades out on
    /// the last stretch, so an agent whose goal lies next to a standing one still gets there.
    /// </summary>
    private Vector3 KeepApart(Vector3 p, float dt, float free)
    {
        if (Radius <= 0) return p;
        var push = Vector3.Zero;
        for (int i = 0; i < Walking.Count; i++)
        {
            var other = Walking[i];
            if (other == this || other.Radius <= 0) continue;
            var d = p - other.Node.Position;
            d.Y = 0;
            float min = Radius + other.Radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= min * min) continue;
            float dist = MathF.Sqrt(dist2);
            // Two agents on one spot part along a fixed direction chosen by their order in the list.
            var dir = dist > 1e-4f ? d / dist : (i < _slot ? Vector3.UnitX : -Vector3.UnitX);
            push += dir * (min - dist);
        }
        if (push == Vector3.Zero) return p;
        push *= Math.Clamp(free / (2f * Radius), 0f, 1f);
        float max = 2f * Speed * dt;
        float len = push.Length();
        if (len > max) push *= max / len;
        var candidate = p + push;
        var surface = CurrentSurface;
        return surface?.Grid is { } grid && grid.IsWalkable(candidate) ? candidate : p;
    }

    private void TurnTowards(Node node, Vector3 heading, float dt)
    {
        heading.Y = 0;
        if (heading.LengthSquared() < 1e-10f) return;
        float target = MathF.Atan2(heading.X, heading.Z) * MathX.Rad2Deg;
        var f = node.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        float delta = ((target - current) % 360f + 540f) % 360f - 180f;
        float maxTurn = AngularSpeed > 0 ? AngularSpeed * dt : 360f;
        float yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        node.Rotation = MathX.Euler(0, yaw, 0);
    }

    internal override void ResetForClone()
    {
        _corners = new List<Vector3>();
        _toEnd = new List<float>();
        _slot = -1;
        _blockedFor = _passThroughLeft = 0;
        Clear();
    }
}
