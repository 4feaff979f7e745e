/*
 * Assembles the order computer from boxes and signs under a single root node, then makes it usable
 * and solid. Parts are placed in the root's local space, with the floor at y = 0 and the front on
 * +Z, and the root's half turn carries them all round together. The root holds the usable
 * collider, the outline and the OrderComputerInteractable, while a child on the obstacle layer
 * holds a second, smaller collider.
 */
using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The order computer at the back of the store: the desk the player uses to open the store window.</summary>
public static partial class StoreWindowBuilder
{
    private static void BuildOrderComputer(GameplayContext ctx)
    {
        var root = new SceneObject("OrderComputer", ctx.Environment.Node)
        {
            Tag = "Interactable",
            Layer = GameplayContext.InteractableLayer,
        };
        root.Node.LocalPosition = StoreLayout.OrderComputer;
        root.Node.LocalRotation = MathX.Euler(0f, 180f, 0f); // the screen faces into the store

        var wood = new Material(Color.Hex("#c8915a"), "Desk");
        var metal = new Material(Color.Hex("#3a4150"), "Desk legs");
        var casing = new Material(UiStyle.Casing, "Monitor");
        var screen = new Material(UiStyle.Accent, "Screen") { Unlit = true, Emission = 1f };
        var keys = new Material(Color.Hex("#e8ebf0"), "Keyboard");

        Box(root, "DeskTop", new Vector3(0f, 0.75f, 0f), new Vector3(1.4f, 0.06f, 0.7f), wood);
        for (int i = 0; i < 4; i++)
        {
            // Odd and even i choose the sign of x, and the first or second pair chooses the sign
            // of z: leg 1 stands at (0.64, -0.29), leg 2 at (-0.64, 0.29).
            float x = i % 2 == 0 ? -0.64f : 0.64f, z = i < 2 ? -0.29f : 0.29f;
            // Centred at half its height, a leg runs from the floor to 0.72, the underside of the
            // top (0.75 - 0.03).
            Box(root, "Leg" + i, new Vector3(x, 0.36f, z), new Vector3(0.06f, 0.72f, 0.06f), metal);
        }
        Box(root, "Stand", new Vector3(0f, 0.88f, -0.16f), new Vector3(0.08f, 0.2f, 0.06f), casing);
        Box(root, "MonitorCase", new Vector3(0f, 1.18f, -0.16f), new Vector3(0.78f, 0.48f, 0.05f), casing);
        // The screen's face lies at z = -0.132 + 0.005 = -0.127, in front of the case's at -0.135.
        // The two signs sit at -0.125, just clear of it, so move all of these together or the text
        // sinks into the screen.
        Box(root, "Screen", new Vector3(0f, 1.18f, -0.132f), new Vector3(0.72f, 0.42f, 0.01f), screen);
        Box(root, "Keyboard", new Vector3(0f, 0.79f, 0.12f), new Vector3(0.46f, 0.02f, 0.15f), keys);
        Box(root, "Mouse", new Vector3(0.34f, 0.79f, 0.12f), new Vector3(0.06f, 0.025f, 0.09f), keys);

        // The screen reads from the desk's front, like every fixed label.
        Sign(root, "ScreenTitle", "ORDER", new Vector3(0f, 1.22f, -0.125f), 0.13f, Color.White);
        Sign(root, "ScreenSubtitle", "stock & shelves", new Vector3(0f, 1.09f, -0.125f), 0.045f, Color.Hex("#d8ecff"));

        var collider = root.AddComponent<BoxCollider>();
        // With the centre below, this spans y from -0.005 to 1.445, so it takes in the monitor,
        // whose top is at 1.42, as well as the desk.
        collider.Size = new Vector3(1.4f, 1.45f, 0.75f);
        collider.Center = new Vector3(0f, 0.72f, 0f);
        var outline = root.AddComponent<OutlineEffect>();
        root.AddComponent(new InteractableOutline { itemOutline = outline });
        root.AddComponent(new OrderComputerInteractable { _clip = new AudioClip("computer beep", 0.12f) });

        // Customers walk round the desk; a little inside the usable box so the view ray meets the computer first.
        var obstacle = new SceneObject("DeskObstacle", root.Node) { Layer = GameplayContext.ObstacleLayer };
        obstacle.Node.LocalPosition = new Vector3(0f, 0.45f, 0f);
        // Compared with the usable box, this stops 0.05 short on each side and 0.075 short at the
        // front and back.
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 0.9f, 0.6f);
    }


}
