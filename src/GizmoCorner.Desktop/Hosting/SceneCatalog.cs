using System.Reflection;
using GizmoCorner.Desktop.Demo;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// Registers every scene the window can show: the game's (through its static entry point) and the demo room.
/// The game's entry point is looked up by name so the host builds and runs before the game's scenes exist;
/// once <c>GizmoCorner.Game.Scenes.GameScenes.RegisterAll()</c> is there it is called, and a fault in it
/// surfaces as is rather than being hidden behind the demo room.
/// </summary>
public static class SceneCatalog
{
    public const string GameScenesType = "GizmoCorner.Game.Scenes.GameScenes";
    public const string GameAssembly = "GizmoCorner.Game";
    public const string SplashScene = "Splash";

    /// <summary>Registers all scenes; true when the game's own scenes were found.</summary>
    public static bool RegisterAll()
    {
        DemoRoomScene.Register();
        return RegisterGameScenes();
    }

    public static bool RegisterGameScenes()
    {
        var type = Type.GetType($"{GameScenesType}, {GameAssembly}", throwOnError: false);
        var method = type?.GetMethod("RegisterAll", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method == null) return false;
        try
        {
            method.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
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
}
