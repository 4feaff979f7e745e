using static GizmoCorner.Game.Scenes.Shapes;
using static GizmoCorner.Game.Scenes.Gameplay.RoomMaterials;
using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The shop's shell: floor, walls with shop windows and the entrance, ceiling and lights, the street front
/// with its sign, and the scene's managers. Everything of the store hangs under the environment root,
/// which is authored inactive; the start-up order switches it on. What stands outside the walls (street,
/// facade, trees) is in RoomBuilder.Outside.cs; the materials are <see cref="RoomMaterials"/>.
/// </summary>
public static partial class RoomBuilder
{
    private const float T = L.WallThickness;
    private const float H = L.WallHeight;
    private static float MaxX => L.MaxXBySection[0];

    // The facade rises above the roof so the sign has a board to sit on.
    private const float ParapetTop = 4.6f;
    private const float WindowSill = 0.8f;
    private const float WindowTop = 2.3f;

    private static int _floor, _obstacle;

    public static void Build(GameplayContext ctx)
    {
        _floor = GameplayContext.FloorLayer;
        _obstacle = GameplayContext.ObstacleLayer;

        BuildSystems(ctx);

        var env = new SceneObject("Environment");
        env.SetActive(false);
        ctx.Scene.AddRoot(env);
        ctx.Environment = env;
        ctx.Systems.GetComponent<SceneInitializer>()!.envParent = env;

        BuildLights(env);
        BuildFloor(ctx, env);
        BuildWalls(ctx, env);
        BuildCeiling(env);
        BuildInterior(env);
        BuildStreet(env);
        BuildFacade(env);
    }

    /// <summary>Managers of the scene, active from the start; later builders add theirs here.</summary>
    private static void BuildSystems(GameplayContext ctx)
    {
        var systems = ctx.Scene.Create("Systems");
        ctx.Systems = systems;
        var data = systems.AddComponent<DataHandler>();
        data.maxLicenseLevel = Catalogue.Licenses.Count;
        data.maxSectionLevel = Catalogue.Sections.Count;
        systems.AddComponent<SceneInitializer>();
    }

    private static void BuildLights(SceneObject env)
    {
        var sun = new SceneObject("Sun", env.Node);
        sun.Node.Rotation = MathX.Euler(50f, 15f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = Light.LightKind.Directional;
        light.Color = Color.Hex("#fff6e5");
        light.Intensity = 0.85f;

        // The shop's own lamps, so the back of the store is as bright as the windows.
        Vector3[] lamps = { new(-3.5f, 2.9f, -2.5f), new(3.5f, 2.9f, -2.5f), new(-3.5f, 2.9f, 3f), new(3.5f, 2.9f, 3f) };
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = new SceneObject("Lamp" + i, env.Node);
            lamp.Node.Position = lamps[i];
            var point = lamp.AddComponent<Light>();
            point.Kind = Light.LightKind.Point;
            point.Color = Color.Hex("#fff4dc");
            point.Intensity = 0.4f;
            point.Range = 8f;
        }
    }

    private static void BuildFloor(GameplayContext ctx, SceneObject env)
    {
        var floor = Solid(env, "Floor_Section0", new Vector3((L.MinX + MaxX) / 2f, -0.05f, 0f),
            new Vector3(MaxX - L.MinX, 0.1f, L.MaxZ - L.MinZ), FloorLight, _floor);
        ctx.SectionFloors.Add(floor);
        floor.AddComponent<StaticMeshGroup>(); // with its tiles, one mesh to draw

        // Two-metre tiles in a checker, laid on the floor as a child so they move with it.
        const float tile = 2f;
        for (float x = L.MinX; x < MaxX - 0.01f; x += tile)
        for (float z = L.MinZ; z < L.MaxZ - 0.01f; z += tile)
        {
            bool dark = ((int)MathF.Round((x - L.MinX) / tile) + (int)MathF.Round((z - L.MinZ) / tile)) % 2 == 1;
            if (!dark) continue;
            Visual(floor, "Tile", new Vector3(x + tile / 2f, 0.002f, z + tile / 2f), new Vector3(tile, 0.002f, tile), FloorDark);
        }
        Visual(env, "Doormat", new Vector3(0f, 0.006f, L.MinZ + 0.9f), new Vector3(2.4f, 0.012f, 1.2f), Doormat);
    }

