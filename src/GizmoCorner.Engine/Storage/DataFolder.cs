namespace GizmoCorner.Engine.Storage;

/// <summary>
/// The persistent data folder, set by the host. There is deliberately no default: a test that forgot to
/// set one must fail rather than write into the player's real saves.
/// </summary>
public static class DataFolder
{
    private static string? _persistentDataPath;

    /// <summary>Without a trailing separator, so the game can append "/Name" or " /Name".</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath
            ?? throw new InvalidOperationException("DataFolder.PersistentDataPath has not been set by the host.");
        set
        {
            if (string.IsNullOrEmpty(value))
                throw new ArgumentException("The data folder path must not be empty.", nameof(value));
            _persistentDataPath = TrimTrailingSeparators(value);
        }
    }

    public static bool IsSet => _persistentDataPath != null;

    private static string TrimTrailingSeparators(string path)
    {
        int end = path.Length;
        while (end > 1 && (path[end - 1] == Path.DirectorySeparatorChar || path[end - 1] == Path.AltDirectorySeparatorChar))
            end--;
        return path[..end];
    }
}
