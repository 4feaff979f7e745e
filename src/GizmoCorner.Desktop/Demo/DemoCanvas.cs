/*
 * Builds a widget tree under one canvas object and wires its two controls straight to the room: a
 * button press runs the action the caller passes in, and the slider writes to the sun's light. The
 * look surface goes in first and is handed back, because DemoRoomScene needs it to feed drags to
 * the camera. Nothing here updates per frame; after the build, the widgets' own events do the
 * work.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Demo;

/// <summary>The demo room's screen layer: a title, a crosshair made of widgets, a hint, a button and a light slider.</summary>
internal static class DemoCanvas
{
    public const string Title = "Gizmo Corner — demo room";

    /// <summary>Builds the canvas; returns its look area (the drag surface behind every other widget).</summary>
    public static TouchField Build(Scene scene, Light sun, Action dropCrate)
    {
        var root = scene.Create("DemoCanvas");
        root.AddComponent<Canvas>();

        // Made before its siblings and stretched over the whole canvas, so the widgets added later
        // lie in front of it and a drag that starts on bare screen lands here.
        var lookArea = new SceneObject("LookArea", root.Node);
        lookArea.AddComponent<RectNode>().Stretch();
        var field = lookArea.AddComponent<TouchField>();

        var titleBar = Widget(root, "TitleBar", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(820, 84));
        var bar = titleBar.AddComponent<Image>();
        bar.Color = new Color(0.1f, 0.12f, 0.16f, 0.78f);
        bar.Rounded = 18;
        titleBar.AddComponent<CanvasGroup>().Alpha = 0.95f;
        Text(titleBar, "TitleText", Title, 46, Color.White, bold: true);

        // Anchored at the exact middle because LookOutliner casts its ray through viewport point
        // (0.5, 0.5); moving the dot would make it point at something other than what gets
        // outlined.
        var cross = Widget(root, "Crosshair", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 14));
        var dot = cross.AddComponent<Image>();
        dot.Sprite = new Sprite("Crosshair", Color.White, IconShape.Circle);
        dot.Color = new Color(1, 1, 1, 0.9f);
        // Not a pointer target, otherwise the dot would take drags that begin mid-screen from the
        // look area.
        dot.RaycastTarget = false;

        var hint = Widget(root, "Hint", new Vector2(0f, 0f), new Vector2(32, 28), new Vector2(900, 60));
        var hintLabel = hint.AddComponent<Label>();
        hintLabel.Text = "W A S D walk · drag to look · E shoves what the dot is on";
        hintLabel.FontSize = 30;
        hintLabel.Alignment = TextAlignment.BottomLeft;
        hintLabel.Outline = true;

        var drop = Widget(root, "DropButton", new Vector2(1f, 0f), new Vector2(-32, 32), new Vector2(330, 96));
        var face = drop.AddComponent<Image>();
        face.Color = Color.Hex("#2e7d32");
        face.Rounded = 22;
        var button = drop.AddComponent<Button>();
        button.HoverColor = new Color(1.15f, 1.15f, 1.15f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        button.OnClick += dropCrate;
        // Laid out left to right inside the 330-wide button: the icon covers 22 to 78 and the
        // caption 90 to 320.
        var icon = Widget(drop, "Icon", new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(56, 56));
        // Widget has just added the RectNode, so this lookup cannot come back null.
        icon.GetComponent<RectNode>()!.Pivot = new Vector2(0f, 0.5f);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = new Sprite("Crate", Color.Hex("#ffcc80"), IconShape.Crate);
        iconImage.RaycastTarget = false;
        var caption = Widget(drop, "Caption", new Vector2(0f, 0f), new Vector2(90, 0), new Vector2(230, 96));
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = "Drop a crate";
        captionLabel.FontSize = 36;
        captionLabel.Bold = true;
        captionLabel.Alignment = TextAlignment.MiddleLeft;

        // Sits above the drop button, which covers 32 to 128 from the bottom edge; starting at 150
        // leaves a gap of 22. Within the 70-high row the label takes the top 34 and the slider the
        // bottom 30.
        var sliderRow = Widget(root, "LightRow", new Vector2(1f, 0f), new Vector2(-32, 150), new Vector2(330, 70));
        var sliderText = Widget(sliderRow, "LightLabel", new Vector2(0f, 1f), Vector2.Zero, new Vector2(330, 34));
        var lightLabel = sliderText.AddComponent<Label>();
        lightLabel.Text = "Sunlight";
        lightLabel.FontSize = 28;
        lightLabel.Alignment = TextAlignment.TopLeft;
        lightLabel.Outline = true;
        var sliderBox = Widget(sliderRow, "LightSlider", new Vector2(0f, 0f), new Vector2(0, 0), new Vector2(330, 30));
        var slider = sliderBox.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1.2f;
        // Starts from the light's present intensity, so the handle matches the room. The handler
        // is attached after this, so setting the start value does not go through it.
        slider.Value = sun.Intensity;
        slider.OnValueChanged += v => sun.Intensity = v;
        return field;
    }

    /// <summary>A child widget pinned to one point of its parent (the pivot at the same point).</summary>
    private static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // Offsets count right and up from the anchor, so a corner widget needs signs that point
        // inwards: the button at (1, 0) with (-32, 32) ends 32 units from the right and bottom
        // edges.
        var o = new SceneObject(name, parent.Node);
        o.AddComponent<RectNode>().SetAnchored(anchor, offset, size);
        return o;
    }

    private static void Text(SceneObject parent, string name, string text, float size, Color color, bool bold)
    {
        // The label gets its own stretched child, so it takes its size from the parent.
        var o = new SceneObject(name, parent.Node);
        o.AddComponent<RectNode>().Stretch();
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
    }
}
