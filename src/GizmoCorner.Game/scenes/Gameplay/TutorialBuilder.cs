namespace GizmoCorner.Game.Scenes.Gameplay;

public static class TutorialBuilder
{
    public static void Build(GameplayContext ctx) { }
}
