/*
 * Checks that the scene collector, which replays its last walk while the scene keeps its shape,
 * notices when it may no longer do so. A theory builds a small store, lets one collector settle
 * into replaying, applies a single named change, and compares the lists with those of a new
 * collector that has nothing to replay. The ReplayedFrames counter tells a walk from a replay,
 * which equal lists alone could not. A new kind of change needs both a name in Changes and a case
 * in the switch.
 */
using System.Numerics;
using GizmoCorner.Desktop.Rendering;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Tests;

/// <summary>
/// The collector reads its last walk back while nothing changes shape; every kind of change must make it walk
/// again, or a switched-off lamp keeps shining and a destroyed box stays on screen. Each change is checked
/// against a collector that walks from scratch.
/// </summary>
public class SceneCollectorTests
{
    /// <summary>
    /// Shelf, Lamp and Spare are roots; Box and Tag hang under Shelf in that order. The cases rely
    /// on this: switching Box off must leave its parent drawn, and Tag can be moved in front of
    /// Box.
    /// </summary>
    private sealed class Store
    {
        public readonly HeadlessHost Host = new();
        public readonly Scene Scene;
        public readonly SceneObject Shelf, Box, Lamp, Tag, Spare;

        public Store()
        {
            Scene = Host.NewScene();
            Shelf = Scene.Create("Shelf");
            Shelf.AddComponent<MeshRenderer>();
            Box = new SceneObject("Box");
            Box.Node.SetParent(Shelf.Node);
            Box.AddComponent<MeshRenderer>();
            Lamp = Scene.Create("Lamp");
            Lamp.AddComponent<Light>().Kind = Light.LightKind.Point;
            Tag = new SceneObject("Tag");
            Tag.Node.SetParent(Shelf.Node);
            Tag.AddComponent<Label3D>().Text = "$5";
            Spare = Scene.Create("Spare");
            Spare.AddComponent<MeshRenderer>();
            Host.StepFrames(1);
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "switch an object off", "switch a renderer off", "switch a lamp off", "add a renderer", "destroy an object",
        "destroy a renderer", "move an object under another", "make a new root", "put a child first", "outline the shelf",
        "load another scene", "destroy a root",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_shape_is_seen_on_the_next_frame_and_a_still_scene_is_read_back(string change)
    {
        var s = new Store();
        using var host = s.Host;
        var cached = new SceneCollector();
        // The first call has to walk and the second can replay, so two calls leave the counter at
        // 1.
        cached.Collect();
        cached.Collect();
        Assert.Equal(1, cached.ReplayedFrames); // nothing changed: read back, not walked

        switch (change)
        {
            case "switch an object off": s.Box.SetActive(false); break;
            case "switch a renderer off": s.Spare.GetComponent<MeshRenderer>()!.Enabled = false; break;
            case "switch a lamp off": s.Lamp.GetComponent<Light>()!.Enabled = false; break;
            case "add a renderer": s.Lamp.AddComponent<MeshRenderer>(); break;
            case "destroy an object": SceneObject.Destroy(s.Box); host.StepFrames(1); break;
            case "destroy a renderer": SceneObject.Destroy(s.Spare.GetComponent<MeshRenderer>()); host.StepFrames(1); break;
            case "move an object under another": s.Spare.Node.SetParent(s.Box.Node); break;
            case "make a new root": s.Scene.Create("New").AddComponent<Label3D>().Text = "new"; break;
            // Nothing is added or removed here: Tag goes from second child to first, so only the
            // sibling order differs.
            case "put a child first": s.Tag.Node.SetSiblingIndex(0); break;
            case "outline the shelf": s.Shelf.AddComponent<OutlineEffect>(); break;
            case "load another scene": host.NewScene("Other").Create("Far").AddComponent<MeshRenderer>(); break;
            case "destroy a root": SceneObject.Destroy(s.Lamp); host.StepFrames(1); break;
        }

        cached.Collect();
        var fresh = new SceneCollector();
        fresh.Collect();
        // Sequences are compared element by element, so the collector must match a new walk in
        // order as well as in content.
        Assert.Equal(fresh.Meshes, cached.Meshes);
        Assert.Equal(fresh.Lights, cached.Lights);
        Assert.Equal(fresh.Labels, cached.Labels);
        Assert.Equal(1, cached.ReplayedFrames); // walked again after the change

        // What moves needs no new walk: it is read from the nodes when drawn.
        s.Shelf.Node.Position += new Vector3(1, 0, 0);
        // The counter goes from 1 to 2, so a moved parent does not force a walk. The fresh list
        // was filled before the move and must still match, which shows that the entries do not
        // depend on the position.
        cached.Collect();
        Assert.Equal(2, cached.ReplayedFrames);
        Assert.Equal(fresh.Meshes, cached.Meshes);
    }
}
