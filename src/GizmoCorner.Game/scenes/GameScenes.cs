using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Scenes;

/// <summary>The game's scenes by name. The desktop host and the tests call <see cref="RegisterAll"/> once per run.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Gameplay = "Gameplay";

    public static void RegisterAll()
    {
        SceneManager.Register(Splash, SplashScene.Build);
        SceneManager.Register(Gameplay, GameplayScene.Build);
        // A staged store with customers, for looking at them in the window (--scene CustomerShowcase).
        SceneManager.Register(Scenes.Gameplay.CustomerBuilder.ShowcaseScene, Scenes.Gameplay.CustomerBuilder.BuildShowcase);
    }
}
