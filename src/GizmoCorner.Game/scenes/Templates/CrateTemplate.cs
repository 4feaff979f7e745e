using System.Numerics;
using GizmoCorner.Engine.Animation;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;
using static GizmoCorner.Game.Scenes.Parts;
using static GizmoCorner.Game.Scenes.Templates.StockParts;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>
/// A cardboard delivery crate of one product, sized to hold its 12 items in a grid, with two top flaps
/// that the "Open" and "Close" clips fold out and back. The node stands on the crate's bottom centre.
/// </summary>
public static class CrateTemplate
{
    public const string SaveKeyPrefix = "CRATE_";
    private const float Wall = 0.02f;
    public const string FlapLeft = "FlapLeft";
    public const string FlapRight = "FlapRight";
    private const float FlapOpenAngle = 120f;
    private const float LidSwingTime = 0.35f;

    public static SceneObject Build(ProductSpec product, SceneObject itemTemplate, AudioClip pickupClip, AudioClip openCloseClip)
    {
        var look = product.Look;
        var layout = CrateLayout.For(look, ProductSpec.ItemsPerCrate);
        var inner = layout.Inner;
        var outer = inner + new Vector3(2 * Wall, Wall, 2 * Wall);

        var obj = new SceneObject("Crate " + product.ItemId);
        MakeInteractable(obj, "Interactable");
        Collider(obj, new Vector3(0f, (outer.Y + Wall) / 2f, 0f), outer + new Vector3(0f, Wall, 0f));
        var body = obj.AddComponent<Rigidbody>();
        // A full crate's weight: the drop's fixed push then sets it down a step ahead instead of across the store.
        body.Mass = 15f;

        var card = Mat(Cardboard);
        var cardDark = Mat(CardboardDark);
        var band = Mat(look.Body);
        var shell = new SceneObject("Shell", obj.Node);
        float hw = outer.X / 2f, hd = outer.Z / 2f, hh = outer.Y;
        Box(shell, "Bottom", new Vector3(0f, Wall / 2f, 0f), new Vector3(outer.X, Wall, outer.Z), cardDark);
        Box(shell, "Front", new Vector3(0f, hh / 2f, hd - Wall / 2f), new Vector3(outer.X, hh, Wall), card);
        Box(shell, "Back", new Vector3(0f, hh / 2f, -hd + Wall / 2f), new Vector3(outer.X, hh, Wall), card);
        Box(shell, "Left", new Vector3(-hw + Wall / 2f, hh / 2f, 0f), new Vector3(Wall, hh, outer.Z - 2 * Wall), card);
        Box(shell, "Right", new Vector3(hw - Wall / 2f, hh / 2f, 0f), new Vector3(Wall, hh, outer.Z - 2 * Wall), card);
        // A band of the product's colour round the crate tells crates apart from across the store.
        float bandH = Math.Min(0.06f, hh * 0.3f);
        Box(shell, "BandFront", new Vector3(0f, hh * 0.72f, hd + 0.002f), new Vector3(outer.X, bandH, 0.004f), band);
        Box(shell, "BandBack", new Vector3(0f, hh * 0.72f, -hd - 0.002f), new Vector3(outer.X, bandH, 0.004f), band);
        Sign(shell, "Label", product.ItemName, new Vector3(0f, hh * 0.38f, hd + 0.004f), Quaternion.Identity,
            Math.Clamp(outer.X / 9f, 0.035f, 0.06f), Ink);
        Sign(shell, "LabelBack", product.ItemName, new Vector3(0f, hh * 0.38f, -hd - 0.004f), MathX.Euler(0f, 180f, 0f),
            Math.Clamp(outer.X / 9f, 0.035f, 0.06f), Ink);

        // Two cardboard flaps hinged at the long sides: they fold out to the sides, never across the view.
        foreach (var (name, side) in new[] { (FlapLeft, -1f), (FlapRight, 1f) })
        {
            var hinge = new SceneObject(name, obj.Node);
            hinge.Node.LocalPosition = new Vector3(side * hw, hh, 0f);
            Box(hinge, "Flap", new Vector3(-side * hw / 2f, Wall / 2f, 0f), new Vector3(hw, Wall, outer.Z), card);
            Box(hinge, "Tape", new Vector3(-side * (hw - 0.02f), Wall + 0.001f, 0f), new Vector3(0.04f, 0.002f, outer.Z), band);
        }

        var items = new SceneObject("Items", obj.Node);
        var points = new SceneObject("SpawnPoints", obj.Node);
        var spawnPoints = new List<Node>();
        for (int i = 0; i < layout.Cells.Length; i++)
        {
            var p = new SceneObject("Slot " + i, points.Node);
            p.Node.LocalPosition = layout.Cells[i] + new Vector3(0f, Wall, 0f);
            spawnPoints.Add(p.Node);
        }

        var player = obj.AddComponent<ClipPlayer>();
        player.Add(LidClip("Open", 0f, FlapOpenAngle)).Add(LidClip("Close", FlapOpenAngle, 0f));
        player.CurrentClip = "Close";

        var crate = obj.AddComponent<CrateInteractable>();
        crate._interactableType = InteractableType.Crate;
        crate._itemType = product.Type;
        crate._clip = pickupClip;
        crate._openCloseClip = openCloseClip;
        crate.spawnPoints = spawnPoints;
        crate._animation = player;
        crate.itemPrefab = itemTemplate;
        crate._parent = items.Node;
        crate.totalItemsToSpawn = ProductSpec.ItemsPerCrate;
        crate._KEY = SaveKeyPrefix;
        crate.itemSprite = ProductIcons.For(product.Type);
        return obj;
    }

