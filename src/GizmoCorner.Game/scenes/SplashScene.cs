using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Scenes;

public static class SplashScene
{
    public static void Build(Scene scene) { }
}
