namespace GizmoCorner.Game.Scenes.Gameplay;

public static class HudBuilder
{
    public static void Build(GameplayContext ctx) { }
}
