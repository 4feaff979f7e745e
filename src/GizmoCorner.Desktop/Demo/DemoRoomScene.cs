/*
 * Assembles a walkable test room in code, with its origin at the middle of the floor, Y up and the
 * player looking towards +Z. Register hands Build to the scene manager, and Build then creates the
 * shell, lights, props, walker, player and screen canvas through small helpers. Solid is the base
 * of the props: it pairs a mesh with a box collider, and callers add a body, child parts or an
 * outline. The canvas comes near the end because it needs the sun's light and its look area must
 * then be joined to the player's touch look.
 */
using System.Numerics;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Demo;

/// <summary>
/// A small lit room built from the engine's parts: floor and walls with colliders, a sun and a lamp, the player's
/// camera, a crate that falls and can be shoved, a look ray that outlines what it meets, signs in the world
/// and a canvas with a title, a button and a slider.
/// </summary>
public static class DemoRoomScene
{
    public const string Name = "DemoRoom";
    /// <summary>
    /// Side length of the square floor. The room is centred on the origin, so the walls stand at
    /// plus and minus 6 on X and Z.
    /// </summary>
    public const float RoomSize = 12f;
    public const float WallHeight = 3f;

    /// <summary>
    /// Has to run before the scene is asked for by name; it passes the builder on and creates
    /// nothing itself.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var floor = new Material(Color.Hex("#cbbfa8"), "Floor");
        var wall = new Material(Color.Hex("#9cc3e6"), "Wall");
        var accent = new Material(Color.Hex("#f2a541"), "Accent");
        float half = RoomSize / 2f;

        // Centred half its thickness below zero, so the walking surface is exactly y = 0. Heights
        // elsewhere in the room count from there.
        Solid(scene, "Floor", new Vector3(0, -0.05f, 0), new Vector3(RoomSize, 0.1f, RoomSize), floor);
        // Walls are centred on the floor's edge and 0.2 thick, so their inner faces are at 5.9,
        // not 6. Anything mounted on a wall has to allow for that 0.1.
        Solid(scene, "WallNorth", new Vector3(0, WallHeight / 2f, half), new Vector3(RoomSize, WallHeight, 0.2f), wall);
        Solid(scene, "WallSouth", new Vector3(0, WallHeight / 2f, -half), new Vector3(RoomSize, WallHeight, 0.2f), wall);
        Solid(scene, "WallEast", new Vector3(-half, WallHeight / 2f, 0), new Vector3(0.2f, WallHeight, RoomSize), wall);
        Solid(scene, "WallWest", new Vector3(half, WallHeight / 2f, 0), new Vector3(0.2f, WallHeight, RoomSize), wall);
        // Spans z 5.86 to 5.90, so its back just touches the wall's inner face.
        Solid(scene, "Skirting", new Vector3(0, 0.06f, half - 0.12f), new Vector3(RoomSize, 0.12f, 0.04f), accent);

        var sun = scene.Create("Sun");
        sun.Node.Rotation = MathX.Euler(55, 35, 0);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Intensity = 0.75f;
        sunLight.Color = new Color(1f, 0.97f, 0.9f);