    private static void BuildWalls(GameplayContext ctx, SceneObject env)
    {
        float h2 = H / 2f;
        float width = MaxX - L.MinX;
        float cx = (L.MinX + MaxX) / 2f;

        // Back wall, solid: deliveries and the bin stand against it.
        var back = Solid(env, "Wall_Back", new Vector3(cx, h2, L.MaxZ + T / 2f), new Vector3(width + 2 * T, H, T), WallInside, _obstacle);
        Trim(back, L.MaxZ, -1f, width);

        // Front wall: a shop window either side of the entrance.
        float doorL = -L.DoorHalfWidth, doorR = L.DoorHalfWidth;
        float zf = L.MinZ - T / 2f;
        var front = new SceneObject("Wall_Front", env.Node);
        WallWithWindow(front, "Left", L.MinX - T, doorL, zf, -6.2f, -2.3f, alongX: true);
        WallWithWindow(front, "Right", doorR, MaxX + T, zf, 3.6f, 6.2f, alongX: true);
        Solid(front, "Lintel", new Vector3(0f, (L.DoorHeight + H) / 2f, zf), new Vector3(doorR - doorL, H - L.DoorHeight, T), WallInside, _obstacle);

        // Left wall: one window between the counter and the computer corner.
        float xl = L.MinX - T / 2f;
        var left = new SceneObject("Wall_Left", env.Node);
        WallWithWindow(left, "Left", L.MinZ, L.MaxZ, xl, -1.4f, 2.4f, alongX: false);
        Trim(left, L.MinX, +1f, L.MaxZ - L.MinZ, alongX: false);

        // Right wall: one piece, moved outwards as the store grows.
        var right = Solid(env, "Wall_Right", new Vector3(MaxX + T / 2f, h2, 0f), new Vector3(T, H, L.MaxZ - L.MinZ + 2 * T), WallInside, _obstacle);
        Trim(right, MaxX, -1f, L.MaxZ - L.MinZ, alongX: false);
        ctx.RightWall = right;
        Poster(right, "Poster_Right", new Vector3(MaxX - 0.01f, 1.9f, -2.6f), -90f, "BIG SAVINGS\non accessories", Color.Hex("#ff5a5f"));
        Screens(right);
    }

    /// <summary>
    /// A straight wall from <paramref name="from"/> to <paramref name="to"/> along X (or Z) at <paramref name="at"/>,
    /// with one glazed opening between <paramref name="winFrom"/> and <paramref name="winTo"/>.
    /// </summary>
    private static void WallWithWindow(SceneObject parent, string name, float from, float to, float at,
        float winFrom, float winTo, bool alongX)
    {
        Vector3 P(float along, float y) => alongX ? new Vector3(along, y, at) : new Vector3(at, y, along);
        Vector3 S(float length, float height, float thick) => alongX ? new Vector3(length, height, thick) : new Vector3(thick, height, length);

        Solid(parent, name + "_A", P((from + winFrom) / 2f, H / 2f), S(winFrom - from, H, T), WallInside, _obstacle);
        Solid(parent, name + "_B", P((winTo + to) / 2f, H / 2f), S(to - winTo, H, T), WallInside, _obstacle);
        float w = winTo - winFrom, mid = (winFrom + winTo) / 2f;
        Solid(parent, name + "_Sill", P(mid, WindowSill / 2f), S(w, WindowSill, T), WallInside, _obstacle);
        Solid(parent, name + "_Header", P(mid, (WindowTop + H) / 2f), S(w, H - WindowTop, T), WallInside, _obstacle);
        // The pane blocks the way but is not in any ray's way to matter: it is an obstacle like the wall.
        Solid(parent, name + "_Glass", P(mid, (WindowSill + WindowTop) / 2f), S(w, WindowTop - WindowSill, 0.04f), Glass, _obstacle);
        Visual(parent, name + "_FrameLow", P(mid, WindowSill + 0.03f), S(w + 0.1f, 0.06f, T + 0.06f), WindowFrame);
        Visual(parent, name + "_FrameHigh", P(mid, WindowTop - 0.03f), S(w + 0.1f, 0.06f, T + 0.06f), WindowFrame);
        Visual(parent, name + "_FrameMid", P(mid, (WindowSill + WindowTop) / 2f), S(0.06f, WindowTop - WindowSill, T + 0.04f), WindowFrame);
    }

    /// <summary>Baseboard and a blue band along the inner face of a wall (the face at <paramref name="face"/>, facing <paramref name="inward"/>).</summary>
    private static void Trim(SceneObject wall, float face, float inward, float length, bool alongX = true)
    {
        float mid = alongX ? (L.MinX + MaxX) / 2f : (L.MinZ + L.MaxZ) / 2f;
        Vector3 P(float y, float depth) => alongX ? new Vector3(mid, y, face + inward * depth) : new Vector3(face + inward * depth, y, mid);
        Vector3 S(float height, float thick) => alongX ? new Vector3(length, height, thick) : new Vector3(thick, height, length);
        Visual(wall, "Baseboard", P(0.06f, 0.01f), S(0.12f, 0.02f), Baseboard);
        Visual(wall, "Band", P(2.55f, 0.005f), S(0.14f, 0.01f), WallAccent);
    }

    private static void BuildCeiling(SceneObject env)
    {
        var ceiling = Visual(env, "Ceiling", new Vector3((L.MinX + MaxX) / 2f, H + 0.05f, 0f),
            new Vector3(MaxX - L.MinX + 2 * T, 0.1f, L.MaxZ - L.MinZ + 2 * T), Ceiling);
        ceiling.AddComponent<StaticMeshGroup>();
        Vector3[] panels = { new(-3.5f, 0f, -2.5f), new(3.5f, 0f, -2.5f), new(-3.5f, 0f, 3f), new(3.5f, 0f, 3f), new(0f, 0f, 0.3f) };
        for (int i = 0; i < panels.Length; i++)
            Visual(ceiling, "LampPanel" + i, new Vector3(panels[i].X, H - 0.01f, panels[i].Z), new Vector3(1.6f, 0.02f, 0.6f), LampPanel);
    }

