using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// The store. Builders run in a fixed order: the room and the player first, then the heads-up display,
/// then each subsystem's stations, templates and panels, so later builders can wire earlier objects.
/// A builder that reads what a later one fills fails at once (see <see cref="GameplayContext"/>).
/// </summary>
public static class GameplayScene
{
    /// <summary>The builders in the order they run.</summary>
    public static readonly IReadOnlyList<(string Name, Action<GameplayContext> Build)> Builders = new (string, Action<GameplayContext>)[]
    {
        (nameof(RoomBuilder), RoomBuilder.Build),
        (nameof(PlayerBuilder), PlayerBuilder.Build),
        (nameof(HudBuilder), HudBuilder.Build),
        (nameof(SaveBannerBuilder), SaveBannerBuilder.Build),
        (nameof(StockBuilder), StockBuilder.Build),
        (nameof(StoreWindowBuilder), StoreWindowBuilder.Build),
        (nameof(CustomerBuilder), CustomerBuilder.Build),
        (nameof(CheckoutBuilder), CheckoutBuilder.Build),
        (nameof(ProgressionBuilder), ProgressionBuilder.Build),
        (nameof(BooksBuilder), BooksBuilder.Build),
        (nameof(TutorialBuilder), TutorialBuilder.Build),
        (nameof(PauseMenuBuilder), PauseMenuBuilder.Build),
    };

    public static void Build(Scene scene)
    {
        var ctx = new GameplayContext(scene);
        foreach (var (_, build) in Builders) build(ctx);
    }
}
