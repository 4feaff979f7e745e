namespace GizmoCorner.Game.Scenes.Gameplay;

public static class StoreWindowBuilder
{
    public static void Build(GameplayContext ctx) { }
}
