using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;
using Xunit.Sdk;

namespace GizmoCorner.Game.Tests.Playthrough;

/// <summary>
/// Plays the store as a person at the keyboard and mouse would, and only through the input layer: turns the
/// view (the mouse look), holds W to walk, taps and holds E, taps G to drop, presses the on-screen buttons with
/// the pointer, and clicks things in the 3D view at their place on the screen. It knows the way round the
/// shelves as a player does; the walking itself is the player controller's.
/// </summary>
public sealed class PlayerDriver
{
    public const float EyeHeight = 1.6f;
    private const float CornerTolerance = 0.15f;
    private const float StuckSeconds = 2.5f;

    private readonly List<Vector3> _corners = new();

    public PlayerDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public MouseLook Look { get; private set; } = null!;
    public Node Body { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Detector Detector { get; private set; } = null!;

    /// <summary>Finds the player of the scene now running; call once the store has loaded.</summary>
    public void Attach()
    {
        Look = SceneObject.FindFirst<MouseLook>() ?? throw new XunitException("no player in the scene");
        Body = Look.Body ?? Look.Node;
        Camera = Camera.Main ?? throw new XunitException("no main camera");
        Detector = SceneObject.FindFirst<Detector>() ?? throw new XunitException("no detector on the player");
    }

    public void Frames(int n) => Host.StepFrames(n);
    public void Wait(float seconds) => Host.Step(seconds);

    public void WaitUntil(Func<bool> condition, float maxSeconds, string what, Func<object?>? lastValue = null) =>
        Host.StepUntil(condition, maxSeconds, what, lastValue);

    // ---- looking and walking ----

    /// <summary>Turns the view to a world point (one mouse move) and lets the view ray find it.</summary>
    public void LookAt(Vector3 point)
    {
        Look.LookAt(point);
        Frames(2);
    }

    /// <summary>Thrown when the player stops moving on the way somewhere.</summary>
    public sealed class StuckException(string message) : XunitException(message);

    /// <summary>
    /// Walks to a point on the floor: the way round the shelves and desks as the store's walking grid has it,
    /// each leg by facing the next corner and holding W. Fails, saying where, if the player stops moving.
    /// </summary>
    public void WalkTo(Vector3 target, float within = CornerTolerance)
    {
        target.Y = Body.Position.Y;
        var legs = new List<Vector3>();
        var grid = NavSurface.Active;
        if (grid != null && grid.CalculatePath(Body.Position, target, _corners))
            for (int i = 1; i < _corners.Count; i++) legs.Add(_corners[i]);
        if (legs.Count == 0 || Flat(legs[^1] - target) > 0.05f) legs.Add(target);
        for (int i = 0; i < legs.Count; i++)
        {
            bool last = i == legs.Count - 1;
            WalkStraight(legs[i], last ? within : CornerTolerance, last ? 0f : CornerSlack);
        }
    }

    /// <summary>
    /// The walking grid is laid out for customers, who are a little slimmer than the player: a corner it cuts close
    /// to a wall may lie out of the player's reach. Stopped that near to it, the player turns for the next one.
    /// </summary>
    private const float CornerSlack = 0.6f;

    private void WalkStraight(Vector3 point, float within, float slack)
    {
        var best = Flat(point - Body.Position);
        double lastProgress = Host.SimulatedSeconds;
        Host.HoldKey(Key.W);
        try
        {
            while (Flat(point - Body.Position) > within)
            {
                Look.LookAt(new Vector3(point.X, Body.Position.Y + EyeHeight, point.Z));
                Frames(1);
                float d = Flat(point - Body.Position);
                if (d < best - 0.01f)
                {
                    best = d;
                    lastProgress = Host.SimulatedSeconds;
                }
                else if (d < slack && Host.SimulatedSeconds - lastProgress > 0.25f) break;
                else if (Host.SimulatedSeconds - lastProgress > StuckSeconds)
                    throw new StuckException($"the player is stuck at {Body.Position} on the way to {point}");
            }
        }
        finally
        {
            Host.ReleaseKey(Key.W);
        }
        Frames(1);
    }

    /// <summary>
    /// A spot on the floor from which the view ray meets <paramref name="target"/> at <paramref name="aim"/>, and a way
    /// there that no loose crate or box lies across: what a player finds by stepping round a crate that lies behind
    /// another, or against a desk. The shortest walk wins.
    /// </summary>
    public Vector3 ViewpointFor(Interactable target, Vector3 aim) =>
        TryViewpointFor(target, aim, out var spot) ? spot : throw new XunitException($"no spot from which to see {Describe(target)} at {aim}");

    public bool TryViewpointFor(Interactable target, Vector3 aim, out Vector3 spot)
    {
        var grid = NavSurface.Active;
        var loose = LooseThings(target);
        var best = (Spot: Vector3.Zero, Cost: float.MaxValue);
        foreach (float r in new[] { 1.2f, 1.7f, 2.3f })
        for (int a = 0; a < 16; a++)
        {
            float angle = a * MathF.PI / 8f;
            var candidate = new Vector3(aim.X + r * MathF.Sin(angle), Body.Position.Y, aim.Z - r * MathF.Cos(angle));
            if (grid != null && !Roomy(grid, candidate)) continue;
            var eye = candidate + new Vector3(0f, EyeHeight, 0f);
            var dir = Vector3.Normalize(aim - eye);
            if (!GizmoCorner.Engine.Physics.Physics.Raycast(eye, dir, out var hit, Detector.distance, Detector.m_mask)) continue;
            if (!ReferenceEquals(hit.Collider.Object.GetComponent<Interactable>(), target)) continue;
            float cost = WayLength(grid, candidate, loose);
            if (cost < best.Cost) best = (candidate, cost);
        }
        spot = best.Spot;
        return best.Cost < float.MaxValue;
    }

    /// <summary>Crates and boxes lying about (not the one wanted, not the one carried), grown by the player's girth.</summary>
    private List<GizmoCorner.Engine.Physics.Bounds> LooseThings(Interactable except)
    {
        var list = new List<GizmoCorner.Engine.Physics.Bounds>();
        foreach (var body in SceneObject.FindAll<GizmoCorner.Engine.Physics.Rigidbody>())
        {
            if (body.IsKinematic || body.Object == except.Object || !body.Object.ActiveInHierarchy) continue;
            if (body.GetComponent<GizmoCorner.Engine.Physics.Collider>() is not { } c) continue;
            var b = c.Bounds;
            b.Extents += new Vector3(0.4f, 0f, 0.4f);
            list.Add(b);
        }
        return list;
    }

    /// <summary>The length of the walk to a spot, or infinity when a loose thing lies in the way or on the spot.</summary>
    private float WayLength(NavSurface? grid, Vector3 spot, List<GizmoCorner.Engine.Physics.Bounds> loose)
    {
        _corners.Clear();
        if (grid == null || !grid.CalculatePath(Body.Position, spot, _corners)) { _corners.Clear(); _corners.Add(Body.Position); }
        _corners.Add(spot);
        float length = 0f;
        for (int i = 1; i < _corners.Count; i++)
        {
            var a = _corners[i - 1];
            var b = _corners[i];
            foreach (var box in loose)
                if (SegmentCrosses(a, b, box)) return float.MaxValue;
            length += Flat(b - a);
        }
        return length;
    }

    /// <summary>Whether the floor segment a–b passes through the box's footprint.</summary>
    private static bool SegmentCrosses(Vector3 a, Vector3 b, GizmoCorner.Engine.Physics.Bounds box)
    {
        float t0 = 0f, t1 = 1f;
        return Slab(a.X, b.X - a.X, box.Min.X, box.Max.X, ref t0, ref t1) && Slab(a.Z, b.Z - a.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);

        static bool Slab(float from, float d, float lo, float hi, ref float t0, ref float t1)
        {
            if (MathF.Abs(d) < 1e-6f) return from >= lo && from <= hi;
            float u = (lo - from) / d, v = (hi - from) / d;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            return t0 <= t1;
        }
    }

    /// <summary>Walkable with room for the player's own girth, not only a customer's.</summary>
    private static bool Roomy(NavSurface grid, Vector3 p)
    {
        const float r = 0.12f;
        return grid.IsWalkable(p) && grid.IsWalkable(p + new Vector3(r, 0f, 0f)) && grid.IsWalkable(p - new Vector3(r, 0f, 0f))
               && grid.IsWalkable(p + new Vector3(0f, 0f, r)) && grid.IsWalkable(p - new Vector3(0f, 0f, r));
    }

    public static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // ---- keys ----

    /// <summary>Looks at a point and taps E. With <paramref name="expected"/>, first checks that the view ray is on it.</summary>
    public void Use(Vector3 point, Interactable? expected = null)
    {
        LookAt(point);
        if (expected != null && !ReferenceEquals(Detector.CurrentInteractable, expected))
            throw new XunitException($"looking at {point} the player sees {Describe(Detector.CurrentInteractable)}, not {Describe(expected)}");
        Host.TapKey(Key.E);
        Frames(2);
    }

    /// <summary>Looks at a point and holds E until <paramref name="done"/>, then lets go.</summary>
    public void HoldUse(Vector3 point, Func<bool> done, float maxSeconds, string what)
    {
        LookAt(point);
        Host.HoldKey(Key.E);
        try
        {
            WaitUntil(done, maxSeconds, what);
        }
        finally
        {
            Host.ReleaseKey(Key.E);
        }
        Frames(1);
    }

    public void Tap(Key key)
    {
        Host.TapKey(key);
        Frames(2);
    }

    /// <summary>Drops what the player carries (G on the desktop).</summary>
    public void Drop() => Tap(Detector.DropKey);

    private static string Describe(Interactable? i) => i == null ? "nothing" : $"{i.Object.Name} ({i._interactableType})";

    // ---- the pointer ----

    private static int ScreenWidth => Engine.Input.Input.ScreenWidth;
    private static int ScreenHeight => Engine.Input.Input.ScreenHeight;

    /// <summary>
    /// Clicks the on-screen button of that name with the mouse, at its middle. Fails if no such button shows,
    /// or if something else is on top of it there.
    /// </summary>
    public void Click(string name)
    {
        var button = VisibleButton(name);
        var at = button.Object.GetComponent<RectNode>()!.GetScreenRect(ScreenWidth, ScreenHeight).Center;
        var top = UiSystem.HitTest(at, ScreenWidth, ScreenHeight);
        if (HandlerOf(top) != button)
            throw new XunitException($"the button '{name}' is covered by '{top?.Name ?? "nothing"}' at {at}");
        PressAt(at);
    }

    /// <summary>True when a button of that name shows and can be pressed.</summary>
    public static bool CanClick(string name) =>
        World.FindWithName(name)?.GetComponent<Button>() is { IsInteractable: true } b && b.Object.ActiveInHierarchy;

    private static Button VisibleButton(string name)
    {
        var obj = World.FindWithName(name) ?? throw new XunitException($"no button '{name}' shows");
        var button = obj.GetComponent<Button>() ?? throw new XunitException($"'{name}' is not a button");
        if (!button.IsInteractable) throw new XunitException($"the button '{name}' cannot be pressed now");
        return button;
    }

    private static PointerWidget? HandlerOf(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Node.Parent?.Object)
        {
            var widget = o.GetComponent<PointerWidget>();
            if (widget != null && widget.IsActiveAndEnabled) return widget;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Drags a slider's handle to the place of <paramref name="value"/> on its track.</summary>
    public void DragSlider(Slider slider, float value)
    {
        var r = slider.Object.GetComponent<RectNode>()!.GetScreenRect(ScreenWidth, ScreenHeight);
        float t = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        var from = r.Center;
        var to = new Vector2(r.X + r.Width * Math.Clamp(t, 0f, 1f), r.Center.Y);
        Host.SetPointer(from);
        Host.InputState.SetMouseButton(0, true);
        Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            Host.SetPointer(Vector2.Lerp(from, to, i / 4f));
            Frames(1);
        }
        Host.InputState.SetMouseButton(0, false);
        Frames(1);
    }

    /// <summary>A left click at a world point's place on the screen (an item, a note or a card at the counter).</summary>
    public void ClickInWorld(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world, ScreenWidth, ScreenHeight);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= ScreenWidth || p.Y >= ScreenHeight)
            throw new XunitException($"{world} is not in view (screen {p})");
        PressAt(new Vector2(p.X, p.Y));
    }

    private void PressAt(Vector2 at)
    {
        Host.SetPointer(at);
        Host.InputState.SetMouseButton(0, true);
        Frames(1);
        Host.InputState.SetMouseButton(0, false);
        Frames(1);
    }
}
