using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>What the stock templates share beyond <see cref="Parts"/>: their colours, materials and the interactable set-up.</summary>
internal static class StockParts
{
    public static readonly Color Cardboard = Color.Hex("#c9a06b");
    public static readonly Color CardboardDark = Color.Hex("#a87f4c");
    public static readonly Color ShelfMetal = Color.Hex("#e9edf2");
    public static readonly Color ShelfFrame = Color.Hex("#5b6573");
    public static readonly Color Ink = Color.Hex("#2a2118");

    public static Material Mat(Color color, float emission = 0f) => new(color) { Emission = emission };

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
