using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Engine.Hosting;

/// <summary>
/// The frame loop without a window: a fixed 1/60 s step, a fixed seed, scripted input and a throwaway data
/// folder it deletes itself. Tests, the scripted playthrough and the benchmarks run the real scenes on it.
/// The game cannot quit it; disposing it is an orderly quit.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float Step60 = 1f / 60f;
    private readonly bool _ownsFolder;
    private bool _disposed;

    public HeadlessHost(int seed = 12345, string? dataFolder = null, IDeviceInfo? device = null)
        : base(dataFolder ?? NewTempFolder(), seed, new HostDevices { Device = device ?? new FakeDeviceInfo() })
    {
        _ownsFolder = dataFolder == null;
        InputState.ScreenWidth = 1920;
        InputState.ScreenHeight = 1080;
    }

    private static string NewTempFolder() =>
        Path.Combine(Path.GetTempPath(), "gizmo-test-" + Guid.NewGuid().ToString("N"), "GizmoCorner");

    public float SimulatedSeconds => (float)Clock.Time;

    /// <summary>Loads an empty, live scene for a test fixture to build in.</summary>
    public Scene NewScene(string name = "Test")
    {
        SceneManager.Register(name, _ => { });
        return SceneManager.LoadScene(name);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Tick(Step60);
    }

    public void Step(float seconds) => StepFrames(Math.Max(1, (int)MathF.Round(seconds / Step60)));

    /// <summary>Steps until <paramref name="condition"/> holds; fails with the description, time used and the last value seen.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds, string description, Func<object?>? lastValue = null)
    {
        double start = Clock.Time;
        while (!condition())
        {
            if (Clock.Time - start > maxSeconds)
                throw new TimeoutException(
                    $"Timed out waiting for: {description} (after {Clock.Time - start:0.00} s simulated" +
                    (lastValue != null ? $", last value: {lastValue() ?? "null"})" : ")"));
            Tick(Step60);
        }
    }

    // ---- scripted input ----

    /// <summary>A key tapped: down and up in the next frame.</summary>
    public void TapKey(Key key)
    {
        InputState.SetKey(key, true);
        InputState.SetKey(key, false);
    }

    public void HoldKey(Key key) => InputState.SetKey(key, true);
    public void ReleaseKey(Key key) => InputState.SetKey(key, false);

    /// <summary>An on-screen virtual button tapped in the next frame.</summary>
    public void TapButton(string name)
    {
        InputState.SetButton(name, true);
        InputState.SetButton(name, false);
    }

    public void HoldButton(string name) => InputState.SetButton(name, true);
    public void ReleaseButton(string name) => InputState.SetButton(name, false);

    public void SetTouches(params Touch[] touches) => InputState.SetTouches(touches);
    public void ClearTouches() => InputState.ClearTouches();

    public void SetPointer(Vector2 screenPosition) => InputState.PointerPosition = screenPosition;

    /// <summary>Clicks the active button on the object of that name, as a player's tap would; fails if none can be clicked.</summary>
    public void Click(string objectName)
    {
        var obj = World.FindWithName(objectName)
                  ?? throw new InvalidOperationException($"No active object named '{objectName}' to click.");
        var button = obj.GetComponent<Button>()
                     ?? throw new InvalidOperationException($"'{objectName}' has no button.");
        if (!button.IsActiveAndEnabled || !button.Interactable)
            throw new InvalidOperationException($"Button '{objectName}' cannot be clicked now.");
        button.SimulateClick();
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        base.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(Path.GetDirectoryName(DataFolder)!, recursive: true); }
            catch (IOException) { }
        }
    }
}
