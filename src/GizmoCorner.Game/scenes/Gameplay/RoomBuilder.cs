namespace GizmoCorner.Game.Scenes.Gameplay;

public static class RoomBuilder
{
    public static void Build(GameplayContext ctx) { }
}
