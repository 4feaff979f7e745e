using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// Widget factory for the scene builders. Positions are in reference pixels (1920×1080) with Y up:
/// <c>Anchor</c> pins a widget to a point of its parent and <c>pos</c> is its offset from there
/// (top-right with (-20, -20) sits 20 px in from both edges).
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>The name of a button's caption, the child <see cref="Button"/> adds for its text.</summary>
    public const string ButtonTextName = "Text";

    /// <summary>The caption of a button made with a text.</summary>
    public static Label ButtonText(Button button) =>
        SceneLookup.Child(button.Object, ButtonTextName).GetComponent<Label>()!;

    /// <summary>A screen-space canvas as a root of the scene.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        obj.AddComponent<RectNode>().Stretch();
        scene.AddRoot(obj);
        return obj;
    }

    /// <summary>An empty rect that fills its parent: a layer or a container.</summary>
    public static SceneObject Layer(SceneObject parent, string name, bool active = true)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.AddComponent<RectNode>().Stretch();
        if (!active) obj.SetActive(false);
        return obj;
    }

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.AddComponent<RectNode>().SetAnchored(anchor, pos, size);
        return obj;
    }

    /// <summary>A rounded panel (a card or a window background).</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, float rounded = UiStyle.Rounded, bool active = true)
    {
        var obj = Rect(parent, name, anchor, pos, size);
        var img = obj.AddComponent<Image>();
        img.Color = color ?? UiStyle.PanelBg;
        img.Rounded = rounded;
        if (!active) obj.SetActive(false);
        return obj;
    }

    /// <summary>A full-screen tint that also catches clicks, so a window is modal; the cursor is free while it shows.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color? color = null, bool active = true)
    {
        var obj = Layer(parent, name, active);
        obj.AddComponent<Image>().Color = color ?? UiStyle.Dim;
        obj.AddComponent<GizmoCorner.Engine.Input.FreesCursor>();
        return obj;
    }

    /// <summary>A full-screen colour that only decorates: the pointer passes through it.</summary>
    public static SceneObject Fill(SceneObject parent, string name, Color color, bool active = true)
    {
        var obj = Layer(parent, name, active);
        var img = obj.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return obj;
    }

    public static Label Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize = UiStyle.Body, TextAlignment align = TextAlignment.Center, Color? color = null,
        bool bold = false, bool outline = false)
    {
        var obj = Rect(parent, name, anchor, pos, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color ?? UiStyle.Text;
        label.Bold = bold;
        label.Outline = outline;
        return label;
    }

    /// <summary>A label filling its parent.</summary>
    public static Label Caption(SceneObject parent, string name, string text, float fontSize = UiStyle.Body,
        TextAlignment align = TextAlignment.Center, Color? color = null, bool bold = false)
    {
        var obj = Layer(parent, name);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color ?? UiStyle.Text;
        label.Bold = bold;
        return label;
    }

    public static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, Sprite? sprite = null, float rounded = 0f)
    {
        var obj = Rect(parent, name, anchor, pos, size);
        var img = obj.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Sprite = sprite;
        img.Rounded = rounded;
        return img;
    }

    /// <summary>A rounded button with a caption; <paramref name="onClick"/> is bound to its click.</summary>
    public static Button Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, float fontSize = UiStyle.Body, Action? onClick = null, Color? textColor = null,
        bool active = true)
    {
        var obj = Rect(parent, name, anchor, pos, size);
        var img = obj.AddComponent<Image>();
        img.Color = color ?? UiStyle.Accent;
        img.Rounded = Math.Min(UiStyle.Rounded, size.Y / 2f);
        var button = obj.AddComponent<Button>();
        if (text.Length > 0) Caption(obj, ButtonTextName, text, fontSize, TextAlignment.Center, textColor ?? UiStyle.Text, bold: true);
        if (onClick != null) button.OnClick += onClick;
        if (!active) obj.SetActive(false);
        return button;
    }

    /// <summary>An image that only decorates: the pointer passes through it to whatever lies below.</summary>
    public static Image Decor(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, Sprite? sprite = null, float rounded = 0f)
    {
        var img = Image(parent, name, anchor, pos, size, color, sprite, rounded);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded panel that only decorates (a card behind labels, a chip, a banner): clicks pass through it.</summary>
    public static SceneObject DecorPanel(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, float rounded = UiStyle.Rounded, bool active = true)
    {
        var obj = Panel(parent, name, anchor, pos, size, color, rounded, active);
        obj.GetComponent<Image>()!.RaycastTarget = false;
        return obj;
    }

    /// <summary>A square icon drawn from a sprite in <paramref name="tint"/>; it ignores the pointer.</summary>
    public static Image Icon(SceneObject parent, string name, IconShape shape, Vector2 anchor, Vector2 pos, float size, Color tint) =>
        Decor(parent, name, anchor, pos, new Vector2(size, size), Color.White, new Sprite(name, tint, shape));

    /// <summary>A square icon button (+, −, ×, arrows) drawn from a sprite.</summary>
    public static Button IconButton(SceneObject parent, string name, IconShape shape, Vector2 anchor, Vector2 pos, float size,
        Color? color = null, Action? onClick = null)
    {
        var button = Button(parent, name, "", anchor, pos, new Vector2(size, size), color, onClick: onClick);
        Decor(button.Object, "Icon", Center, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f), Color.White, new Sprite(name, Color.White, shape));
        return button;
    }

    public static Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        float min, float max, float value, bool wholeNumbers = false)
    {
        var obj = Rect(parent, name, anchor, pos, size);
        var slider = obj.AddComponent<Slider>();
        // Widen first so the bounds never cross while they are set.
        slider.MaxValue = Math.Max(max, slider.MaxValue);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A horizontal progress bar: the track, and an image filled from the left.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color fill)
    {
        var track = DecorPanel(parent, name, anchor, pos, size, UiStyle.Shade, size.Y / 2f);
        var bar = Decor(track, "Fill", Left, Vector2.Zero, size, fill, rounded: size.Y / 2f);
        bar.Object.GetComponent<RectNode>()!.Stretch();
        bar.FillAmount = 0f;
        return bar;
    }
}
