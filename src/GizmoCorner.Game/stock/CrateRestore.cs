/*
 * Turns the saved crate records back into crates in the scene. Run walks the record keys once,
 * mends each record in memory, picks a position and passes the record to a crate through Restore;
 * that crate's Start later reads it and fills the crate. The positions given out so far sit in a
 * grid of cells that Run and FreeSpots share, so a spot must be added there before the next record
 * is looked at. At the end the id counter is raised and the spawner gets the new count.
 */
using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// Brings the saved crates back at start. Every record is checked first: its id comes from its key, a
/// position off the lot is replaced, crates that would stand inside each other are spread around the
/// delivery point, and no more than the store's limit are set out (the rest keep their records and come
/// out once there is room). A record that cannot be used stays in the file untouched.
/// </summary>
internal static class CrateRestore
{
    /// <summary>
    /// Must not be smaller than OverlapXZ: Overlaps searches one cell to each side, so a crate 0.55
    /// away has to lie in a neighbouring cell at the furthest.
    /// </summary>
    private const float CellSize = 0.7f;
    private const float OverlapXZ = 0.55f;
    private const float OverlapY = 0.5f;
    /// <summary>
    /// Both grid steps are wider than OverlapXZ, so crates on neighbouring spots of one layer do
    /// not count as overlapping.
    /// </summary>
    private const float SpotX = 0.8f;
    private const float SpotZ = 0.75f;
    private const int Layers = 3;
    private const int MaxRings = 24;
    private static readonly Vector3 SpotHalfSize = new(0.36f, 0.2f, 0.33f);

    public static void Run(CrateSpawner spawner)
    {
        string path = FilePathContainer.GetSavePathForCrateData();
        string file = Path.GetFileName(path);
        var mends = new SaveChecks.Mends(file);
        var keys = SaveFiles.GetKeys(path);
        var taken = new Dictionary<(int, int), List<Vector3>>();
        var ids = new HashSet<int>();
        var spots = new FreeSpots(spawner, taken);
        int setOut = 0, waiting = 0, maxId = 0;

        // Key order decides who gets the places: once the limit is reached, later records wait.
        for (int i = 0; i < keys.Count; i++)
        {
            var data = SaveFiles.Load<CrateData?>(keys[i], path, null);
            if (data == null) continue;
            var template = Template(spawner, data._itemType);
            var prefab = template?.GetComponent<CrateInteractable>();
            if (template == null || prefab == null)
            {
                mends.Add("_itemType", "name a product that has no crate; they stay in the file");
                continue;
            }
            // Adding to ids is part of the test, so of two keys that give the same id the first
            // wins and the second is skipped.
            if (SaveChecks.IdFromKey(keys[i], prefab._KEY) is not int id || !ids.Add(id))
            {
                mends.Add("crateID", "have a key that is no unused crate id; they stay in the file and are not set out");
                continue;
            }
            if (data.crateID != id)
            {
                mends.Add("crateID", "disagree with their key; the key's id is used");
                data.crateID = id;
            }
            // Taken before the limit is checked, so the ids of waiting crates count too.
            maxId = Math.Max(maxId, id);
            if (data.totalItems < 0 || data.totalItems > prefab.spawnPoints.Count)
            {
                mends.Add("totalItems", $"hold a count outside 0 to {prefab.spawnPoints.Count}; the nearest is used");
                data.totalItems = Math.Clamp(data.totalItems, 0, prefab.spawnPoints.Count);
            }

            // A negative limit acts as zero. A waiting record is not written here, so its mends
            // stay in memory.
            if (setOut >= Math.Max(0, spawner.maxCratesInStore))
            {
                waiting++;
                continue;
            }
            // Restored crates are set down a little above where they lay and settle.
            Vector3 at = data._position + new Vector3(0f, 1f, 0f);
            // The lot is checked against the saved position, the overlap against the raised one,
            // since taken holds raised positions.
            bool offLot = !SaveChecks.IsOnLot(data._position);
            if (offLot) mends.Add("_position", "lie outside the lot; they are set down by the delivery point");
            if (offLot || Overlaps(taken, at))
            {
                if (spots.Next() is not Vector3 spot)
                {
                    waiting++;
                    continue;
                }
                at = spot;
            }
            Add(taken, at);
            // The crate's Start adds the 1 back. Saved at height 0.2, a crate is placed at 1.2,
            // stored as 0.2 and put at 1.2 again; without this it would start one unit too high.
            data._position = at - new Vector3(0f, 1f, 0f);

            var crate = spawner.GetCratePrefab(data._itemType);
            var interactable = crate?.GetComponent<CrateInteractable>();
            if (crate == null || interactable == null) continue;
            crate.Node.Position = at;
            interactable.Restore(data);
            setOut++;
        }

        mends.Report();
        if (waiting > 0)
            Log.Warning($"Save file '{file}': {waiting} crates wait in their records and come out once there is room " +
                        $"(at most {spawner.maxCratesInStore} are set out, crates that would stand inside each other only where the floor is free).");
        // A new crate must never take the id (and so the record) of a saved one.
        if (PrefKeys.CrateUniqueID < maxId)
        {
            Log.Warning($"Preferences field 'CrateUniqueID' read {PrefKeys.CrateUniqueID}, below the saved crate {maxId}; it is {maxId} now.");
            PrefKeys.CrateUniqueID = maxId;
        }
        // Waiting crates count as well: 5 set out and 2 waiting give 7.
        spawner.RebuildCount(setOut + waiting);
    }

