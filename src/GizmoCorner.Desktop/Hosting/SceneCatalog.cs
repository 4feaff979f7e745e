using GizmoCorner.Desktop.Demo;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Scenes;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>Registers every scene the window can show: the game's own and the demo room.</summary>
public static class SceneCatalog
{
    public const string SplashScene = GameScenes.Splash;

    public static void RegisterAll()
    {
        DemoRoomScene.Register();
        GameScenes.RegisterAll();
    }

    /// <summary>The scene asked for, else "Splash" when registered, else the demo room; throws for an unknown name.</summary>
    public static string ChooseFirstScene(string? requested)
    {
        if (requested != null)
        {
            if (!SceneManager.IsRegistered(requested))
                throw new HostOptionsException($"No scene named '{requested}'.");
            return requested;
        }
        return SceneManager.IsRegistered(SplashScene) ? SplashScene : DemoRoomScene.Name;
    }

    /// <summary>A stage starts like a new game, from the splash; throws for an unknown stage.</summary>
    public static string ChooseStageScene(string stage)
    {
        if (!Showcase.IsStage(stage))
            throw new HostOptionsException($"No stage named '{stage}'; the stages are {string.Join(", ", Showcase.Stages)}.");
        return SplashScene;
    }
}
