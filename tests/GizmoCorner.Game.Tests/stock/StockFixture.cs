/*
 * Builds the objects the stock tests work on: a floor, crate and shelf templates made from the
 * catalogue, and a bare shelf wired by hand. Hold puts an object into the carried state by writing
 * the static fields of MyHelper directly, so it needs an active scene when no "Hands" object
 * exists yet. Shelf gives each stack point a FillCounter, and Fills later adds those counters up.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>Small pieces the stock tests build their scenes from.</summary>
internal static class StockFixture
{
    public static readonly AudioClip PlaceClip = new("item_place");

    /// <summary>A floor slab on the "Floor" layer, its top at y = 0.</summary>
    public static SceneObject Floor(Scene scene)
    {
        var floor = scene.Create("Floor");
        floor.LayerName = "Floor";
        // The slab is 0.1 thick, so a centre at -0.05 puts its top face at -0.05 + 0.05 = 0.
        floor.Node.Position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.1f, 60f);
        return floor;
    }

    public static SceneObject CrateTemplate(ItemType type)
    {
        var product = Catalogue.Get(type);
        return Scenes.Templates.CrateTemplate.Build(product, ItemTemplate.Build(product), new AudioClip("crate_pickup_tap"),
            new AudioClip("crate_lid_open"));
    }

    public static SceneObject ShelfTemplate(ItemType type, Material? preview = null) =>
        Scenes.Templates.ShelfTemplate.Build(Catalogue.Get(type), ItemTemplate.Build(Catalogue.Get(type)), PlaceClip,
            preview ?? new Material(Color.Green), Scenes.Gameplay.StockBuilder.BlockingLayers());

    /// <summary>What the detector's pick-up leaves behind: the crate in the hands, kinematic.</summary>
    public static void Hold(Interactable held)
    {
        // An existing "Hands" object is reused, so repeated calls share one parent.
        var hands = SceneObject.FindWithName("Hands") ?? NewHands();
        held.GetComponent<Rigidbody>()!.IsKinematic = true;
        held.Node.SetParent(hands.Node, keepWorldPose: false);
        MyHelper.stackItem = held.Object;
        MyHelper._interactable = held;
        if (held is CrateInteractable crate)
        {
            // Only a crate sets the current crate and item list; holding a shelf box leaves both
            // as they were.
            MyHelper.currCrateInteractable = crate;
            MyHelper.itemList = crate.items;
        }
        if (held is ShelfBoxInteractable box) MyHelper.currShelfBoxInteractable = box;

        static SceneObject NewHands()
        {
            var scene = SceneManager.ActiveScene!;
            var hands = scene.Create("Hands");
            hands.Node.Position = new Vector3(0f, 1.2f, -2.4f);
            return hands;
        }
    }

    /// <summary>
    /// A bare shelf of <paramref name="slots"/> stack points in a row, each counting its fills and unfills.
    /// </summary>
    public static ShelfInteractable Shelf(Scene scene, ItemType type, int slots, string key = "KEY", int id = 1)
    {
        var obj = scene.Create("Shelf");
        obj.Tag = "Shelf";
        var itemParent = new SceneObject("Items", obj.Node);
        var holder = new SceneObject("Points", obj.Node);
        var shelf = new ShelfInteractable
        {
            _interactableType = InteractableType.Shelf,
            _itemType = type,
            _clip = PlaceClip,
            _KEY = key,
            shelfUniqueID = id,
            itemParent = itemParent.Node,
            itemPrefab = ItemTemplate.Build(Catalogue.Get(type)),
        };
        for (int i = 0; i < slots; i++)
        {
            var p = new SceneObject("StackPoint " + i, holder.Node);
            // Points stand 0.2 apart along x at height 1: three slots give x = 0, 0.2 and 0.4.
            p.Node.LocalPosition = new Vector3(i * 0.2f, 1f, 0f);
            var point = p.AddComponent<StackPoint>();
            var counter = p.AddComponent<FillCounter>();
            // The callback is bound by method name, and nameof keeps that name in step if Filled
            // is renamed.
            SceneCall.Add(p, point.OnFill, counter, nameof(FillCounter.Filled));
            shelf._stackPoints.Add(point);
        }
        // Added last, so the fields and stack points are already filled in when the component
        // joins its object.
        obj.AddComponent(shelf);
        return shelf;
    }

    /// <summary>
    /// Each stack point must carry a FillCounter, as those made by Shelf do; a missing one ends in
    /// a null reference.
    /// </summary>
    public static int Fills(ShelfInteractable shelf) => shelf._stackPoints.Sum(p => p.GetComponent<FillCounter>()!.Count);
}

/// <summary>Stands for a scene author's callback on a stack point.</summary>
public sealed class FillCounter : Behaviour
{
    public int Count;
    public void Filled() => Count++;
}
