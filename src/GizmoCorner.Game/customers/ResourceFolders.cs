using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// The game's resources area: object templates filed under folder paths by the scene, and loaded back by
/// path at run time, so a component can take "every template in this folder" without naming them.
/// </summary>
public static class ResourceFolders
{
    private static readonly Dictionary<string, SceneObject[]> Folders = new(StringComparer.Ordinal);

    /// <summary>Files <paramref name="templates"/> under <paramref name="folder"/>, replacing what was there.</summary>
    public static void SetFolder(string folder, IReadOnlyList<SceneObject> templates)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var copy = new SceneObject[templates.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = templates[i];
        Folders[folder] = copy;
    }

    /// <summary>Every template in the folder, in filing order; none for an unknown folder.</summary>
    public static List<SceneObject> LoadAll(string folder)
    {
        var list = new List<SceneObject>();
        if (folder != null && Folders.TryGetValue(folder, out var templates))
            for (int i = 0; i < templates.Length; i++)
                if (templates[i].IsAlive) list.Add(templates[i]);
        return list;
    }

    internal static void Clear() => Folders.Clear();
}
