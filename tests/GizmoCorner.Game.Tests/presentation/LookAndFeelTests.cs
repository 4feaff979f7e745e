/*
 * Loads the real store and checks what the player can see from where they stand or sit. LoadStore
 * must run first, because the tests then look up live scene objects, place the player through Look
 * and step the host so that the view, focus and hints catch up. The desk and label checks are
 * geometric: they compare directions with the camera, and SegmentHitsBox decides whether a line of
 * sight is blocked.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

/// <summary>What a player sees in the real store: things to tap are in view, hints show where they apply, labels read upright.</summary>
public class LookAndFeelTests : GameTest
{
    /// <summary>
    /// The tutorial preference is set before the scene loads, so the store starts as it does for a
    /// player who has finished the tutorial.
    /// </summary>
    private void LoadStore()
    {
        PrefKeys.IsTutorialComplete = 1;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.5f);
    }

    /// <summary>
    /// Looked up again on each access, so it follows the scene that is loaded now and has a value
    /// only after LoadStore.
    /// </summary>
    private static MouseLook Look => SceneObject.FindFirst<MouseLook>()!;

    [Fact]
    public void Every_place_on_the_desk_is_in_the_cashiers_view_and_not_behind_the_till()
    {
        LoadStore();
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        var eye = counter.camPos!;
        var camera = Camera.Main!;
        // The field of view is the full vertical angle in degrees, so multiplying by π/360 halves
        // it and converts it to radians. An angle of 60° would give tan 30°, about 0.577.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Everything standing on the desk that could hide an item: the monitor, the register, the terminal, the scanner.
        var blockers = new List<MeshRenderer>();
        foreach (var name in new[] { "Monitor", "CashRegister", "CardTerminal", "Scanner" })
            blockers.AddRange(counter.Node.Find(name)!.Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        // With an empty list the hidden-item check below would pass without testing anything.
        Assert.NotEmpty(blockers);

        Assert.Equal(4, counter.itemDeskPos.Count);
        foreach (var spot in counter.itemDeskPos)
        {
            // A phone standing on the spot: its middle and its top.
            foreach (float lift in new[] { 0.04f, 0.09f })
            {
                var p = spot.Position + new Vector3(0f, lift, 0f);
                // Turns the point into the eye's own frame, where +Z is straight ahead. Dividing
                // by Z gives a slope to hold against the view's edge: with a limit of 0.577, a
                // point 1 m ahead and 0.5 m up is in view. The sideways limit is wider by the
                // aspect ratio.
                var local = Vector3.Transform(p - eye.Position, Quaternion.Inverse(eye.Rotation));
                Assert.True(local.Z > 0f && MathF.Abs(local.Y / local.Z) < tanHalf && MathF.Abs(local.X / local.Z) < tanHalf * Camera.Aspect,
                    $"{spot.Object.Name} is out of the cashier's view");
                foreach (var r in blockers)
                    Assert.False(SegmentHitsBox(eye.Position, p, r),
                        $"{spot.Object.Name} is hidden behind {r.Node.Parent?.Object.Name}/{r.Object.Name}");
            }
        }
    }

    [Fact]
    public void The_tap_hint_shows_only_while_the_player_is_at_the_counter()
    {
        LoadStore();
        var ui = SceneObject.FindFirst<UIManager>()!;
        var hint = ui.clickOnItemPointer!;
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;

        // The first customer reaches the desk while the player is elsewhere.
        UIManager.a_OnToggleHandPointer?.Invoke(true);
        Host.StepFrames(1);
        Assert.True(hint.ActiveSelf);
        // The hint object is active, yet its effective alpha is 0, so ActiveSelf alone does not
        // tell whether the player sees it.
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(hint));

        var desk = counter.Node.Position;
        // The body is moved and turned directly rather than walked; the two frames let focus reach
        // the counter before E is tapped.
        Look.Body!.Position = desk + new Vector3(-1.3f, 0f, 0f);
        Look.LookAt(desk + new Vector3(0f, 0.9f, 0f));
        Host.StepFrames(2);
        Host.TapKey(Key.E);
        Host.Step(0.6f);
        Assert.True(counter.IsAtCounter);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(hint));

        counter.ExitCashCounter();
        Host.StepFrames(1);
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(hint));
    }

    [Fact]
    public void Looking_down_at_the_floor_lets_go_of_what_was_in_focus()
    {
        LoadStore();
        var detector = SceneObject.FindFirst<Detector>()!;
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        var outline = computer.GetComponent<OutlineEffect>()!;

        Look.Body!.Position = StoreLayout.OrderComputer + new Vector3(1.2f, 0f, -1.4f);
        Look.LookAt(StoreLayout.OrderComputer + new Vector3(0f, 1.1f, 0f));
        Host.StepFrames(2);
        Assert.Same(computer, detector.CurrentInteractable);
        Assert.True(outline.Enabled);

        // The floor a step ahead, clear of the desk: nothing to use there.
        Look.LookAt(Look.Body.Position + new Vector3(0.6f, 0f, -1.2f));
        Host.StepFrames(2);
        Assert.Null(detector.CurrentInteractable);
        Assert.False(outline.Enabled);
        // E is tapped as well, because a cleared highlight alone would not show that the key no
        // longer reaches the computer.
        Host.TapKey(Key.E);
        Host.StepFrames(2);
        Assert.False(SceneObject.FindFirst<UIManager>()!.panel_storeHandler!.ActiveSelf, "E used the computer from across the floor");
    }

    [Fact]
    public void Carried_boxes_show_their_labels_upright_to_the_player()
    {
        LoadStore();
        var stack = Look.Body!.Object.GetComponentInChildren<Camera>()!.Node.Find("StackPoint")!;
        var camera = Camera.Main!.Node;
        var product = Catalogue.Products[0];
        var item = ItemTemplate.Build(product);
        var templates = new[]
        {
            ShelfBoxTemplate.Build(product, new SceneObject("Shelf"), new SceneObject("Preview")),
            CrateTemplate.Build(product, item, new AudioClip("pickup", 0.1f), new AudioClip("lid", 0.3f)),
        };
        foreach (var template in templates)
        {
            // Held as a pick-up leaves it: at the stack point, square to it.
            var carried = SceneObject.Instantiate(template, stack.Position, stack.Rotation, stack);
            Host.StepFrames(1);
            int seen = 0;
            foreach (var label in carried.GetComponentsInChildren<Label3D>(includeInactive: true))
            {
                var toEye = Vector3.Normalize(camera.Position - label.Node.Position);
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // 0.2 skips labels turned more than about 78° away from the eye.
                if (Vector3.Dot(label.Node.Forward, toEye) <= 0.2f) continue; // turned away: not read from here
                seen++;
                // The text's up, as drawn on the screen, must point up the screen.
                var up = label.Node.Up - Vector3.Dot(label.Node.Up, toEye) * toEye;
                // The part of the label's up along the line of sight has been removed, leaving
                // only what shows across the view. A label turned upside down gives a negative
                // value.
                Assert.True(Vector3.Dot(up, camera.Up) > 0f, $"{template.Name}: '{label.Text}' reads upside down to the carrier");
            }
            // Without this count, a box whose labels all face away would pass with none of them
            // checked.
            Assert.True(seen > 0, $"{template.Name} shows the carrier no label");
            SceneObject.Destroy(carried);
        }
    }

    /// <summary>Whether the segment from a to b passes through the box drawn by a renderer (in the renderer's frame).</summary>
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, MeshRenderer r)
    {
        // In the renderer's local frame, with the offset taken off, the box is centred on the
        // origin and runs from -half to +half on each axis, however the node is rotated.
        var la = r.Node.InverseTransformPoint(a) - r.Offset;
        var lb = r.Node.InverseTransformPoint(b) - r.Offset;
        var half = r.Size / 2f;
        // t0 to t1 is the stretch of the segment that lies inside the box on the axes handled so
        // far. It starts as the whole segment, so a box beyond b does not count as a hit.
        float t0 = 0f, t1 = 1f;
        var d = lb - la;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? la.X : axis == 1 ? la.Y : la.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                // The segment runs parallel to this pair of faces, so dividing by v is avoided. It
                // either misses the box outright or this axis sets no limit.
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            // The fractions at which the segment crosses the two faces. With o = -2, v = 4 and h =
            // 0.5 they are 0.375 and 0.625.
            float ta = (-h - o) / v, tb = (h - o) / v;
            // A segment heading in the negative direction meets the +h face first, so the two are
            // put in order of entry and exit.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            // Entering on one axis after leaving on another means a miss. Equal values pass, so
            // touching an edge counts as a hit.
            if (t0 > t1) return false;
        }
        return true;
    }
}
