using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// Presses the button on its object when the action's key goes down. Several buttons may share an action
/// (Enter confirms whichever panel is up): the one shown last wins, as it is the one on top. Keys are read
/// through the game's view of input, so nothing fires behind the pause menu.
/// </summary>
public sealed class ButtonShortcut : Behaviour
{
    private static readonly List<ButtonShortcut> Shown = new();
    private static readonly List<string> Fired = new();
    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    public string Action = "";
    private Button? _button;

    /// <summary>No shortcut fires while set (a key is being rebound: the next key is the new key, nothing else).</summary>
    public static bool Suspended;

    /// <summary>True when a shortcut of this action pressed a button in this frame.</summary>
    public static bool FiredThisFrame(string action) => Fired.Contains(action);

    protected internal override void OnEnable() => Shown.Add(this);
    protected internal override void OnDisable() => Shown.Remove(this);
    internal override void ResetForClone() => _button = null;

    /// <summary>Once per frame, before the game's updates: each action that went down clicks its top button.</summary>
    public static void DispatchAll()
    {
        Fired.Clear();
        if (Shown.Count == 0 || Suspended) return;
        Seen.Clear();
        for (int i = Shown.Count - 1; i >= 0; i--)
        {
            if (i >= Shown.Count) continue; // a click above hid some shortcuts
            var s = Shown[i];
            if (s.Action.Length == 0 || Seen.Contains(s.Action)) continue;
            var button = s._button is { IsAlive: true } ? s._button : s._button = s.GetComponent<Button>();
            if (button == null || !button.IsInteractable) continue;
            Seen.Add(s.Action);
            if (!Actions.Down(s.Action)) continue;
            Fired.Add(s.Action);
            // The press is this button's: another action on the same key does not act on it too.
            Actions.Map.UsePresses(Input.Input.Current, s.Action);
            button.SimulateClick();
        }
    }

    internal static void ResetAll()
    {
        Shown.Clear();
        Fired.Clear();
        Suspended = false;
    }
}

/// <summary>
/// Writes the keys of actions into a label: "{Interact}" becomes the bound key's name ("E", or "A" on a pad).
/// Whatever sets the label's text may use the tokens; they are written out late in every frame (after the
/// game's updates, before drawing), and again when a binding or the device changes.
/// </summary>
public sealed class KeyHintLabel : Behaviour
{
    private static readonly List<KeyHintLabel> Shown = new();
    private Label? _label;
    private Label3D? _label3D;
    private string _template = "";
    private string? _written;
    private int _version = -1;
    private InputDevice _device;

    protected internal override void OnEnable()
    {
        Shown.Add(this);
        Refresh();
    }

    protected internal override void OnDisable() => Shown.Remove(this);

    /// <summary>Sets a label's text with its keys written out at once (and again whenever they change).</summary>
    public static void Write(Label label, string template)
    {
        var hints = label.GetComponent<KeyHintLabel>();
        if (hints == null)
        {
            label.Text = KeyHints.Expand(template);
            return;
        }
        label.Text = template;
        hints._written = null;
        hints.Refresh();
    }

    public static void RefreshAll()
    {
        for (int i = 0; i < Shown.Count; i++) Shown[i].Refresh();
    }

    internal static void ResetAll() => Shown.Clear();

    internal override void ResetForClone()
    {
        _label = null;
        _label3D = null;
        _written = null;
        _version = -1;
    }

    private void Refresh()
    {
        _label ??= GetComponent<Label>();
        _label3D ??= _label == null ? GetComponent<Label3D>() : null;
        string? text = _label?.Text ?? _label3D?.Text;
        if (text == null) return;
        var device = Input.Input.Current.LastDevice;
        bool changed = !ReferenceEquals(text, _written);
        if (changed) _template = text;
        if (!changed && _version == Actions.Map.Version && _device == device) return;
        _version = Actions.Map.Version;
        _device = device;
        _written = KeyHints.Expand(_template);
        if (_label != null) _label.Text = _written;
        else if (_label3D != null) _label3D.Text = _written;
    }
}

public static class KeyHints
{
    /// <summary>Words that are not one action's key ("{Walk}": W A S D, or the left stick): keyboard words, pad words.</summary>
    public static readonly Dictionary<string, (Func<string> Keyboard, string Pad)> Phrases = new(StringComparer.Ordinal);

    /// <summary>Replaces each "{ActionId}" with the name of its key; text without braces comes back as it was.</summary>
    public static string Expand(string text)
    {
        if (text.IndexOf('{') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            string id = text.Substring(open + 1, close - open - 1);
            if (Phrases.TryGetValue(id, out var phrase))
                sb.Append(Input.Input.Current.LastDevice == InputDevice.Gamepad ? phrase.Pad : phrase.Keyboard());
            else if (Actions.Map.Find(id) != null) sb.Append(Actions.KeyName(id));
            else sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }
}
