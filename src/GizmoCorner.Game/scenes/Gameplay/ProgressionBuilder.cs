namespace GizmoCorner.Game.Scenes.Gameplay;

public static class ProgressionBuilder
{
    public static void Build(GameplayContext ctx) { }
}
