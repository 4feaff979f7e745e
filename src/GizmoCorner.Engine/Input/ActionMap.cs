namespace GizmoCorner.Engine.Input;

/// <summary>One action's keys and pad buttons. The first key is the one the words on screen name.</summary>
public sealed class ActionBinding
{
    public readonly string Id;
    public readonly string Label;
    /// <summary>False for actions whose keys are fixed (the keypad's digits): they are shown but not rebound.</summary>
    public readonly bool Rebindable;
    public readonly List<Key> Keys;
    public readonly List<PadButton> Pad;
    internal readonly Key[] DefaultKeys;

    public ActionBinding(string id, string label, Key[] keys, PadButton[]? pad = null, bool rebindable = true)
    {
        Id = id;
        Label = label;
        Rebindable = rebindable;
        DefaultKeys = keys;
        Keys = new List<Key>(keys);
        Pad = new List<PadButton>(pad ?? Array.Empty<PadButton>());
    }

    public Key PrimaryKey => Keys.Count > 0 ? Keys[0] : Key.None;
    public PadButton PrimaryPad => Pad.Count > 0 ? Pad[0] : PadButton.None;
}

/// <summary>
/// Every action the player can take, with its keys and pad buttons. Game code asks for actions, never
/// for keys, so a rebound key moves the action, the words on the buttons and the controls card together.
/// </summary>
public sealed class ActionMap
{
    private readonly List<ActionBinding> _actions = new();
    private readonly Dictionary<string, ActionBinding> _byId = new(StringComparer.Ordinal);

    /// <summary>Goes up on every change of a binding, so texts that name keys know to be written again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<ActionBinding> Actions => _actions;

    public ActionBinding Add(ActionBinding binding)
    {
        if (_byId.ContainsKey(binding.Id)) throw new ArgumentException($"The action '{binding.Id}' is there already.");
        _actions.Add(binding);
        _byId[binding.Id] = binding;
        Version++;
        return binding;
    }

    public ActionBinding? Find(string id) => _byId.GetValueOrDefault(id);

    public ActionBinding this[string id] =>
        _byId.TryGetValue(id, out var b) ? b : throw new KeyNotFoundException($"No action '{id}'.");

    /// <summary>The rebindable action other than <paramref name="exceptId"/> that uses the key, if any.</summary>
    public ActionBinding? UserOf(Key key, string? exceptId = null)
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            var a = _actions[i];
            if (a.Rebindable && a.Id != exceptId && a.Keys.Contains(key)) return a;
        }
        return null;
    }

    /// <summary>
    /// Gives the action this key as its only key. Refused (false, with the action that has it) when another
    /// action uses the key, or when the key is one the game keeps for itself.
    /// </summary>
    public bool TryRebind(string id, Key key, out ActionBinding? conflict)
    {
        conflict = null;
        var action = this[id];
        if (!action.Rebindable || key == Key.None) return false;
        conflict = UserOf(key, id);
        if (conflict != null) return false;
        if (action.Keys.Count == 1 && action.Keys[0] == key) return true;
        action.Keys.Clear();
        action.Keys.Add(key);
        Version++;
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            a.Keys.Clear();
            a.Keys.AddRange(a.DefaultKeys);
        }
        Version++;
    }

    /// <summary>Whether an action's keys differ from its defaults (settings only store those).</summary>
    public static bool IsDefault(ActionBinding a) => a.Keys.SequenceEqual(a.DefaultKeys);

    /// <summary>
    /// Puts stored keys back (swaps included). Unknown actions are skipped; a key that two actions claim goes
    /// to the first, and the other keeps its default when that is free.
    /// </summary>
    public void Restore(IReadOnlyDictionary<string, Key> keys)
    {
        var restored = new List<(ActionBinding Action, Key Key)>();
        foreach (var (id, key) in keys)
        {
            var a = Find(id);
            if (a == null || !a.Rebindable || key == Key.None) continue;
            a.Keys.Clear();
            restored.Add((a, key));
        }
        foreach (var (a, key) in restored)
        {
            if (UserOf(key, a.Id) == null) a.Keys.Add(key);
            else foreach (var d in a.DefaultKeys) if (UserOf(d, a.Id) == null) a.Keys.Add(d);
        }
        Version++;
    }

    // ---- queries over a frame of input ----

    public bool Held(InputState input, string id)
    {
        var a = Find(id);
        if (a == null) return false;
        for (int i = 0; i < a.Keys.Count; i++) if (input.GetKey(a.Keys[i])) return true;
        for (int i = 0; i < a.Pad.Count; i++) if (input.GetPadButton(a.Pad[i])) return true;
        return false;
    }

    public bool Down(InputState input, string id)
    {
        var a = Find(id);
        if (a == null) return false;
        for (int i = 0; i < a.Keys.Count; i++) if (input.GetKeyDown(a.Keys[i]) && !input.IsPressUsed(a.Keys[i])) return true;
        for (int i = 0; i < a.Pad.Count; i++) if (input.GetPadButtonDown(a.Pad[i]) && !input.IsPressUsed(a.Pad[i])) return true;
        return false;
    }

    /// <summary>Uses up this frame's presses of the action's keys and buttons (see <see cref="InputState.UsePress(Key)"/>).</summary>
    public void UsePresses(InputState input, string id)
    {
        var a = Find(id);
        if (a == null) return;
        for (int i = 0; i < a.Keys.Count; i++) if (input.GetKeyDown(a.Keys[i])) input.UsePress(a.Keys[i]);
        for (int i = 0; i < a.Pad.Count; i++) if (input.GetPadButtonDown(a.Pad[i])) input.UsePress(a.Pad[i]);
    }

    public bool Up(InputState input, string id)
    {
        var a = Find(id);
        if (a == null) return false;
        bool up = false;
        for (int i = 0; i < a.Keys.Count; i++)
        {
            if (input.GetKey(a.Keys[i])) return false;
            up |= input.GetKeyUp(a.Keys[i]);
        }
        for (int i = 0; i < a.Pad.Count; i++)
        {
            if (input.GetPadButton(a.Pad[i])) return false;
            up |= input.WasPadButtonReleased(a.Pad[i]);
        }
        return up;
    }
}

/// <summary>The game's action map, read against the frame's input as game code sees it (empty while paused).</summary>
public static class Actions
{
    private static ActionMap? _map;

    /// <summary>Makes the map a host starts with (the game registers its own); without one the map is empty.</summary>
    public static Func<ActionMap>? Factory { get; set; }

    /// <summary>The map in force, made on first use after each host's start.</summary>
    public static ActionMap Map
    {
        get => _map ??= Factory?.Invoke() ?? new ActionMap();
        set => _map = value;
    }

    /// <summary>Drops the map; the next use makes a fresh one.</summary>
    public static void Reset() => _map = null;

    public static bool Held(string id) => Map.Held(Input.Current, id);
    public static bool Down(string id) => Map.Down(Input.Current, id);
    public static bool Up(string id) => Map.Up(Input.Current, id);

    /// <summary>The word for the action's key on the device in use ("E", "Enter", "A").</summary>
    public static string KeyName(string id)
    {
        var a = Map.Find(id);
        if (a == null) return "?";
        if (Input.Current.LastDevice == InputDevice.Gamepad && a.PrimaryPad != PadButton.None) return KeyNames.Of(a.PrimaryPad);
        return KeyNames.Of(a.PrimaryKey);
    }

    /// <summary>The keyboard word for an action's key, whatever device was used last.</summary>
    public static string KeyboardName(string id) => KeyNames.Of(Map.Find(id)?.PrimaryKey ?? Key.None);
}
