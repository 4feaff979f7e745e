using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;
using static GizmoCorner.Game.Scenes.Parts;
using static GizmoCorner.Game.Scenes.Templates.StockParts;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>A flat-packed shelf: a long cardboard box with the product's band and name, light enough to carry.</summary>
public static class ShelfBoxTemplate
{
    public static readonly Vector3 Size = new(0.8f, 0.22f, 0.5f);

    public static SceneObject Build(ProductSpec product, SceneObject shelfTemplate, SceneObject previewTemplate)
    {
        var obj = new SceneObject("ShelfBox " + product.ItemId);
        MakeInteractable(obj, "Interactable");
        Collider(obj, new Vector3(0f, Size.Y / 2f, 0f), Size);
        // A flat-packed shelf unit's weight: dropped, it lands a step ahead rather than flying out of a window.
        obj.AddComponent<Rigidbody>().Mass = 20f;

        var mesh = new SceneObject("Mesh", obj.Node);
        Box(mesh, "Carton", new Vector3(0f, Size.Y / 2f, 0f), Size, Mat(Cardboard));
        var band = Mat(product.Look.Body);
        Box(mesh, "Band", new Vector3(0f, Size.Y / 2f, 0f), new Vector3(Size.X + 0.004f, Size.Y * 0.3f, Size.Z + 0.004f), band);
        Box(mesh, "Tape", new Vector3(0f, Size.Y + 0.001f, 0f), new Vector3(0.08f, 0.002f, Size.Z), Mat(CardboardDark));
        // Carried, the box's -Z side faces the player: the top label reads from there, the name is on both long sides.
        Sign(mesh, "Label", "SHELF - " + product.ItemName, new Vector3(0f, Size.Y * 0.2f, Size.Z / 2f + 0.004f),
            Quaternion.Identity, 0.035f, Ink);
        Sign(mesh, "LabelBack", "SHELF - " + product.ItemName, new Vector3(0f, Size.Y * 0.2f, -Size.Z / 2f - 0.004f),
            MathX.Euler(0f, 180f, 0f), 0.035f, Ink);
        Sign(mesh, "TopLabel", "SHELF\n" + product.ItemName, new Vector3(-0.2f, Size.Y + 0.003f, 0f),
            MathX.Euler(-90f, 180f, 0f), 0.045f, Ink);

        var box = obj.AddComponent<ShelfBoxInteractable>();
        box._interactableType = InteractableType.ShelfBox;
        box._itemType = product.Type;
        box.mesh = mesh;
        box.shelfPrefab = shelfTemplate;
        box.shelfPreviewPrefab = previewTemplate;
        box.itemSprite = ProductIcons.For(product.Type);
        return obj;
    }
}
