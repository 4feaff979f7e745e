/*
 * Translates between the game's key enum and raylib's keyboard keys. One switch holds the main
 * pairing; at type initialization it is flattened into an array, so per-frame polling indexes by
 * key value instead of running the switch. The second pairings sit in a separate list, and
 * RaylibInputSource treats a game key as held when either its main or its extra window key is
 * down. It also inverts both tables to turn raylib's queued key presses back into game keys.
 */
using GizmoCorner.Engine.Input;
using Raylib_cs;

namespace GizmoCorner.Desktop.Input;

/// <summary>The game's keys and the window's keys that press them (a key may have a second one, e.g. the keypad).</summary>
public static class KeyMap
{
    /// <summary>Every key of the game except <see cref="Key.None"/>.</summary>
    public static readonly Key[] GameKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The main window key of each game key, indexed by the game key.</summary>
    public static readonly KeyboardKey[] Primary = BuildPrimary();

    /// <summary>Extra window keys that press a game key too.</summary>
    public static readonly (KeyboardKey Window, Key Game)[] Extra =
    {
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Kp0, Key.Alpha0), (KeyboardKey.Kp1, Key.Alpha1), (KeyboardKey.Kp2, Key.Alpha2),
        (KeyboardKey.Kp3, Key.Alpha3), (KeyboardKey.Kp4, Key.Alpha4), (KeyboardKey.Kp5, Key.Alpha5),
        (KeyboardKey.Kp6, Key.Alpha6), (KeyboardKey.Kp7, Key.Alpha7), (KeyboardKey.Kp8, Key.Alpha8),
        (KeyboardKey.Kp9, Key.Alpha9), (KeyboardKey.KpDecimal, Key.Period), (KeyboardKey.KpSubtract, Key.Minus),
    };

    /// <summary>
    /// Letters, digits and function keys map by offset, so both enums must keep those runs
    /// contiguous and in the same order: Key.C is 2 past Key.A and gives KeyboardKey.A + 2, which
    /// is C. A game key with no arm here falls through to Null without an error.
    /// </summary>
    public static KeyboardKey ToWindowKey(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Period => KeyboardKey.Period,
        Key.Comma => KeyboardKey.Comma,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.Insert => KeyboardKey.Insert,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Semicolon => KeyboardKey.Semicolon,
        Key.Apostrophe => KeyboardKey.Apostrophe,
        Key.Slash => KeyboardKey.Slash,
        Key.Backslash => KeyboardKey.Backslash,
        Key.LeftBracket => KeyboardKey.LeftBracket,
        Key.RightBracket => KeyboardKey.RightBracket,
        Key.Grave => KeyboardKey.Grave,
        _ => KeyboardKey.Null,
    };

    private static KeyboardKey[] BuildPrimary()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the highest enum value, not the count, so gaps in the numbering still index
        // safely: a highest value of 90 needs 91 slots. RaylibInputSource sizes its held-key array
        // from this length.
        var table = new KeyboardKey[keys.Max(k => (int)k) + 1];
        // Key.None is included and gets Null from the default arm; slots in numbering gaps stay at
        // zero, which is also Null.
        foreach (var k in keys) table[(int)k] = ToWindowKey(k);
        return table;
    }
}
