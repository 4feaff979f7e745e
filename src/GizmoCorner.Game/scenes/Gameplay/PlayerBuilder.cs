namespace GizmoCorner.Game.Scenes.Gameplay;

public static class PlayerBuilder
{
    public static void Build(GameplayContext ctx) { }
}
