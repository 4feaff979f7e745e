using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The player: a walking body that turns about world up, the camera at eye height that tilts, the point in
/// front of the camera where carried things are held, and the components that look, touch and interact.
/// The root is authored inactive; it is switched on a frame after the store.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>Carried things sit low in the view, so the view ray passes over them to what the player looks at.</summary>
    public static readonly Vector3 StackPointOffset = new(0f, -0.55f, 0.95f);
    public const float Reach = 5f;
    /// <summary>The drag surface for looking sits behind the heads-up display's widgets.</summary>
    public const int TouchCanvasSortOrder = 0;

    public static void Build(GameplayContext ctx)
    {
        var root = new SceneObject("Player");
        root.SetActive(false);
        ctx.Scene.AddRoot(root);
        ctx.Player = root;

        var body = new SceneObject("PlayerBody", root.Node) { LayerName = "Player" };
        body.Node.Position = L.PlayerStart;
        body.Node.Rotation = Quaternion.Identity; // facing +Z, into the store
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var controller = body.AddComponent<FirstPersonController>();
        controller.WalkSpeed = 3.2f;
        // Customers, items and previews never stop the player.
        controller.CollisionMask = Layers.AllMask & ~Layers.GetMask("Player", "Customer", "Item", "Preview");
        ctx.PlayerBody = body.Node;

        var camObj = new SceneObject("PlayerCamera", body.Node) { Tag = "MainCamera" };
        camObj.Node.LocalPosition = new Vector3(0f, L.PlayerEyeHeight, 0f);
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.NearClip = 0.03f;
        ctx.CameraNode = camObj.Node;
        ctx.Camera = camera;

        var rest = new SceneObject("CamDefaultPos", body.Node);
        rest.Node.LocalPosition = camObj.Node.LocalPosition;
        ctx.CamDefaultPos = rest.Node;

        var stack = new SceneObject("StackPoint", camObj.Node);
        stack.Node.LocalPosition = StackPointOffset;
        ctx.StackPoint = stack.Node;

        var look = body.AddComponent<MouseLook>();
        look.Body = body.Node;
        look.CameraNode = camObj.Node;

        var detector = new Detector
        {
            stackPoint = stack.Node,
            distance = Reach,
            // Not the floor: a ray that lands on it would keep the last crate or shelf lit and usable from afar.
            m_mask = Layers.GetMask("Interactable", "Obstacle", "Counter"),
            holdClearMask = Layers.GetMask("Interactable", "Obstacle", "Counter", "Customer", "Floor"),
        };
        body.AddComponent(detector);
        ctx.Detector = detector;

        var touchLook = body.AddComponent<TouchLook>();
        touchLook.Look = look;
        body.AddComponent(new TouchController { touchField = BuildTouchField(ctx), cameraLook = touchLook });

        // Walking, the captured mouse turns the view; the settings set how fast and how wide.
        body.AddComponent(new CursorCapture { look = look });
        body.AddComponent(new Settings.SettingsApplier { look = look, camera = camera });

        body.AddComponent(new PlayerStateHandler { body = body.Node, camTransform = camObj.Node, camDefaultPos = rest.Node });

        ctx.Systems.GetComponent<SceneInitializer>()!.player = root;
    }

    private static TouchField BuildTouchField(GameplayContext ctx)
    {
        var canvas = UiKit.Canvas(ctx.Scene, "TouchCanvas", TouchCanvasSortOrder);
        var area = UiKit.Layer(canvas, "TouchField");
        return area.AddComponent<TouchField>();
    }
}
