using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>A price tag on the front of every shelf.</summary>
public static partial class StoreWindowBuilder
{
    /// <summary>
    /// Every shelf template, and every shelf already standing in the scene, gets a tag for its product on its
    /// mount. Shelves copied from a template later carry the tag with them.
    /// </summary>
    private static void AddPriceTags(GameplayContext ctx, Dictionary<ItemType, ItemScriptable> assets)
    {
        var shelves = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var spawner = ctx.ShelfSpawnerIfBuilt;
        if (spawner != null)
        {
            foreach (var record in spawner.shelfs)
                if (record?.shelfPrefab != null) shelves.Add(record.shelfPrefab);
            foreach (var shelf in spawner.preSpawnedShelfs)
                if (shelf != null) shelves.Add(shelf);
        }
        foreach (var root in ctx.Scene.Roots)
            foreach (var shelf in root.GetComponentsInChildren<ShelfInteractable>(includeInactive: true))
                shelves.Add(shelf.Object);
        foreach (var shelf in shelves)
        {
            var interactable = shelf.GetComponentInChildren<ShelfInteractable>(includeInactive: true);
            var mount = shelf.Node.FindDeep(PriceTagMountName);
            if (interactable == null || mount == null || mount.Find(PriceTagName) != null) continue;
            if (!assets.TryGetValue(interactable._itemType, out var asset)) continue;
            AddPriceTag(mount.Object, asset);
        }
    }

    /// <summary>A tag card on the mount, facing the way the mount faces; its label is kept by the tag's manager.</summary>
    public static PriceTagInteractable AddPriceTag(SceneObject mount, ItemScriptable asset)
    {
        var tag = new SceneObject(PriceTagName, mount.Node)
        {
            Tag = "PriceTag",
            Layer = GameplayContext.InteractableLayer,
        };
        var card = tag.AddComponent<MeshRenderer>();
        card.Shape = Primitive.Box;
        card.Size = new Vector3(0.26f, 0.12f, 0.012f);
        card.SharedMaterial = new Material(Color.Hex("#ffe14d"), "Price tag");
        Box(tag, "Stripe", new Vector3(0f, 0.049f, 0.0005f), new Vector3(0.26f, 0.022f, 0.013f), new Material(Color.Hex("#e03c31"), "Price tag stripe"));

        Sign(tag, "ProductName", asset.ItemName, new Vector3(0f, 0.049f, 0.007f), 0.018f, Color.White);
        var price = Sign(tag, "PriceLabel", "", new Vector3(0f, -0.012f, 0.007f), 0.062f, UiStyle.TextDark);

        var collider = tag.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.26f, 0.12f, 0.04f);
        var outline = tag.AddComponent<OutlineEffect>();
        outline.OutlineWidth = 0.008f;
        tag.AddComponent(new InteractableOutline { itemOutline = outline });
        var manager = tag.AddComponent(new PriceTagManager { _item = asset, _texts = new[] { price } });
        return tag.AddComponent(new PriceTagInteractable { _priceManager = manager });
    }
}
