/*
 * Builds the larger shop floors, each as one hidden object that carries its own tiles and the
 * extra shell. BuildSectionFloors runs once per game scene, after the room builder has put floor
 * 0, the environment root and the right wall into the context. It calls BuildSectionFloor for the
 * remaining levels and hands the finished list to the section manager. The right wall is a single
 * object shared by the floors, so each SectionLayout stores only the X at which that wall belongs.
 * Positions are world coordinates, even for children.
 */
using static GizmoCorner.Game.Scenes.Shapes;
using static GizmoCorner.Game.Scenes.Gameplay.RoomMaterials;
using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Progression;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes.Gameplay;

// The shop floor of each store section level. Floor 0 is the room builder's; every larger one is a whole
// floor of its own width with the shell it adds: the stretch of back and front wall, ceiling and facade
// beyond the first store. Showing a floor puts the shared right wall at its edge.
public static partial class ProgressionBuilder
{
    private const float T = L.WallThickness;
    private const float H = L.WallHeight;
    /// <summary>
    /// Same size as the tiles of floor 0, so the checker keeps its pattern when a larger floor is
    /// shown instead.
    /// </summary>
    private const float Tile = 2f;
    /// <summary>
    /// RoomBuilder has its own constants with these values; change both together, or the new wing's
    /// windows and parapet no longer line up with the first store.
    /// </summary>
    private const float WindowSill = 0.8f, WindowTop = 2.3f, ParapetTop = 4.6f;

    // The shell's materials are the first store's own (RoomMaterials), so a new wing always matches it.
    private static readonly Material SeamStripe = new(UiStyle.StoreYellow, "SeamStripe");

    private static void BuildSectionFloors(GameplayContext ctx, StoreSectionManager manager)
    {
        // Half a wall thickness is added to each floor's edge below because a wall is placed by
        // its centre: at MaxX + T / 2 its inner face lies exactly on MaxX.
        var wall = ctx.RightWall.Node;
        if (ctx.SectionFloors.Count > 0)
            ctx.SectionFloors[0].AddComponent(new SectionLayout { rightWall = wall, rightWallX = L.MaxXBySection[0] + T / 2f });
        // Starts after the floors already in the list, so a floor's index in the list stays equal
        // to its section level.
        for (int level = Math.Max(1, ctx.SectionFloors.Count); level < L.MaxXBySection.Length; level++)
        {
            var floor = BuildSectionFloor(ctx.Environment, level);
            floor.AddComponent<StaticMeshGroup>(); // with its tiles, one mesh to draw
            floor.AddComponent(new SectionLayout { rightWall = wall, rightWallX = L.MaxXBySection[level] + T / 2f });
            ctx.SectionFloors.Add(floor);
        }
        // The array is a snapshot: a floor added to the context after this line does not reach the
        // manager.
        manager.sections = ctx.SectionFloors.ToArray();
        manager.totalSections = manager.sections.Length;
    }

