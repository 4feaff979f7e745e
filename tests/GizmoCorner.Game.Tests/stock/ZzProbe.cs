/*
 * Plays through stocking a shelf in the full Gameplay scene and writes the state after each stage
 * to the test output. It spawns a crate, picks it up, opens it, aims at a shelf and interacts
 * again. Nothing is asserted, so it fails only when a step throws, and the results have to be read
 * in the log.
 */
using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;
using Xunit.Abstractions;

namespace GizmoCorner.Game.Tests.Stock;

public class ZzProbe : GameTest
{
    private readonly ITestOutputHelper _out;
    public ZzProbe(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene("Gameplay");
        Host.StepFrames(5);
        CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Phone);
        Host.Step(1.5f);
        var look = SceneObject.FindFirst<MouseLook>()!;
        var crate = SceneObject.FindFirst<CrateInteractable>()!;
        // The body moves before LookAt, since the aim depends on where the view stands. Frames are
        // then stepped so the new view is in effect before the interaction is raised.
        look.Body!.Position = new Vector3(-2.4f, 0f, 3.2f);
        look.LookAt(crate.Node.Position);
        Host.StepFrames(2);
        Detector.a_OnDoInteraction?.Invoke();
        Host.StepFrames(2);
        _out.WriteLine($"held {MyHelper.stackItem} crate {MyHelper.currCrateInteractable}");
        SceneObject.FindFirst<UIManager>()!.OpenCrate();
        _out.WriteLine($"open {crate.isOpen}");
        look.Body!.Position = new Vector3(-0.4f, 0f, -0.6f);
        look.LookAt(new Vector3(-1.0f, 1.0f, 1.8f));
        Host.StepFrames(3);
        var det = SceneObject.FindFirst<Detector>()!;
        // The private field is looked up by its name as text, so renaming it in Detector compiles
        // but leaves the focus blank in the log.
        var f = typeof(Detector).GetField("currInteractable", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        _out.WriteLine($"focus {f?.GetValue(det)}");
        var cam = look.CameraNode!;
        var ray = new GizmoCorner.Engine.Physics.Ray(cam.Position, cam.Forward);
        bool hit = GizmoCorner.Engine.Physics.Physics.Raycast(ray, out var h, 10f, det.m_mask);
        _out.WriteLine($"ray {cam.Position} {cam.Forward} hit {hit} {h.Collider?.Object.Name} {h.Distance} mask {det.m_mask}");
        // Repeats the same ray without the detector's mask; a different hit points to an object on
        // another layer standing in front.
        hit = GizmoCorner.Engine.Physics.Physics.Raycast(ray, out h, 10f);
        _out.WriteLine($"any {hit} {h.Collider?.Object.Name} {h.Collider?.Object.LayerName} {h.Distance}");
        var sh = SceneObject.FindAll<ShelfInteractable>()[0];
        foreach (var c in sh.Object.GetComponentsInChildren<GizmoCorner.Engine.Physics.Collider>(true)) _out.WriteLine($"col {c.Object.Name} {c.Object.LayerName} {c.Bounds.Center} {c.Bounds.Size} trig {c.IsTrigger} en {c.IsActiveAndEnabled}");
        // Raises the same event as the pickup, now with the crate open and the view on the shelf.
        // The shelf totals and the crate's remaining items show whether stock moved.
        Detector.a_OnDoInteraction?.Invoke();
        Host.Step(1.5f);
        foreach (var s in SceneObject.FindAll<ShelfInteractable>()) _out.WriteLine($"shelf {s.shelfUniqueID} {s._itemType} {s.totalItems} {s.Object.ActiveInHierarchy}");
        _out.WriteLine($"crate items {crate.items.Count}");
    }
}
