using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Scenes;

/// <summary>The house style: the palette and the text sizes every panel and builder of the game uses.</summary>
public static class UiStyle
{
    public static readonly Color PanelBg = new(0.106f, 0.137f, 0.2f, 0.94f);
    public static readonly Color CardBg = new(0.15f, 0.196f, 0.278f, 1f);
    public static readonly Color CardBgLight = new(0.2f, 0.26f, 0.36f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = Color.Hex("#2f9bff");
    public static readonly Color Good = Color.Hex("#2ecc71");
    public static readonly Color Bad = Color.Hex("#e74c3c");
    public static readonly Color Warn = Color.Hex("#f5b82e");
    public static readonly Color Neutral = Color.Hex("#5d6b82");
    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Color.Hex("#aeb8c8");
    public static readonly Color TextDark = Color.Hex("#1b2333");
    /// <summary>A black veil: tracks of bars, rims, shadows behind text.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);
    /// <summary>The pause screen's veil over the store.</summary>
    public static readonly Color PauseVeil = new(0.02f, 0.03f, 0.06f, 0.72f);
    /// <summary>What covers a button that is locked for now.</summary>
    public static readonly Color LockedCover = new(0.07f, 0.09f, 0.13f, 0.96f);
    /// <summary>A warning printed on a light display.</summary>
    public static readonly Color AlertInk = Color.Hex("#c0262d");

    // The store's own colours, shared by the world and the screens: the trim yellow of the counter, the
    // facade and the signs; the blue of the counter and the wall bands; the warm white of the lamps.
    public static readonly Color StoreYellow = Color.Hex("#ffd23f");
    public static readonly Color StoreBlue = Color.Hex("#2f7de1");
    public static readonly Color LampWarm = Color.Hex("#fff3c4");
    /// <summary>Monitor casings and bezels.</summary>
    public static readonly Color Casing = Color.Hex("#1d2230");
    /// <summary>Money on a dark screen.</summary>
    public static readonly Color MoneyGlow = Color.Hex("#7dffa0");

    // The ordering app's light theme (the store window and the Manage lists), so it reads as a screen and
    // not as the heads-up display.
    public static readonly Color AppBg = Color.Hex("#eef2f7");
    public static readonly Color AppRow = Color.White;
    public static readonly Color AppText = TextDark;
    public static readonly Color AppMuted = Neutral;
    public static readonly Color AppTabIdle = Color.Hex("#dfe5ee");
    public static readonly Color AppTabHover = new(0.95f, 0.95f, 0.95f);
    public static readonly Color AppSidebarTab = Color.Hex("#26324a");
    public static readonly Color AppHighlight = new(1f, 1f, 1f, 0.10f);
    public static readonly Color AppBarSubtitle = Color.Hex("#dcecff");
    public static readonly Color AppPictureTile = Color.Hex("#1f2a3d");
    public static readonly Color AppLockChip = Color.Hex("#fff1d6");
    public static readonly Color AppLockText = Color.Hex("#a86a00");
    public static readonly Color AppOwnedChip = Color.Hex("#dff6e8");
    public static readonly Color AppOwnedText = Color.Hex("#1e8a4c");

    public const float Title = 46f;
    public const float Heading = 36f;
    public const float Body = 30f;
    public const float Small = 24f;
    public const float Rounded = 16f;
}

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
        if (text.Length > 0) Caption(obj, "Text", text, fontSize, TextAlignment.Center, textColor ?? UiStyle.Text, bold: true);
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
