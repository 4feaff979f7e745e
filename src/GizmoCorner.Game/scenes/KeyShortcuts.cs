using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Scenes;

/// <summary>A key for an on-screen button, named on the button itself so rebinding changes the words too.</summary>
public static class KeyShortcuts
{
    /// <summary>The label <see cref="BindIcon"/> writes below an icon button.</summary>
    public const string KeyHintName = "KeyHint";

    /// <summary>The action's key presses the button; its caption becomes "Caption  [Key]".</summary>
    public static Button Bind(Button button, string action, string? caption = null)
    {
        button.Object.AddComponent<ButtonShortcut>().Action = action;
        var text = button.Object.Node.Find(UiKit.ButtonTextName)?.Object.GetComponent<Label>();
        if (text != null)
        {
            text.Text = (caption ?? text.Text) + "  [{" + action + "}]";
            text.Object.AddComponent<KeyHintLabel>();
        }
        return button;
    }

    /// <summary>For an icon button (the × of a window): the key pressing it, written just below it.</summary>
    public static Button BindIcon(Button button, string action)
    {
        button.Object.AddComponent<ButtonShortcut>().Action = action;
        var size = button.Object.GetComponent<RectNode>()?.SizeDelta ?? new Vector2(64, 64);
        var hint = UiKit.Label(button.Object, KeyHintName, "{" + action + "}", UiKit.Bottom, new Vector2(0, -30),
            new Vector2(Math.Max(size.X, 90), 26), UiStyle.Small - 6f, TextAlignment.Center, UiStyle.TextMuted, bold: true);
        hint.Object.AddComponent<KeyHintLabel>();
        return button;
    }

    /// <summary>A label whose "{Action}" tokens name the keys in force.</summary>
    public static Label Hints(Label label)
    {
        label.Object.AddComponent<KeyHintLabel>();
        return label;
    }
}
