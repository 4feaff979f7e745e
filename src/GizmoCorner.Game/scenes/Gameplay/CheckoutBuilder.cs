namespace GizmoCorner.Game.Scenes.Gameplay;

public static class CheckoutBuilder
{
    public static void Build(GameplayContext ctx) { }
}