    private static SceneObject BuildSectionFloor(SceneObject env, int level)
    {
        float maxX = L.MaxXBySection[level], firstX = L.MaxXBySection[0];
        float depth = L.MaxZ - L.MinZ;
        var floor = Solid(env, "Floor_Section" + level, new Vector3((L.MinX + maxX) / 2f, -0.05f, 0f),
            new Vector3(maxX - L.MinX, 0.1f, depth), FloorLight, GameplayContext.FloorLayer);
        // Hidden from the start, since this floor covers the same ground as floor 0 and only one
        // should show.
        floor.SetActive(false);

        // The 0.01 margin keeps rounding in the summed steps from adding an extra row at the far
        // edge. Tiles are not cut, so a floor's width should be a multiple of 2.
        for (float x = L.MinX; x < maxX - 0.01f; x += Tile)
        for (float z = L.MinZ; z < L.MaxZ - 0.01f; z += Tile)
        {
            // Column plus row odd means dark: column 1, row 0 gives 1 and a dark tile, column 1,
            // row 1 gives 2 and leaves the light floor bare.
            bool dark = ((int)MathF.Round((x - L.MinX) / Tile) + (int)MathF.Round((z - L.MinZ) / Tile)) % 2 == 1;
            if (dark) Visual(floor, "Tile", new Vector3(x + Tile / 2f, 0.002f, z + Tile / 2f), new Vector3(Tile, 0.002f, Tile), FloorDark);
        }
        // Where the old wall stood: a yellow seam so the new wing reads as added.
        Visual(floor, "Seam", new Vector3(firstX + T / 2f, 0.004f, 0f), new Vector3(0.08f, 0.002f, depth), SeamStripe);

        // The added stretch of shell runs from the first store's outer wall face to this section's.
        float from = firstX + T, to = maxX + T, mid = (from + to) / 2f, width = to - from;
        int obstacle = GameplayContext.ObstacleLayer;

        var back = Solid(floor, "Wall_BackExtension", new Vector3(mid, H / 2f, L.MaxZ + T / 2f), new Vector3(width, H, T), WallInside, obstacle);
        // Shifted by T / 2 and longer by T, the trim begins at firstX instead of from, which
        // closes the gap where the old right wall stood.
        Visual(back, "Baseboard", new Vector3(mid - T / 2f, 0.06f, L.MaxZ - 0.01f), new Vector3(width + T, 0.12f, 0.02f), Baseboard);
        Visual(back, "Band", new Vector3(mid - T / 2f, 2.55f, L.MaxZ - 0.005f), new Vector3(width + T, 0.14f, 0.01f), WallAccent);

        float zf = L.MinZ - T / 2f;
        // Leaves a 0.8 pier at each end, so a section must add more than 1.6 of width for the
        // window to exist; adding 6 gives a window of 4.4.
        float winFrom = from + 0.8f, winTo = to - 0.8f, winMid = (winFrom + winTo) / 2f, win = winTo - winFrom;
        var front = new SceneObject("Wall_FrontExtension", floor.Node);
        Solid(front, "A", new Vector3((from + winFrom) / 2f, H / 2f, zf), new Vector3(winFrom - from, H, T), WallInside, obstacle);
        Solid(front, "B", new Vector3((winTo + to) / 2f, H / 2f, zf), new Vector3(to - winTo, H, T), WallInside, obstacle);
        Solid(front, "Sill", new Vector3(winMid, WindowSill / 2f, zf), new Vector3(win, WindowSill, T), WallInside, obstacle);
        Solid(front, "Header", new Vector3(winMid, (WindowTop + H) / 2f, zf), new Vector3(win, H - WindowTop, T), WallInside, obstacle);
        Solid(front, "Glass", new Vector3(winMid, (WindowSill + WindowTop) / 2f, zf), new Vector3(win, WindowTop - WindowSill, 0.04f), Glass, obstacle);
        Visual(front, "FrameLow", new Vector3(winMid, WindowSill + 0.03f, zf), new Vector3(win + 0.1f, 0.06f, T + 0.06f), WindowFrame);
        Visual(front, "FrameHigh", new Vector3(winMid, WindowTop - 0.03f, zf), new Vector3(win + 0.1f, 0.06f, T + 0.06f), WindowFrame);
        // Bars stand every 2 units but not within 0.5 of the window's end: a window of 4.4 gets
        // one bar, at 2.
        for (float x = winFrom + 2f; x < winTo - 0.5f; x += 2f)
            Visual(front, "FrameMid", new Vector3(x, (WindowSill + WindowTop) / 2f, zf), new Vector3(0.06f, WindowTop - WindowSill, T + 0.04f), WindowFrame);

        var ceiling = Visual(floor, "CeilingExtension", new Vector3(mid, H + 0.05f, 0f), new Vector3(width, 0.1f, depth + 2 * T), Ceiling);
        // One pair of lamp panels per 4 units, in the same two Z rows as the first store's; 6
        // units of added width give a single pair.
        for (float x = from + 2f; x < to - 1f; x += 4f)
        {
            Visual(ceiling, "LampPanel", new Vector3(x, H - 0.01f, -2.5f), new Vector3(1.6f, 0.02f, 0.6f), LampPanel);
            Visual(ceiling, "LampPanel", new Vector3(x, H - 0.01f, 3f), new Vector3(1.6f, 0.02f, 0.6f), LampPanel);
        }

        // Half the cladding's 0.06 thickness outside the wall's outer face, the same plane as the
        // first store's facade.
        float zo = L.MinZ - T - 0.03f;
        var facade = new SceneObject("FacadeExtension", floor.Node);
        Visual(facade, "Parapet", new Vector3(mid, (H + ParapetTop) / 2f, zo + 0.05f), new Vector3(width, ParapetTop - H, 0.1f), Facade);
        Visual(facade, "Cap", new Vector3(mid, ParapetTop + 0.05f, zo + 0.02f), new Vector3(width + 0.2f, 0.1f, T + 0.3f), FacadeTrim);
        Visual(facade, "Band", new Vector3(mid, (WindowTop + H) / 2f, zo), new Vector3(width, H - WindowTop, 0.06f), Facade);
        Visual(facade, "Plinth", new Vector3(mid, WindowSill / 2f, zo), new Vector3(width, WindowSill, 0.06f), Facade);

        var plant = Solid(floor, "Plant", new Vector3(maxX - 0.5f, 0.25f, L.MaxZ - 0.5f), new Vector3(0.45f, 0.5f, 0.45f), Pot, obstacle,
            Primitive.Cylinder);
        Visual(plant, "Leaves", new Vector3(maxX - 0.5f, 0.85f, L.MaxZ - 0.5f), new Vector3(0.75f, 0.75f, 0.75f), Leaves, Primitive.Sphere);
        return floor;
    }
}
