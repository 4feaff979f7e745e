namespace GizmoCorner.Game.Scenes.Gameplay;

public static class StockBuilder
{
    public static void Build(GameplayContext ctx) { }
}
