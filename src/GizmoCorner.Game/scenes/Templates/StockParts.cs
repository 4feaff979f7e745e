using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>The small pieces the stock templates are built from: coloured boxes, signs, outlines.</summary>
internal static class StockParts
{
    public static readonly Color Cardboard = Color.Hex("#c9a06b");
    public static readonly Color CardboardDark = Color.Hex("#a87f4c");
    public static readonly Color ShelfMetal = Color.Hex("#e9edf2");
    public static readonly Color ShelfFrame = Color.Hex("#5b6573");
    public static readonly Color Ink = Color.Hex("#2a2118");

    public static Material Mat(Color color, float emission = 0f) => new(color) { Emission = emission };

    /// <summary>A child holding one primitive, its centre at <paramref name="center"/> in the parent's space.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Primitive shape, Vector3 center, Vector3 size, Material material)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = center;
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        return r;
    }

    public static MeshRenderer Box(SceneObject parent, string name, Vector3 center, Vector3 size, Material material) =>
        Part(parent, name, Primitive.Box, center, size, material);

    public static BoxCollider Collider(SceneObject obj, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>Text on a surface, reading from the side its node's +Z faces.</summary>
    public static Label3D Sign(SceneObject parent, string name, string text, Vector3 at, Quaternion rotation, float size, Color color)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = at;
        obj.Node.LocalRotation = rotation;
        var label = obj.AddComponent<Label3D>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>What the detector may focus: tag, layer, the outline effect and its handler.</summary>
    public static void MakeInteractable(SceneObject obj, string tag)
    {
        obj.Tag = tag;
        obj.Layer = GameplayContext.InteractableLayer;
        var outline = obj.AddComponent<OutlineEffect>();
        obj.AddComponent<InteractableOutline>().itemOutline = outline;
    }

    /// <summary>Dark ink on light colours, white on dark ones.</summary>
    public static Color TextOn(Color background) =>
        0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 0.6f ? Ink : Color.White;
}
