using System.Numerics;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Demo;

/// <summary>Walks its agent back and forth between two points, resting a moment at each end.</summary>
public sealed class DemoPatrol : Behaviour
{
    public Vector3 PointA, PointB;
    public float RestSeconds = 1f;
    private NavAgent? _agent;
    private bool _towardsB, _walking;
    private float _restUntil;

    /// <summary>Where the walker is heading now.</summary>
    public Vector3 Target => _towardsB ? PointB : PointA;

    protected override void Start() => _agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        if (_agent == null) return;
        if (_agent.HasPath)
        {
            _walking = true;
            return;
        }
        if (_walking)
        {
            _walking = false;
            _restUntil = Clock.Time + RestSeconds;
        }
        if (Clock.Time < _restUntil) return;
        _towardsB = !_towardsB;
        if (!_agent.SetDestination(Target)) _restUntil = Clock.Time + RestSeconds; // no way there: try again later
    }
}

/// <summary>Hands drags on the screen's look area to the touch look, the way a phone's thumb turns the view.</summary>
public sealed class DemoLookInput : Behaviour
{
    public TouchField? Field;
    public TouchLook? Look;

    protected override void Update()
    {
        if (Field == null || Look == null) return;
        var d = Field.TouchDist;
        Look.LookInput = new Vector2(d.X, -d.Y); // screen y grows downwards; look input +y is up
    }
}
