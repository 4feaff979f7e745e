using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Settings;

/// <summary>
/// The player's settings, in a file of their own in the data folder (not in the saves: a new game keeps
/// them). Every change is applied at once through <see cref="Changed"/>; the file is written a moment later
/// (a slider dragged changes it every frame) and whenever the settings are closed or the scene ends.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 240, 0 };
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
    public const float MinSensitivity = 0.2f, MaxSensitivity = 4f;
    public const float MinFieldOfView = 55f, MaxFieldOfView = 100f;
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;
    /// <summary>Degrees the view turns per pixel of mouse at sensitivity 1 (a half turn is 1200 px).</summary>
    public const float DegreesPerPixel = 0.15f;

    public float MouseSensitivity = 1f;
    public bool InvertY;
    /// <summary>Look by dragging with the left button instead of a captured cursor (trackpads).</summary>
    public bool DragToLook;
    public float FieldOfView = 65f;
    public float MasterVolume = 1f;
    public float EffectsVolume = 1f;
    public float VoicesVolume = 1f;
    public bool Fullscreen;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool VSync = true;
    /// <summary>Frames per second at most; 0 is no cap.</summary>
    public int FrameCap = 60;
    public RenderScale RenderScale = RenderScale.Auto;
    public float UiScale = 1f;
    /// <summary>Action → key name, only for actions the player rebound.</summary>
    public Dictionary<string, string> Keys = new();

    /// <summary>Raised after every change, with the settings as they now stand.</summary>
    public static event Action<GameSettings>? Changed;

    /// <summary>Set when the file in use was damaged and the defaults took its place (the settings page says so).</summary>
    public static string? LoadWarning { get; private set; }

    private static GameSettings? _current;
    private static string? _loadedFrom;

    /// <summary>The settings of the data folder in use, read the first time they are asked for.</summary>
    public static GameSettings Current
    {
        get
        {
            string path = PathIn(DataFolder.PersistentDataPath);
            if (_current == null || _loadedFrom != path)
            {
                _dirty = false; // a change still unwritten belonged to the last host's folder, which is gone with it
                _current = Load(path, out bool damaged);
                _loadedFrom = path;
                LoadWarning = damaged ? "Your settings file was damaged, so the defaults are in use." : null;
            }
            return _current;
        }
    }

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The settings in that file; defaults when it is missing, and defaults with a warning when it is damaged.</summary>
    public static GameSettings Load(string path) => Load(path, out _);

    public static GameSettings Load(string path, out bool damaged)
    {
        var s = JsonFile.Read<GameSettings>(path, "settings", out damaged) ?? new GameSettings();
        s.Clamp();
        return s;
    }

    public void Save(string path) => JsonFile.Write(path, this);

    /// <summary>Seconds a change waits before it is written, so a drag writes the file once, not every frame.</summary>
    public const float SaveDelay = 0.3f;

    private static bool _dirty;
    private static float _changedAt;

    /// <summary>Applies the settings as they now stand and marks them to be written.</summary>
    public static void Commit()
    {
        var s = Current;
        s.Clamp();
        _dirty = true;
        _changedAt = Engine.Time.Clock.RealTime;
        Changed?.Invoke(s);
    }

    /// <summary>Writes changed settings once they have stood still for <see cref="SaveDelay"/>.</summary>
    public static void SaveIfDue()
    {
        if (_dirty && Engine.Time.Clock.RealTime - _changedAt >= SaveDelay) Flush();
    }

    /// <summary>Writes changed settings now.</summary>
    public static void Flush()
    {
        if (!_dirty || _current == null || _loadedFrom == null) return;
        _dirty = false;
        try { _current.Save(_loadedFrom); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Platform.Log.Warning("The settings could not be saved: " + e.Message);
            // Kept, and written again at the next save point (or change), not every frame.
            _dirty = true;
            _changedAt = float.MaxValue;
        }
    }

    /// <summary>Everything back to its default, keys included.</summary>
    public static void ResetToDefaults()
    {
        var fresh = new GameSettings { Keys = new Dictionary<string, string>() };
        CopyInto(fresh, Current);
        Actions.Map.ResetToDefaults();
        Commit();
    }

    /// <summary>Copies the key bindings in force into the settings (only the rebound ones) and commits.</summary>
    public static void StoreBindings(ActionMap map)
    {
        var keys = Current.Keys;
        keys.Clear();
        foreach (var a in map.Actions)
            if (a.Rebindable && !ActionMap.IsDefault(a) && a.PrimaryKey != Key.None) keys[a.Id] = a.PrimaryKey.ToString();
        Commit();
    }

    public Dictionary<string, Key> KeyBindings()
    {
        var result = new Dictionary<string, Key>();
        foreach (var (id, name) in Keys)
            if (Enum.TryParse<Key>(name, out var key) && key != Key.None) result[id] = key;
        return result;
    }

    /// <summary>Values out of range (a hand-edited file) are brought back inside it.</summary>
    public void Clamp()
    {
        MouseSensitivity = Finite(MouseSensitivity, 1f, MinSensitivity, MaxSensitivity);
        FieldOfView = Finite(FieldOfView, 65f, MinFieldOfView, MaxFieldOfView);
        MasterVolume = Finite(MasterVolume, 1f, 0f, 1f);
        EffectsVolume = Finite(EffectsVolume, 1f, 0f, 1f);
        VoicesVolume = Finite(VoicesVolume, 1f, 0f, 1f);
        UiScale = Finite(UiScale, 1f, MinUiScale, MaxUiScale);
        if (Array.IndexOf(FrameCaps, FrameCap) < 0) FrameCap = 60;
        WindowWidth = Math.Clamp(WindowWidth, 640, 7680);
        WindowHeight = Math.Clamp(WindowHeight, 360, 4320);
        if (!Enum.IsDefined(RenderScale)) RenderScale = RenderScale.Auto;
        Keys ??= new Dictionary<string, string>();
    }

    private static float Finite(float v, float fallback, float min, float max) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    private static void CopyInto(GameSettings from, GameSettings to)
    {
        to.MouseSensitivity = from.MouseSensitivity;
        to.InvertY = from.InvertY;
        to.DragToLook = from.DragToLook;
        to.FieldOfView = from.FieldOfView;
        to.MasterVolume = from.MasterVolume;
        to.EffectsVolume = from.EffectsVolume;
        to.VoicesVolume = from.VoicesVolume;
        to.Fullscreen = from.Fullscreen;
        to.WindowWidth = from.WindowWidth;
        to.WindowHeight = from.WindowHeight;
        to.VSync = from.VSync;
        to.FrameCap = from.FrameCap;
        to.RenderScale = from.RenderScale;
        to.UiScale = from.UiScale;
        to.Keys = from.Keys;
    }
}
