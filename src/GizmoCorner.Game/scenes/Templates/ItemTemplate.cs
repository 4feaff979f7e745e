/*
 * Builds the scene object of one product unit from its ProductSpec. Build sets up the Item data, a
 * box collider and the main mesh from the product's look, then hands the same node to AddDetail,
 * which picks accent parts by item type. Both work in the node's local space, where y = 0 is the
 * underside, y = Height the top and z = Depth / 2 the front.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Core;
using static GizmoCorner.Game.Scenes.Parts;
using static GizmoCorner.Game.Scenes.Templates.StockParts;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>
/// One product unit: its catalogue shape and colour with a detail of its own. The node stands on its
/// bottom centre, front towards +Z, so it sits on a stack point or a crate's floor as it is.
/// </summary>
public static class ItemTemplate
{
    public static SceneObject Build(ProductSpec product)
    {
        var look = product.Look;
        var obj = new SceneObject("Item " + product.ItemId) { Tag = "Item", Layer = GameplayContext.ItemLayer };
        var item = obj.AddComponent<Item>();
        item.itemID = product.ItemId;
        item.itemName = product.ItemName;

        var size = new Vector3(look.Width, look.Height, look.Depth);
        // Half the height lifts collider and mesh together so the underside lies at y = 0: a
        // Height of 0.2 puts the centre at 0.1.
        var center = new Vector3(0f, look.Height / 2f, 0f);
        Collider(obj, center, size);

        var body = Mat(look.Body);
        var accent = Mat(look.Accent);
        var main = obj.AddComponent<MeshRenderer>();
        main.Shape = look.Shape;
        // A sphere takes Width on all three axes to stay round, while the collider keeps the full
        // size.
        main.Size = look.Shape == Primitive.Sphere ? new Vector3(look.Width) : size;
        main.Offset = center;
        main.SharedMaterial = body;
        AddDetail(obj, product.Type, look, accent);
        return obj;
    }

    private static void AddDetail(SceneObject obj, ItemType type, ProductLook look, Material accent)
    {
        float w = look.Width, h = look.Height, d = look.Depth;
        switch (type)
        {
            case ItemType.Headphones_Cat:
                // Half of the ear's 0.04 height is 0.02, so it stands on the top face instead of
                // sinking into it.
                Box(obj, "EarL", new Vector3(-w * 0.3f, h + 0.02f, 0f), new Vector3(0.04f, 0.04f, 0.03f), accent);
                Box(obj, "EarR", new Vector3(w * 0.3f, h + 0.02f, 0f), new Vector3(0.04f, 0.04f, 0.03f), accent);
                // Front details sit half their depth beyond d / 2: 0.003 for a 0.006 slab, which
                // keeps its front clear of the body's surface.
                Box(obj, "Cushion", new Vector3(0f, h * 0.45f, d / 2f + 0.003f), new Vector3(w * 0.7f, h * 0.45f, 0.006f), accent);
                break;
            case ItemType.Wireless_Headphones:
                Box(obj, "Band", new Vector3(0f, h * 0.9f, d / 2f + 0.003f), new Vector3(w * 0.8f, 0.02f, 0.006f), accent);
                // A cylinder's axis runs along Y; the quarter turn about X points it along Z, so
                // the cup's round end faces front.
                Part(obj, "CupL", Primitive.Cylinder, new Vector3(-w * 0.3f, h * 0.4f, d / 2f + 0.004f), new Vector3(0.06f, 0.008f, 0.06f), accent)
                    .Node.LocalRotation = MathX.Euler(90f, 0f, 0f);
                Part(obj, "CupR", Primitive.Cylinder, new Vector3(w * 0.3f, h * 0.4f, d / 2f + 0.004f), new Vector3(0.06f, 0.008f, 0.06f), accent)
                    .Node.LocalRotation = MathX.Euler(90f, 0f, 0f);
                break;
            case ItemType.Nixtrox_Handfree:
            case ItemType.Nexpod:
                Part(obj, "Cap", Primitive.Cylinder, new Vector3(0f, h + 0.004f, 0f), new Vector3(w * 0.72f, 0.008f, w * 0.72f), accent);
                break;
            case ItemType.Smartwatch:
                Box(obj, "Strap", new Vector3(0f, w / 2f, 0f), new Vector3(w * 0.42f, w * 1.35f, w * 0.3f), accent);
                break;
            case ItemType.Gaming_Controller:
                // Centred on the top face, so the lower half of each ball is sunk in the body.
                Part(obj, "StickL", Primitive.Sphere, new Vector3(-w * 0.25f, h, 0f), new Vector3(0.03f), accent);
                Part(obj, "StickR", Primitive.Sphere, new Vector3(w * 0.25f, h, 0f), new Vector3(0.03f), accent);
                break;
            case ItemType.Gaming_Keyboard:
                Box(obj, "Keys", new Vector3(0f, h + 0.003f, 0f), new Vector3(w * 0.9f, 0.006f, d * 0.75f), accent);
                break;
            case ItemType.Gamestation5:
                Box(obj, "Stripe", new Vector3(0f, h * 0.5f, d / 2f + 0.003f), new Vector3(w * 0.85f, h * 0.15f, 0.006f), accent);
                break;
            // A type without a case of its own lands here too.
            default:
                // Phones, tablets, covers, chargers: a coloured face (screen or print) on the front.
                Box(obj, "Face", new Vector3(0f, h / 2f, d / 2f + 0.002f), new Vector3(w * 0.82f, h * 0.8f, 0.004f), accent);
                break;
        }
    }
}
