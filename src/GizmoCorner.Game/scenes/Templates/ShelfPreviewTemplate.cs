using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Stock;
using static GizmoCorner.Game.Scenes.Parts;
using static GizmoCorner.Game.Scenes.Templates.StockParts;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>
/// The see-through stand-in of a shelf during placement: the shelf's outline drawn in the shared preview
/// material (its colour tells free from blocked) and a trigger a little inside the shelf's volume, so a
/// shelf may stand flush against its neighbour but not inside it.
/// </summary>
public static class ShelfPreviewTemplate
{
    private const float Inset = 0.06f;

    public static SceneObject Build(string name, Material previewMaterial, int blockingLayers) =>
        BuildInto(new SceneObject(name), previewMaterial, blockingLayers);

    public static SceneObject BuildInto(SceneObject obj, Material previewMaterial, int blockingLayers)
    {
        obj.Layer = GameplayContext.PreviewLayer;
        float w = ShelfTemplate.Width, h = ShelfTemplate.Height, d = ShelfTemplate.Depth, s = ShelfTemplate.SignHeight;
        Box(obj, "Base", new Vector3(0f, 0.05f, 0f), new Vector3(w, 0.1f, d), previewMaterial);
        Box(obj, "SideL", new Vector3(-w / 2f + 0.025f, h / 2f, 0f), new Vector3(0.05f, h, d), previewMaterial);
        Box(obj, "SideR", new Vector3(w / 2f - 0.025f, h / 2f, 0f), new Vector3(0.05f, h, d), previewMaterial);
        Box(obj, "Back", new Vector3(0f, h / 2f, -d / 2f + 0.015f), new Vector3(w - 0.1f, h, 0.03f), previewMaterial);
        Box(obj, "Sign", new Vector3(0f, h + s / 2f, d / 2f - 0.05f), new Vector3(w, s, 0.06f), previewMaterial);
        foreach (float y in ShelfTemplate.BoardHeights)
            Box(obj, "Board", new Vector3(0f, y - 0.015f, 0.01f), new Vector3(w - 0.1f, 0.03f, d - 0.04f), previewMaterial);
        foreach (var part in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) part.CastShadows = false;

        Collider(obj, new Vector3(0f, h / 2f + Inset, 0f), new Vector3(w - 2 * Inset, h - 2 * Inset, d - 2 * Inset), trigger: true);
        obj.AddComponent<PreviewObjectValidChecker>().invalidLayers = blockingLayers;
        return obj;
    }

    /// <summary>The shared, see-through preview material.</summary>
    public static Material NewPreviewMaterial(Color start) => new(start, "ShelfPreview") { Unlit = true };
}
