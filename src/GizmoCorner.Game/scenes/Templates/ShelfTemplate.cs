using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Stock;
using static GizmoCorner.Game.Scenes.Parts;
using static GizmoCorner.Game.Scenes.Templates.StockParts;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>
/// A shelf unit for one product: four boards with a row of stack points each, a header sign in the
/// product's colour, two standing points and the customers' area in front, and its own placement preview.
/// The node stands on the floor at the unit's centre; its front (+Z) faces the aisle.
/// </summary>
public static class ShelfTemplate
{
    public const string SaveKeyPrefix = "SHELF_";
    public const string PriceTagMountName = "PriceTagMount";

    public const float Width = 1.7f;
    public const float Depth = 0.5f;
    public const float Height = 1.9f;
    public const float SignHeight = 0.3f;
    public static readonly float[] BoardHeights = { 1.40f, 0.98f, 0.56f, 0.14f };
    private const float Board = 0.03f;
    private const float Side = 0.05f;
    private const int MaxPerBoard = 8;
    private const float StandOff = 0.75f;
    private const float BodyInset = 0.04f;

    public static SceneObject Build(ProductSpec product, SceneObject itemTemplate, AudioClip placeClip,
        Material previewMaterial, int previewBlockingLayers)
    {
        var obj = new SceneObject("Shelf " + product.ItemId);
        MakeInteractable(obj, "Shelf");
        Collider(obj, new Vector3(0f, (Height + SignHeight) / 2f, 0f), new Vector3(Width, Height + SignHeight, Depth));

        var body = BuildBody(obj, product);
        // The frame and its stock stand still but for a pick now and then: drawn as one mesh meanwhile.
        body.AddComponent<StaticMeshGroup>();
        var itemParent = new SceneObject("Items", body.Node);
        var stackPoints = BuildStackPoints(body, product.Look);

        var mount = new SceneObject(PriceTagMountName, body.Node);
        mount.Node.LocalPosition = new Vector3(0f, BoardHeights[1] - 0.075f, Depth / 2f + 0.02f);

        for (int i = 0; i < 2; i++)
        {
            var point = new SceneObject("CustomerPoint " + i, obj.Node);
            point.Node.LocalPosition = new Vector3(i == 0 ? -0.45f : 0.45f, 0f, Depth / 2f + StandOff);
            point.Node.LocalRotation = MathX.Euler(0f, 180f, 0f); // facing the shelf
            point.AddComponent<CustomerPoint>();
        }

        var area = new SceneObject("InteractionArea", obj.Node);
        area.Node.LocalPosition = new Vector3(0f, 0.9f, Depth / 2f + StandOff);
        Collider(area, Vector3.Zero, new Vector3(Width + 0.2f, 1.8f, 1.0f), trigger: true);
        area.SetActive(false); // switched on once the shelf holds something

        var preview = ShelfPreviewTemplate.BuildInto(new SceneObject("Preview", obj.Node), previewMaterial, previewBlockingLayers);
        preview.SetActive(false);

        var shelf = obj.AddComponent<ShelfInteractable>();
        shelf._interactableType = InteractableType.Shelf;
        shelf._itemType = product.Type;
        shelf._clip = placeClip;
        shelf._KEY = SaveKeyPrefix;
        shelf._stackPoints = stackPoints;
        shelf.itemParent = itemParent.Node;
        shelf.itemPrefab = itemTemplate;
        shelf.interactionArea = area;
        shelf._root = body;
        shelf.shelfPreview = preview;
        area.AddComponent<CustomerInteractionArea>()._shelf = shelf;

        // A stocked slot opens the customers' area (after the shelf's short delay).
        for (int i = 0; i < stackPoints.Count; i++)
            SceneCall.Add(stackPoints[i].Object, stackPoints[i].OnFill, shelf, nameof(ShelfInteractable.EnableInteractionArea));
        return obj;
    }

    /// <summary>How many items one board holds: as many as fit side by side, 2 to 8.</summary>
    public static int PerBoard(ProductLook look) =>
        Math.Clamp((int)MathF.Floor((Width - 2 * Side - 0.1f) / (look.Width * 1.35f)), 2, MaxPerBoard);

    private static SceneObject BuildBody(SceneObject shelf, ProductSpec product)
    {
        var body = new SceneObject("Body", shelf.Node) { Layer = GameplayContext.ObstacleLayer };
        // A little inside the shelf's own collider, so the view ray meets the shelf (tagged) before its body.
        Collider(body, new Vector3(0f, Height / 2f, 0f), new Vector3(Width - BodyInset, Height - BodyInset, Depth - BodyInset));

        var frame = Mat(ShelfFrame);
        var metal = Mat(ShelfMetal);
        var accent = Mat(product.Look.Body);
        float hw = Width / 2f, hd = Depth / 2f;
        Box(body, "Base", new Vector3(0f, 0.05f, 0f), new Vector3(Width, 0.1f, Depth), frame);
        Box(body, "Back", new Vector3(0f, Height / 2f, -hd + 0.015f), new Vector3(Width - 2 * Side, Height, 0.03f), metal);
        Box(body, "SideL", new Vector3(-hw + Side / 2f, Height / 2f, 0f), new Vector3(Side, Height, Depth), frame);
        Box(body, "SideR", new Vector3(hw - Side / 2f, Height / 2f, 0f), new Vector3(Side, Height, Depth), frame);
        Box(body, "Top", new Vector3(0f, Height - 0.02f, 0f), new Vector3(Width, 0.04f, Depth), frame);
        for (int i = 0; i < BoardHeights.Length; i++)
        {
            float y = BoardHeights[i];
            Box(body, "Board " + i, new Vector3(0f, y - Board / 2f, 0.01f), new Vector3(Width - 2 * Side, Board, Depth - 0.04f), metal);
            // The front rail in the product's colour, where price tags clip on.
            Box(body, "Rail " + i, new Vector3(0f, y - 0.035f, hd - 0.01f), new Vector3(Width - 2 * Side, 0.05f, 0.02f), accent);
        }

        var sign = Box(body, "Sign", new Vector3(0f, Height + SignHeight / 2f, hd - 0.05f), new Vector3(Width, SignHeight, 0.06f), accent);
        sign.SharedMaterial = Mat(product.Look.Body, 0.25f);
        Sign(body, "SignText", product.ItemName, new Vector3(0f, Height + SignHeight / 2f, hd - 0.018f), Quaternion.Identity,
            0.13f, TextOn(product.Look.Body));
        return body;
    }

    private static List<StackPoint> BuildStackPoints(SceneObject body, ProductLook look)
    {
        var points = new List<StackPoint>();
        var holder = new SceneObject("StackPoints", body.Node);
        int perBoard = PerBoard(look);
        float usable = Width - 2 * Side - 0.1f;
        float pitch = usable / perBoard;
        // Top board first, each board left to right as a customer sees it.
        for (int b = 0; b < BoardHeights.Length; b++)
        for (int i = 0; i < perBoard; i++)
        {
            var p = new SceneObject($"StackPoint {points.Count}", holder.Node);
            p.Node.LocalPosition = new Vector3(-usable / 2f + pitch * (i + 0.5f), BoardHeights[b], 0.02f);
            points.Add(p.AddComponent<StackPoint>());
        }
        return points;
    }
}
