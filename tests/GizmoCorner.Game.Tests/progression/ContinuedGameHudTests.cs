/*
 * Plays the full gameplay scene twice on one temporary data folder to check that a saved shop
 * level is on the HUD before the level manager has restored its record. The first run earns the
 * level and is disposed, and the second is inspected after two frames and again once the restore
 * is over.
 */
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;

namespace GizmoCorner.Game.Tests.Progression;

/// <summary>The real store started again on the data folder of a shop that has grown.</summary>
public sealed class ContinuedGameHudTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-continued-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    private void StartGame()
    {
        // Static state outlives a host, so it is cleared before the new one is created; otherwise
        // the second run could pass on values left in memory by the first.
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(dataFolder: Path.Combine(_root, "GizmoCorner"));
        PrefKeys.IsTutorialComplete = 1;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
    }

    private static Label Text(string name) => World.FindAnyWithName(name)!.GetComponent<Label>()!;

    [Fact]
    public void The_hud_shows_a_continued_games_level_and_bar_from_the_first_frame()
    {
        StartGame();
        _host!.Step(1.2f);
        for (int i = 0; i < 25; i++) ShopLevelManager.a_OnUpdateShopLevel?.Invoke(); // 25 checkouts: level 2, 5 of 30
        // Disposing ends the first run, so the next host opens the same folder as a restarted game
        // would.
        _host.Dispose();

        StartGame();
        _host.StepFrames(2);
        var levels = SceneObject.FindFirst<ShopLevelManager>()!;
        Assert.False(levels.IsRestored); // still within the second in which the record is read
        Assert.Equal("SHOP LVL 2", Text("ShopLevelText").Text);
        Assert.Equal((5f, 30f), (levels._shopLvlSlider!.Value, levels._shopLvlSlider.MaxValue));
        _host.Step(1.2f);
        Assert.Equal("SHOP LVL 2", Text("ShopLevelText").Text);
        Assert.Equal((2, 5, 30), (levels.shopLevel, levels.customersDealt, levels.customersToDeal));
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder being deleted. A folder that
        // is missing or still locked raises an IOException, which must not fail the test.
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