    private static SceneObject? Template(CrateSpawner spawner, Core.ItemType type)
    {
        foreach (var entry in spawner.crates)
            if (entry != null && entry._crateType == type && entry.cratePrefab != null) return entry.cratePrefab;
        return null;
    }

    /// <summary>
    /// Floor rather than a plain cast, which rounds towards zero and would merge the cells on both
    /// sides of it: X -0.1 belongs to cell -1, X 0.1 to cell 0.
    /// </summary>
    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>
    /// Two crates clash when their heights differ by less than 0.5 and their floor distance is
    /// under 0.55; squared lengths spare the root.
    /// </summary>
    private static bool Overlaps(Dictionary<(int, int), List<Vector3>> taken, Vector3 p)
    {
        var (cx, cz) = Cell(p);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!taken.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (var q in list)
                    if (Math.Abs(q.Y - p.Y) < OverlapY && new Vector2(q.X - p.X, q.Z - p.Z).LengthSquared() < OverlapXZ * OverlapXZ)
                        return true;
            }
        return false;
    }

    private static void Add(Dictionary<(int, int), List<Vector3>> taken, Vector3 p)
    {
        var cell = Cell(p);
        if (!taken.TryGetValue(cell, out var list)) taken[cell] = list = new List<Vector3>(2);
        list.Add(p);
    }

    /// <summary>Spots on a grid in square rings round the delivery point, in layers, inside the spread area.</summary>
    private sealed class FreeSpots(CrateSpawner spawner, Dictionary<(int, int), List<Vector3>> taken)
    {
        private int _ring, _index = -1, _layer;
        private readonly List<(int X, int Z)> _ringCells = new();
        private float? _height;

        /// <summary>
        /// Resumes behind the spot it last returned, as _ring and _index outlive the call. Passed
        /// spots are not tried again, which fits because taken only grows. Once ring 24 is used up,
        /// each further call returns null.
        /// </summary>
        public Vector3? Next()
        {
            var origin = (spawner.crateSpawnPos ?? spawner.Node).Position;
            _height ??= CrateHeight();
            while (_ring <= MaxRings)
            {
                if (_ringCells.Count == 0) FillRing();
                for (_index++; _index < _ringCells.Count * Layers; _index++)
                {
                    // One index covers cells and layers, the layers of a cell first: index 4 is
                    // cell 1, layer 1.
                    var (x, z) = _ringCells[_index / Layers];
                    _layer = _index % Layers;
                    var spot = origin + new Vector3(x * -SpotX, _layer * (_height.Value + 0.05f), z * -SpotZ);
                    if (spot.X < spawner.spreadAreaMin.X || spot.X > spawner.spreadAreaMax.X
                        || spot.Z < spawner.spreadAreaMin.Z || spot.Z > spawner.spreadAreaMax.Z) continue;
                    // With low crates the layers lie closer than OverlapY, so this also rejects a
                    // layer just above a taken one.
                    if (Overlaps(taken, spot)) continue;
                    if (spawner.spreadBlockMask != 0 && Physics.CheckBox(spot, SpotHalfSize, Quaternion.Identity, spawner.spreadBlockMask)) continue;
                    return spot;
                }
                _ring++;
                _index = -1;
                _ringCells.Clear();
            }
            return null;
        }

        /// <summary>
        /// Keeps the cells on the square's edge: one for ring 0, 8 for ring 1, 16 for ring 2.
        /// </summary>
        private void FillRing()
        {
            int r = _ring;
            for (int x = -r; x <= r; x++)
                for (int z = -r; z <= r; z++)
                    if (Math.Max(Math.Abs(x), Math.Abs(z)) == r) _ringCells.Add((x, z));
        }

        /// <summary>
        /// The first crate type with a collider sets the layer height for all, at least 0.2; 0.6 if
        /// none has one.
        /// </summary>
        private float CrateHeight()
        {
            foreach (var entry in spawner.crates)
                if (entry?.cratePrefab?.GetComponent<Collider>() is { } box) return Math.Max(0.2f, box.Bounds.Size.Y);
            return 0.6f;
        }
    }
}
