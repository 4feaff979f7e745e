/*
 * Gives game code static access to one shared PreferencesStore. Calls go through the Current
 * getter, so one made before a store is set throws InvalidOperationException. No store is cached
 * elsewhere here, so a replacement takes effect with the next call.
 */
namespace GizmoCorner.Engine.Storage;

/// <summary>The game's preferences store. The host sets it; there is none before, so nothing writes to an unknown place.</summary>
public static class Prefs
{
    private static PreferencesStore? _current;

    public static PreferencesStore Current
    {
        get => _current ?? throw new InvalidOperationException("Prefs.Current has not been set by the host.");
        // Refusing null means that, once a store is set, the getter can no longer throw.
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    public static void Flush() => Current.Flush();
}
