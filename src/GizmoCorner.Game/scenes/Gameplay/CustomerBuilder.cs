namespace GizmoCorner.Game.Scenes.Gameplay;

public static class CustomerBuilder
{
    public static void Build(GameplayContext ctx) { }
}
