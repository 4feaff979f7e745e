/*
 * Drives the gameplay scene on a headless host for tests that need the real store and player.
 * Start loads the scene and finds the player's MouseLook; the other helpers then write key, pad or
 * stick state and step frames so that the game reacts. Start has to run before Body, StandAndLook
 * or WalkWithStick, because these go through Look, which is null until then. The steering loops
 * are bounded and throw XunitException, so a blocked path fails the test instead of hanging it.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Scenes;
using Xunit.Sdk;

namespace GizmoCorner.Game.Tests.Settings;

/// <summary>The real store for the controls tests: start it, stand and look, walk with the keys or the stick, point with the pad.</summary>
public sealed class StoreSession(HeadlessHost host)
{
    public const float Eye = 1.6f;
    public HeadlessHost Host { get; } = host;
    public MouseLook Look { get; private set; } = null!;
    public Node Body => Look.Body!;

    public void Start(bool tutorialDone = true, bool controlsSeen = true)
    {
        // The preferences are written before LoadScene, so the scene already finds them when it
        // starts.
        if (tutorialDone)
        {
            PrefKeys.IsTutorialComplete = 1;
            PrefKeys.TutorialStep = Catalogue.TutorialSteps.Length;
        }
        if (controlsSeen) Engine.Storage.Prefs.SetInt(GizmoCorner.Game.Presentation.PauseMenu.SeenControlsKey, 1);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.StepFrames(5);
        Look = SceneObject.FindFirst<MouseLook>() ?? throw new XunitException("no player");
    }

    public void StandAndLook(Vector3 at, Vector3 target)
    {
        Body.Position = at;
        Look.LookAt(target);
        Host.StepFrames(2);
    }

    public void Tap(Key key, int frames = 2)
    {
        Host.TapKey(key);
        Host.StepFrames(frames);
    }

    public void TapPad(PadButton button, int frames = 2)
    {
        // Press and release fall in different frames, so the game sees the button down for one
        // whole frame.
        Host.InputState.SetPadButton(button, true);
        Host.StepFrames(1);
        Host.InputState.SetPadButton(button, false);
        Host.StepFrames(frames);
    }

    /// <summary>
    /// A missing object and an inactive one both give false.
    /// </summary>
    public static bool Shown(string name) => World.FindAnyWithName(name) is { ActiveInHierarchy: true };

    /// <summary>Walks through the points with the left stick pushed forward, facing each (a turn of the view).</summary>
    public void WalkWithStick(params Vector3[] points)
    {
        foreach (var point in points)
        {
            // Each point gets its own 12 simulated seconds.
            double until = Host.SimulatedSeconds + 12f;
            while (Flat(point - Body.Position) > 0.15f)
            {
                if (Host.SimulatedSeconds > until) throw new XunitException($"stuck at {Body.Position} on the way to {point}");
                Look.LookAt(new Vector3(point.X, Body.Position.Y + Eye, point.Z));
                // Full push down to 0.5 from the point, then less: at 0.2 the stick is at 0.4,
                // which limits overshoot.
                Host.InputState.LeftStick = new Vector2(0f, Math.Min(1f, Flat(point - Body.Position) * 2f));
                Host.StepFrames(1);
            }
            Host.InputState.LeftStick = Vector2.Zero;
            Host.StepFrames(1);
        }
    }

    /// <summary>Steers the pad's pointer onto the button with the left stick, then presses A on it.</summary>
    public void PadClick(string buttonName)
    {
        var button = World.FindAnyWithName(buttonName)?.GetComponent<Button>() ?? throw new XunitException($"no button {buttonName}");
        var target = button.Object.GetComponent<RectNode>()!.GetScreenRect(Host.InputState.ScreenWidth, Host.InputState.ScreenHeight).Center;
        float step = PadPointer.Speed * Host.InputState.ScreenHeight * HeadlessHost.Step60;
        for (int i = 0; i < 600 && Vector2.Distance(Host.InputState.PointerPosition, target) > 2f; i++)
        {
            var d = target - Host.InputState.PointerPosition;
            // Farther away than one step the push has length 1; nearer, it is the remaining
            // fraction, so the pointer lands on the target instead of swinging past it.
            var push = d / MathF.Max(d.Length(), step);
            Host.InputState.LeftStick = new Vector2(push.X, -push.Y);
            Host.StepFrames(1);
        }
        Host.InputState.LeftStick = Vector2.Zero;
        // The loop also ends after 600 frames, so arrival is checked again before the click.
        if (Vector2.Distance(Host.InputState.PointerPosition, target) > 2f)
            throw new XunitException($"the pad's pointer did not reach {buttonName}");
        TapPad(PadPointer.ClickButton);
    }

    /// <summary>
    /// Leaves out Y, so a height difference between body and point does not count as distance.
    /// </summary>
    public static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
