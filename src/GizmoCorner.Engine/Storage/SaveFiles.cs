/*
 * Forwards static save-file calls to one shared SaveFileStore, which does the caching, locking and
 * writing. Batches have no static shortcut and are opened on Current.
 */
namespace GizmoCorner.Engine.Storage;

/// <summary>The game's save-file store; the host may replace it (tests give each run its own).</summary>
public static class SaveFiles
{
    /// <summary>
    /// Starts with a usable store, so unlike Prefs it works before any host setup.
    /// </summary>
    private static SaveFileStore _current = new();

    public static SaveFileStore Current
    {
        get => _current;
        // A batch opened before a swap still ends on the store that created it.
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Save<T>(string key, T value, string path) => _current.Save(key, value, path);

    public static T Load<T>(string key, string path) => _current.Load<T>(key, path);

    public static T Load<T>(string key, string path, T defaultValue) => _current.Load(key, path, defaultValue);

    public static bool FileExists(string path) => _current.FileExists(path);

    public static bool KeyExists(string key, string path) => _current.KeyExists(key, path);

    public static void DeleteKey(string key, string path) => _current.DeleteKey(key, path);

    public static IReadOnlyList<string> GetKeys(string path) => _current.GetKeys(path);

    public static void DeleteFile(string path) => _current.DeleteFile(path);
}
