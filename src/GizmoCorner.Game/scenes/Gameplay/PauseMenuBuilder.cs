namespace GizmoCorner.Game.Scenes.Gameplay;

public static class PauseMenuBuilder
{
    public static void Build(GameplayContext ctx) { }
}
