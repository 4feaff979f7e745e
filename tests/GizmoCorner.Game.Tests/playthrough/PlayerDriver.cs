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
        for (int i = 0; i < legs.Count; i++) WalkStraight(legs[i], i == legs.Count - 1 ? within : CornerTolerance);
    }

    /// <summary>Walks to each point in turn in a straight line.</summary>
    public void WalkThrough(params Vector3[] points)
    {
        foreach (var p in points) WalkStraight(p, CornerTolerance);
    }

    private void WalkStraight(Vector3 point, float within)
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
                else if (Host.SimulatedSeconds - lastProgress > StuckSeconds)
                    throw new XunitException($"the player is stuck at {Body.Position} on the way to {point}");
            }
        }
        finally
        {
            Host.ReleaseKey(Key.W);
        }
        Frames(1);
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
