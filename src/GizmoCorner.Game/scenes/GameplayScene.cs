using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// The store. Builders run in a fixed order: the room and the player first, then the heads-up display,
/// then each subsystem's stations, templates and panels, so later builders can wire earlier objects.
/// </summary>
public static class GameplayScene
{
    public static void Build(Scene scene)
    {
        var ctx = new GameplayContext(scene);
        RoomBuilder.Build(ctx);
        PlayerBuilder.Build(ctx);
        HudBuilder.Build(ctx);
        SaveBannerBuilder.Build(ctx);
        StockBuilder.Build(ctx);
        StoreWindowBuilder.Build(ctx);
        CustomerBuilder.Build(ctx);
        CheckoutBuilder.Build(ctx);
        ProgressionBuilder.Build(ctx);
        TutorialBuilder.Build(ctx);
        PauseMenuBuilder.Build(ctx);
    }
}
