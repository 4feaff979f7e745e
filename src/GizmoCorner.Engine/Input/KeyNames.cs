/*
 * Maps each key or pad button to the short text shown to the player, through two overloads of one
 * pure lookup. Actions.KeyName picks the overload by the device used last, while
 * Actions.KeyboardName uses the keyboard one.
 */
namespace GizmoCorner.Engine.Input;

/// <summary>How keys and pad buttons are written on buttons, hints and the controls card.</summary>
public static class KeyNames
{
    /// <summary>
    /// The ranges rely on the order of the Key enum. A digit's text is its distance from Alpha0, so
    /// Alpha7 gives "7" and not "Alpha7". Keys without an arm of their own, such as Tab or Home,
    /// fall through to their enum name.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "—",
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.Backspace => "Backspace",
        Key.Delete => "Delete",
        Key.LeftShift => "Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Period => ".",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>
    /// None and undefined values give a dash here, whereas an undefined Key would show its number.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Back => "Back",
        PadButton.Start => "Start",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        PadButton.LeftStick => "Left Stick",
        PadButton.RightStick => "Right Stick",
        _ => "—",
    };
}
