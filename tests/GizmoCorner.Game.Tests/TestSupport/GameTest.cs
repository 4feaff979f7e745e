using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;

namespace GizmoCorner.Game.Tests.TestSupport;

/// <summary>
/// One fresh game per test: a headless host (throwaway data folder, fixed step) and every static of the
/// game back at its start values. xunit makes a new instance per test, so each test is its own run.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected GameTest()
    {
        Host = new HeadlessHost();
        GameStatics.ResetForNewRun();
    }

    /// <summary>An empty live scene to build the fixture in.</summary>
    protected Scene NewScene(string name = "Test") => Host.NewScene(name);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForNewRun();
        GC.SuppressFinalize(this);
    }
}
