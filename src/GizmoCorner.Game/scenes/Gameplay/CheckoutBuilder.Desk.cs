using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The counter desk and the customers' line in front of it.</summary>
public static partial class CheckoutBuilder
{
    private static SceneObject BuildDesk(GameplayContext ctx)
    {
        // The root is what the player's view ray selects: a shell just around the desk, so it is met before
        // the solid desk that customers walk round.
        var root = new SceneObject(CounterName, ctx.Environment.Node)
        {
            Tag = "CashCounter",
            Layer = GameplayContext.InteractableLayer,
        };
        root.Node.Position = StoreLayout.Counter;
        var shell = root.AddComponent<BoxCollider>();
        shell.Size = DeskSize + new Vector3(0.04f, 0.04f, 0.04f);
        shell.Center = new Vector3(0f, DeskTop / 2f, 0f);
        root.AddComponent<InteractableOutline>().itemOutline = root.AddComponent<OutlineEffect>();

        var solid = new SceneObject("DeskBody", root.Node) { Layer = GameplayContext.ObstacleLayer };
        solid.Node.LocalPosition = new Vector3(0f, DeskTop / 2f, 0f);
        solid.AddComponent<BoxCollider>().Size = DeskSize;

        Box(root, "Plinth", new Vector3(0f, 0.05f, 0f), new Vector3(DeskSize.X - 0.06f, 0.1f, DeskSize.Z - 0.06f), Plinth);
        Box(root, "Cabinet", new Vector3(0f, 0.5f, 0f), new Vector3(DeskSize.X - 0.04f, 0.8f, DeskSize.Z - 0.04f), Cabinet);
        Box(root, "Trim", new Vector3(DeskSize.X / 2f - 0.015f, 0.78f, 0f), new Vector3(0.02f, 0.06f, DeskSize.Z - 0.04f), CabinetTrim);
        Box(root, "Top", new Vector3(0.02f, DeskTop - 0.025f, 0f), new Vector3(DeskSize.X + 0.06f, 0.05f, DeskSize.Z + 0.06f), Wood);

        var sign = new SceneObject("CheckoutSign", root.Node);
        sign.Node.LocalPosition = new Vector3(DeskSize.X / 2f + 0.001f, 0.48f, 0f);
        sign.Node.LocalRotation = MathX.Euler(0f, 90f, 0f); // reads from the customers' side
        sign.AddComponent(new Label3D { Text = "CHECKOUT", FontSize = 0.16f, Color = Color.White });
        return root;
    }

    private static void BuildQueue(GameplayContext ctx, SceneObject counterObj, CashCounterInteractable counter)
    {
        // Footprints on the floor, so the line reads as a line; apart from the desk, which lights up when in view.
        var marks = new SceneObject("QueueMarks", ctx.Environment.Node);
        marks.Node.Position = counterObj.Node.Position;
        for (int i = 0; i < QueueSpots.Length; i++)
        {
            var (spot, yaw) = QueueSpots[i];
            counter.billingQue.Add(Marker(counterObj, "BillingQue " + i, spot, MathX.Euler(0f, yaw, 0f)));
            Box(marks, "Mark " + i, spot + new Vector3(0f, 0.004f, 0f), new Vector3(0.38f, 0.006f, 0.38f), QueueMark).CastShadows = false;
        }

        // No shelf may be put down where the line stands.
        ctx.ObjectPlacer.GetComponent<Stock.PlacementArea>()?.keepClearSpots.AddRange(counter.billingQue);

        var detector = new SceneObject("CustomerDetector", counterObj.Node) { Layer = GameplayContext.CounterLayer };
        detector.Node.LocalPosition = QueueSpots[0].Spot + new Vector3(0f, DetectorSize.Y / 2f, 0f);
        var trigger = detector.AddComponent<BoxCollider>();
        trigger.Size = DetectorSize;
        trigger.IsTrigger = true;
        detector.AddComponent(new CustomerDetector { _cashCounter = counter });
    }
}