    /// <summary>What makes it read as an electronics shop from inside: signs, screens, posters and plants.</summary>
    private static void BuildInterior(SceneObject env)
    {
        var deco = new SceneObject("Decoration", env.Node);
        deco.AddComponent<StaticMeshGroup>();

        Poster(deco, "Poster_Back", new Vector3(-5.4f, 1.9f, L.MaxZ - 0.01f), 180f, "DELIVERIES", UiStyle.Warn);
        Poster(deco, "Poster_Left", new Vector3(L.MinX + 0.01f, 1.9f, -4.6f), 90f, "PAY\nHERE", UiStyle.Good);

        // Over the entrance: a greeting for those coming in, a thank-you for those leaving.
        HangingSign(deco, "Sign_Welcome", new Vector3(0f, 2.75f, L.MinZ + 1.2f), "WELCOME!", "THANK YOU, COME AGAIN", UiStyle.Accent);

        Plant(deco, "Plant_FrontRight", new Vector3(MaxX - 0.5f, 0f, L.MinZ + 0.5f));
        Plant(deco, "Plant_Back", new Vector3(6.3f, 0f, L.MaxZ - 0.5f));
    }

    /// <summary>A row of screens on the right wall, beside the shelves rather than behind them.</summary>
    private static void Screens(SceneObject wall)
    {
        (string Text, Color Colour)[] screens =
        {
            ("NEW IN STORE", Color.Hex("#35c4ff")), ("SALE -20%", Color.Hex("#ff7a45")), ("GAMES", Color.Hex("#9b6bff")),
        };
        for (int i = 0; i < screens.Length; i++)
        {
            float z = -0.4f + i * 1.75f;
            var bezel = Visual(wall, "Screen" + i, new Vector3(MaxX - 0.04f, 2.35f, z), new Vector3(0.06f, 0.82f, 1.45f), ScreenOff);
            var glow = new Material(screens[i].Colour, "ScreenGlow" + i) { Emission = 0.85f };
            Visual(bezel, "Picture", new Vector3(MaxX - 0.075f, 2.35f, z), new Vector3(0.01f, 0.7f, 1.33f), glow);
            var caption = new SceneObject("Caption", bezel.Node);
            caption.Node.Position = new Vector3(MaxX - 0.085f, 2.35f, z);
            caption.Node.Rotation = MathX.Euler(0f, -90f, 0f);
            caption.AddComponent(new Label3D { Text = screens[i].Text, FontSize = 0.18f, Color = Color.White });
        }
    }

    private static void Poster(SceneObject parent, string name, Vector3 position, float yaw, string text, Color colour)
    {
        var poster = new SceneObject(name, parent.Node);
        poster.Node.Position = position;
        poster.Node.Rotation = MathX.Euler(0f, yaw, 0f);
        var board = poster.AddComponent<MeshRenderer>();
        board.Size = new Vector3(1.3f, 0.9f, 0.02f);
        board.SharedMaterial = new Material(colour, name) { Emission = 0.15f };
        var label = new SceneObject("Text", poster.Node);
        label.Node.LocalPosition = new Vector3(0f, 0f, 0.012f);
        label.AddComponent(new Label3D { Text = text, FontSize = 0.2f, Color = Color.White });
    }

    private static void HangingSign(SceneObject parent, string name, Vector3 position, string inward, string outward, Color colour)
    {
        var sign = new SceneObject(name, parent.Node);
        sign.Node.Position = position;
        var board = sign.AddComponent<MeshRenderer>();
        board.Size = new Vector3(2.6f, 0.4f, 0.05f);
        board.SharedMaterial = new Material(colour, name) { Emission = 0.2f };
        for (int i = -1; i <= 1; i += 2)
            Visual(sign, "Wire", position + new Vector3(i * 1.0f, 0.325f, 0f), new Vector3(0.02f, 0.25f, 0.02f), Metal);
        // Lettered on both faces: the side facing the door, and the side facing into the shop.
        for (int side = 0; side < 2; side++)
        {
            var label = new SceneObject(side == 0 ? "TextInward" : "TextOutward", sign.Node);
            label.Node.LocalPosition = new Vector3(0f, 0f, side == 0 ? -0.03f : 0.03f);
            label.Node.LocalRotation = MathX.Euler(0f, side == 0 ? 180f : 0f, 0f);
            label.AddComponent(new Label3D { Text = side == 0 ? inward : outward, FontSize = side == 0 ? 0.24f : 0.16f, Color = Color.White });
        }
    }

    private static void Plant(SceneObject parent, string name, Vector3 floor)
    {
        var pot = Solid(parent, name, floor + new Vector3(0f, 0.25f, 0f), new Vector3(0.45f, 0.5f, 0.45f), Pot, _obstacle, Primitive.Cylinder);
        Visual(pot, "Leaves", floor + new Vector3(0f, 0.85f, 0f), new Vector3(0.75f, 0.75f, 0.75f), Leaves, Primitive.Sphere);
    }

}
