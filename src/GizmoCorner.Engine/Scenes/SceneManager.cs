namespace GizmoCorner.Engine.Scenes;

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the built scene waits; the old one keeps running.</summary>
    public bool AllowSceneActivation = true;
    internal Scene? Built;
    internal int Stage;
}

/// <summary>Scenes by name: registration of their builders, loading (at once or in the background).</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static readonly List<SceneLoad> Pending = new();

    public static Scene? ActiveScene => World.ActiveScene;

    /// <summary>Raised after a scene has been activated.</summary>
    public static event Action<Scene>? SceneActivated;

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static void ClearRegistrations()
    {
        Builders.Clear();
        Pending.Clear();
    }

    /// <summary>Replaces the active scene with a freshly built one at once.</summary>
    public static Scene LoadScene(string name)
    {
        var scene = Build(name);
        Activate(scene);
        return scene;
    }

    /// <summary>Starts a background load; the host advances it once per frame.</summary>
    public static SceneLoad LoadAsync(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var op = new SceneLoad(name);
        Pending.Add(op);
        return op;
    }

    private static Scene Build(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var scene = new Scene(name);
        build(scene);
        return scene;
    }

    private static void Activate(Scene scene)
    {
        var old = World.ActiveScene;
        if (old != null) World.Unload(old);
        World.ActiveScene = scene;
        World.AddLoaded(scene);
        SceneActivated?.Invoke(scene);
    }

    /// <summary>One step of every background load: build over two frames, then wait for activation.</summary>
    internal static void AdvanceLoads()
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            switch (op.Stage)
            {
                case 0: op.Progress = 0.3f; op.Stage = 1; break;
                case 1: op.Built = Build(op.SceneName); op.Progress = 0.9f; op.Stage = 2; break;
                case 2:
                    if (!op.AllowSceneActivation) break;
                    Activate(op.Built!);
                    op.Progress = 1f;
                    op.IsDone = true;
                    op.Stage = 3;
                    break;
            }
        }
        Pending.RemoveAll(o => o.IsDone);
    }
}