        var lamp = scene.Create("Lamp");
        lamp.Node.Position = new Vector3(-3.5f, 2.6f, 3.5f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Kind = Light.LightKind.Point;
        lampLight.Color = new Color(1f, 0.8f, 0.55f);
        lampLight.Range = 6f;
        // A visible ball at the light's own position. It is a bare mesh without a collider, so the
        // look ray passes through it.
        var bulb = lamp.AddComponent<MeshRenderer>();
        bulb.Shape = Primitive.Sphere;
        bulb.Size = new Vector3(0.25f);
        bulb.SharedMaterial = new Material(new Color(1f, 0.9f, 0.7f), "Bulb") { Emission = 1f };

        Table(scene, new Vector3(3.2f, 0, 3.4f));
        // The first crate starts in the air and drops when the scene runs; the second starts with
        // its underside 0.075 above the floor (0.35 less half of 0.55).
        Crate(scene, "Crate", new Vector3(0.3f, 2.5f, 1.5f), MathX.Euler(10, 25, 5));
        Crate(scene, "Crate2", new Vector3(-1.6f, 0.35f, 2.6f), MathX.Euler(0, -15, 0));

        // Its centre height equals its radius, so it rests on the floor. It has no Rigidbody, so
        // looking at it outlines it but E does not shove it.
        var ball = Solid(scene, "Ball", new Vector3(1.8f, 0.45f, 1.0f), new Vector3(0.9f), new Material(Color.Hex("#e05a47"), "Ball"), Primitive.Sphere);
        Outlined(ball);

        var pillar = Solid(scene, "Pillar", new Vector3(-4.2f, 0.8f, 2.2f), new Vector3(0.7f, 1.6f, 0.7f), new Material(Color.Hex("#7bc47f"), "Pillar"), Primitive.Cylinder);
        Outlined(pillar);

        Sign(scene, "Welcome to the demo room", new Vector3(0, 2.2f, half - 0.11f));

        var surface = scene.Create("NavSurface").AddComponent<NavSurface>();
        // Reaches 5.8 from the centre, just inside the walls' inner faces at 5.9, and from y -0.2
        // to 2.2, so the floor surface at 0 lies within it.
        surface.Area = new Engine.Physics.Bounds(new Vector3(0, 1, 0), new Vector3(RoomSize - 0.4f, 2.4f, RoomSize - 0.4f));
        // This line at z = 0.2 passes just in front of the ball: the walker's radius reaches z
        // 0.45 and the ball begins at 0.55.
        Walker(scene, new Vector3(-4.5f, 0, 0.2f), new Vector3(4.5f, 0, 0.2f));

        var player = scene.Create("Player");
        player.Node.Position = new Vector3(0, 0, -3.5f);
        player.AddComponent<FirstPersonController>();
        // The head is a child of the player, so it moves with the body at eye height. LookOutliner
        // works from Camera.Main and does nothing while that is null.
        var head = new SceneObject("PlayerCamera", player.Node) { Tag = "MainCamera" };
        head.Node.LocalPosition = new Vector3(0, 1.6f, 0);
        head.AddComponent<Camera>().FieldOfView = 65f;
        head.AddComponent<LookOutliner>();
        var mouseLook = player.AddComponent<MouseLook>();
        mouseLook.CameraNode = head.Node;
        var touchLook = player.AddComponent<TouchLook>();
        touchLook.Look = mouseLook;
        // The view starts tilted a little down, towards the crates.
        head.Node.LocalRotation = MathX.Euler(14, 0, 0);

        // The random values are drawn inside the lambda, so each press drops a new crate at a
        // fresh spot, x within 1.5 of the middle and z from 0.5 to 2.5. Earlier crates stay.
        var lookArea = DemoCanvas.Build(scene, sunLight, () => Crate(scene, "DroppedCrate", new Vector3(Rand(-1.5f, 1.5f), 2.8f, Rand(0.5f, 2.5f)), MathX.Euler(Rand(0, 40), Rand(0, 90), 0)));
        // Last link of the drag chain: look area to DemoLookInput, to TouchLook, to MouseLook, to
        // the head node. It idles until both fields are set.
        var feed = player.AddComponent<DemoLookInput>();
        feed.Field = lookArea;
        feed.Look = touchLook;
    }

    /// <summary>
    /// Builds the figure with its origin at the feet, so the path points can lie on the floor; mesh
    /// and collider are both raised by half the 1.6 height to match.
    /// </summary>
    private static void Walker(Scene scene, Vector3 from, Vector3 to)
    {
        var walker = scene.Create("Walker");
        walker.Node.Position = from;
        var body = walker.AddComponent<MeshRenderer>();
        body.Shape = Primitive.Capsule;
        body.Size = new Vector3(0.5f, 1.6f, 0.5f);
        body.Offset = new Vector3(0, 0.8f, 0);
        body.SharedMaterial = new Material(Color.Hex("#5c6bc0"), "Walker");
        var visor = new SceneObject("Visor", walker.Node);
        // Pokes out 0.02 beyond the body's 0.25 radius on the +Z side, which shows which way the
        // figure faces.
        visor.Node.LocalPosition = new Vector3(0, 1.35f, 0.2f);
        var visorMesh = visor.AddComponent<MeshRenderer>();
        visorMesh.Size = new Vector3(0.36f, 0.12f, 0.14f);
        visorMesh.SharedMaterial = new Material(Color.Hex("#263238"), "Visor");
        var collider = walker.AddComponent<CapsuleCollider>();
        collider.Radius = 0.25f;
        collider.Height = 1.6f;
        collider.Center = new Vector3(0, 0.8f, 0);
        Outlined(walker);

        var name = new SceneObject("NameTag", walker.Node);
        name.Node.LocalPosition = new Vector3(0, 1.95f, 0);
        var tag = name.AddComponent<Label3D>();
        tag.Text = "Walker";
        tag.FontSize = 0.18f;
        tag.Billboard = true;
        tag.Color = Color.White;

        var agent = walker.AddComponent<NavAgent>();
        // At this speed the 9 units between the two ends take about 6.4 seconds.
        agent.Speed = 1.4f;
        agent.AngularSpeed = 240f;
        // DemoPatrol flips its direction before setting out, so a walker placed at PointA heads
        // for PointB first.
        var patrol = walker.AddComponent<DemoPatrol>();
        patrol.PointA = from;
        patrol.PointB = to;
    }

    /// <summary>
    /// Inside this class the plain name Rand means this method, so the engine's Rand has to be
    /// reached through its namespace.
    /// </summary>
    private static float Rand(float min, float max) => Engine.Platform.Rand.Range(min, max);