    /// <summary>Both flaps swing between <paramref name="from"/> and <paramref name="to"/> degrees, outwards.</summary>
    private static AnimationClip LidClip(string name, float from, float to)
    {
        var clip = new AnimationClip(name, LidSwingTime);
        clip.Track(FlapLeft).Rotation(0f, MathX.Euler(0f, 0f, from)).Rotation(LidSwingTime, MathX.Euler(0f, 0f, to));
        clip.Track(FlapRight).Rotation(0f, MathX.Euler(0f, 0f, -from)).Rotation(LidSwingTime, MathX.Euler(0f, 0f, -to));
        return clip;
    }
}

/// <summary>How a crate packs its items: the inner size and each item's place, front rows first, bottom layer first.</summary>
public readonly record struct CrateLayout(Vector3 Inner, Vector3[] Cells)
{
    private const float Gap = 1.18f;
    private static readonly Vector3 MinInner = new(0.36f, 0.16f, 0.28f);

    public static CrateLayout For(ProductLook look, int count)
    {
        float w = look.Width, h = look.Height, d = look.Depth;
        int bestCols = count, bestRows = 1, bestLayers = 1;
        float bestScore = float.MaxValue;
        for (int layers = 1; layers <= 3; layers++)
        for (int rows = 1; rows <= count; rows++)
        {
            if (count % (layers * rows) != 0) continue;
            int cols = count / (layers * rows);
            var size = new Vector3(cols * w * Gap, layers * h, rows * d * Gap);
            // As compact as can be carried: the longest side counts, and stacking costs a little.
            float score = MathF.Max(size.X, MathF.Max(size.Y * 1.6f, size.Z)) * (1f + 0.12f * (layers - 1));
            if (score < bestScore) { bestScore = score; bestCols = cols; bestRows = rows; bestLayers = layers; }
        }
        // Head room for what sticks out of an item (ears, sticks, caps).
        var inner = Vector3.Max(new Vector3(bestCols * w * Gap, bestLayers * h + 0.05f, bestRows * d * Gap), MinInner);
        var cells = new Vector3[count];
        float pitchX = inner.X / bestCols, pitchZ = inner.Z / bestRows;
        int i = 0;
        for (int layer = 0; layer < bestLayers; layer++)
        for (int row = 0; row < bestRows; row++)
        for (int col = 0; col < bestCols; col++)
            cells[i++] = new Vector3(-inner.X / 2f + pitchX * (col + 0.5f), layer * h, inner.Z / 2f - pitchZ * (row + 0.5f));
        return new CrateLayout(inner, cells);
    }
}