    /// <summary>
    /// Position is the crate's centre, not its base. Lid and tag are children and tumble with it,
    /// but neither has a collider, so the physics shape stays the plain box.
    /// </summary>
    private static SceneObject Crate(Scene scene, string name, Vector3 position, Quaternion rotation)
    {
        var crate = Solid(scene, name, position, new Vector3(0.7f, 0.55f, 0.7f), new Material(Color.Hex("#c8924f"), "Crate"));
        crate.Node.Rotation = rotation;
        var lid = new SceneObject("Lid", crate.Node);
        lid.Node.LocalPosition = new Vector3(0, 0.29f, 0);
        var lidMesh = lid.AddComponent<MeshRenderer>();
        lidMesh.Size = new Vector3(0.74f, 0.04f, 0.74f);
        lidMesh.SharedMaterial = new Material(Color.Hex("#a8743a"), "CrateLid");
        var label = new SceneObject("Tag", crate.Node);
        // The front face is at -0.35; the extra 0.002 keeps the text from lying in the same plane
        // as the wood.
        label.Node.LocalPosition = new Vector3(0, 0.05f, -0.352f);
        label.Node.LocalRotation = MathX.Euler(0, 180, 0);
        var text = label.AddComponent<Label3D>();
        text.Text = "FRAGILE";
        text.FontSize = 0.09f;
        text.Color = Color.Hex("#5a3510");
        var body = crate.AddComponent<Rigidbody>();
        // With LookOutliner's default impulse of 3, a shove changes the crate's speed by 3 / 4 =
        // 0.75 units per second.
        body.Mass = 4f;
        Outlined(crate);
        return crate;
    }

    /// <summary>
    /// Takes the point on the floor below the table's middle. Top and legs are separate solids
    /// without an outline, so looking at them highlights nothing; the screen carries its own.
    /// </summary>
    private static void Table(Scene scene, Vector3 at)
    {
        var wood = new Material(Color.Hex("#8d6e63"), "Table");
        Solid(scene, "TableTop", at + new Vector3(0, 0.75f, 0), new Vector3(1.6f, 0.08f, 0.9f), wood);
        foreach (var (x, z) in new[] { (-0.7f, -0.35f), (0.7f, -0.35f), (-0.7f, 0.35f), (0.7f, 0.35f) })
            Solid(scene, "TableLeg", at + new Vector3(x, 0.36f, z), new Vector3(0.08f, 0.72f, 0.08f), wood, Primitive.Cylinder);
        var screen = Solid(scene, "Screen", at + new Vector3(0, 1.05f, 0.2f), new Vector3(0.7f, 0.45f, 0.05f), new Material(Color.Hex("#263238"), "ScreenBody"));
        var glow = new SceneObject("Glow", screen.Node);
        // Layers step towards the viewer: screen face at -0.025, glow front at -0.035, text at
        // -0.04. Keep that order when changing a thickness, or the text sinks into the glow.
        glow.Node.LocalPosition = new Vector3(0, 0, -0.03f);
        var glowMesh = glow.AddComponent<MeshRenderer>();
        glowMesh.Size = new Vector3(0.62f, 0.37f, 0.01f);
        glowMesh.SharedMaterial = new Material(Color.Hex("#4fc3f7"), "ScreenGlow") { Unlit = true };
        var price = new SceneObject("ScreenText", screen.Node);
        price.Node.LocalPosition = new Vector3(0, 0, -0.04f);
        price.Node.LocalRotation = MathX.Euler(0, 180, 0); // the screen faces the room (-Z)
        var text = price.AddComponent<Label3D>();
        text.Text = "€ 129.00\nOPEN";
        text.FontSize = 0.1f;
        text.Color = Color.White;
        Outlined(screen);
    }

    private static void Sign(Scene scene, string caption, Vector3 at)
    {
        var board = Solid(scene, "SignBoard", at, new Vector3(4.2f, 0.6f, 0.04f), new Material(Color.Hex("#37474f"), "Sign"));
        var text = new SceneObject("SignText", board.Node);
        // The board's front face is at -0.02, so the caption floats 0.01 before it, turned to face
        // the room.
        text.Node.LocalPosition = new Vector3(0, 0, -0.03f);
        text.Node.LocalRotation = MathX.Euler(0, 180, 0);
        var label = text.AddComponent<Label3D>();
        label.Text = caption;
        label.FontSize = 0.28f;
        label.Color = Color.Hex("#ffe082");
    }

    /// <summary>
    /// The object stays put unless the caller adds a Rigidbody, as Crate does.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Vector3 position, Vector3 size, Material material, Primitive shape = Primitive.Box)
    {
        var o = scene.Create(name);
        o.Node.Position = position;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Size = size;
        mr.SharedMaterial = material;
        var collider = o.AddComponent<BoxCollider>();
        // The collider is a box whatever the shape, so cylinders collide with square corners. A
        // sphere uses its X size for all three sides: the 0.9 ball gets a 0.9 cube.
        collider.Size = shape == Primitive.Sphere ? new Vector3(size.X) : size;
        return o;
    }

    /// <summary>
    /// Starts switched off; LookOutliner turns it on while the look ray meets the object or one of
    /// its children, and off again afterwards. Without this component an object is never
    /// highlighted.
    /// </summary>
    private static void Outlined(SceneObject o) => o.AddComponent<OutlineEffect>().Enabled = false;
}
