/*
 * Checks that the cheaper ways of drawing save work without visibly changing the picture. The
 * mesh, level-of-detail and automatic scale tests only compute; the others build a scene in a
 * HeadlessHost, open a window and compare PNGs captured from a RaylibRenderer. A capture is asked
 * for before the Render call it applies to, and a static group must be rendered unchanged for
 * StaticBatches.StableFrames before it is expected to be merged. Renderers are disposed inside the
 * try block, while the window is still open, and the finally block then closes it.
 */
using System.Numerics;
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Desktop.Rendering;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using Raylib_cs;
using EngineColor = GizmoCorner.Engine.Rendering.Color;
using Material = GizmoCorner.Engine.Rendering.Material;

namespace GizmoCorner.Desktop.Tests;

/// <summary>The cheaper ways of drawing the same store: indexed meshes, the render scale, merged static groups.</summary>
public class RenderingCostTests
{
    /// <summary>
    /// The number means something different for each shape: for a sphere it picks an entry from the
    /// two arrays in the test, for the others it goes straight to the mesh maker.
    /// </summary>
    public static TheoryData<string, int> Meshes => new()
    {
        { "sphere", 0 }, { "sphere", 1 }, { "sphere", 2 }, { "sphere", 3 },
        { "cylinder", 6 }, { "cylinder", 28 }, { "box", 1 }, { "box", 8 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Made_meshes_are_closed_shells_wound_outward_with_unit_normals(string shape, int detail)
    {
        // The centre is the point that outward is measured from. The cylinder's lies at y = 0.5
        // rather than at the origin, so measuring from zero would misjudge its bottom cap.
        var (data, centre) = shape switch
        {
            "sphere" => (PrimitiveMeshes.SphereData(new[] { 16, 10, 6, 4 }[detail], new[] { 24, 16, 10, 6 }[detail]), Vector3.Zero),
            "cylinder" => (PrimitiveMeshes.CylinderData(detail), new Vector3(0f, 0.5f, 0f)),
            _ => (PrimitiveMeshes.BoxData(detail), Vector3.Zero),
        };
        Assert.Equal(0, data.Indices.Length % 3);
        Assert.All(data.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        float area = 0f;
        for (int t = 0; t < data.Indices.Length; t += 3)
        {
            // Checked before the positions are read, so a bad index fails with its value and range
            // instead of an out-of-range exception.
            Assert.All(data.Indices.AsSpan(t, 3).ToArray(), i => Assert.InRange(i, 0, data.Positions.Length - 1));
            Vector3 a = data.Positions[data.Indices[t]], b = data.Positions[data.Indices[t + 1]], c = data.Positions[data.Indices[t + 2]];
            // The cross product points to the side from which the corners run counter-clockwise,
            // and its length is twice the triangle's area. The checks below use both.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"triangle {t / 3} is degenerate");
            // Back faces are culled: a triangle wound the wrong way is a hole in the shape.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces inward");
            // Compares with the first corner's normal only. A mesh can be wound correctly and
            // still be lit from the wrong side if its normals point inward.
            Assert.True(Vector3.Dot(face, data.Normals[data.Indices[t]]) > 0f, $"triangle {t / 3} disagrees with its normals");
            area += face.Length() / 2f;
        }
        // The surface of the ideal shape at unit size: about 3.14 for the sphere, 4.71 for the
        // cylinder and 6 for the box.
        float expected = shape switch
        {
            "sphere" => MathF.PI,                              // 4π r² with r = 0.5
            "cylinder" => MathF.PI * 1f + 2f * MathF.PI * 0.25f, // side and two caps
            _ => 6f,
        };
        // Flat facets inside a curved surface cover less than it does, so coarse shapes may fall
        // to 75% while the finer cylinder and the boxes must reach 90%. The tight upper limit
        // catches triangles laid down twice, and the lower one catches holes.
        Assert.InRange(area, expected * (detail <= 6 && shape != "box" ? 0.75f : 0.9f), expected * 1.001f);
    }

    /// <summary>
    /// A higher level is a coarser mesh, so the level may only stay or rise as the size in pixels
    /// shrinks.
    /// </summary>
    [Fact]
    public void The_level_of_detail_falls_with_the_size_on_screen()
    {
        Assert.Equal(0, PrimitiveMeshes.DetailFor(400f));
        int last = 0;
        // Shrinks by a fifth each step, from 200 pixels to just above 0.1, so the sizes lie closer
        // together towards the small end.
        for (float px = 200f; px > 0.1f; px *= 0.8f)
        {
            int d = PrimitiveMeshes.DetailFor(px);
            Assert.True(d >= last, $"{px} px gives level {d} after {last}");
            last = d;
        }
        // The sweep has to end on the last level; a threshold too small to be reached would leave
        // the coarsest mesh unused.
        Assert.Equal(PrimitiveMeshes.DetailFromPixels.Length - 1, last);
        // A result of -1 stands apart from the valid numbers, which start at 0, so callers must
        // test for it before using it as an index.
        Assert.Equal(-1, PrimitiveMeshes.DivisionFor(0.5f));
        Assert.True(PrimitiveMeshes.DivisionFor(20f) >= 0);
    }

    /// <summary>A view whose frame costs <paramref name="full"/> ms at full size, less with fewer pixels, behind a 60 fps cap or none.</summary>
    private static double Frame(AutoRenderScale auto, double full, bool capped)
    {
        // The pixel count goes with the square of the factor, and 30% of the cost does not depend
        // on it. A 30 ms view costs 20.8 ms at 0.75 and 14.25 ms at 0.5.
        double ms = full * (0.3 + 0.7 * auto.Factor * auto.Factor);
        // Behind the cap a cheap frame still reads 16.67 ms, so the time left over cannot be seen
        // from the measurement.
        return capped ? Math.Max(ms, 1000.0 / 60.0) : ms;
    }

    /// <summary>
    /// Each case gives the cost at full size, whether the cap hides spare time, and the factor
    /// expected to hold for at least 90% of the later frames.
    /// </summary>
    [Theory]
    [InlineData(12.0, false, 1f)]  // in budget: full size throughout
    [InlineData(12.0, true, 1f)]
    [InlineData(22.0, false, 0.75f)] // 22 ms at full, ~15 at three quarters
    [InlineData(22.0, true, 0.75f)]
    [InlineData(30.0, true, 0.5f)]  // ~20 at three quarters, ~14 at half
    public void Auto_render_scale_settles_on_the_largest_view_that_keeps_the_budget(double fullMs, bool capped, float expected)
    {
        var auto = new AutoRenderScale();
        int at = 0;
        // The first 3000 frames are time to settle and are not counted. Each observed time depends
        // on the factor chosen so far, which closes the loop as in a running game.
        for (int i = 0; i < 6000; i++)
        {
            auto.Observe(Frame(auto, fullMs, capped), 1920, 1080);
            // Comparing floats exactly works here because 1, 0.75 and 0.5 have exact binary forms.
            if (i >= 3000 && auto.Factor == expected) at++;
        }
        // Behind a cap it tries a step up now and then, and comes back down: most of the time it is where it fits.
        Assert.True(at >= 2700, $"at {expected} for {at} of the last 3000 frames");
    }

    [Fact]
    public void Auto_render_scale_comes_back_up_when_the_view_gets_cheaper_and_anew_on_a_resize()
    {
        var auto = new AutoRenderScale();
        // At 30 ms only half size fits a 60 fps frame, so the scale has to come down two steps
        // before the next check.
        for (int i = 0; i < 1000; i++) auto.Observe(Frame(auto, 30, capped: true), 1920, 1080);
        Assert.Equal(0.5f, auto.Factor);
        // The customers have gone home: the same cap, but the view costs half as much. Tries upwards find room.
        for (int i = 0; i < 3000; i++) auto.Observe(Frame(auto, 12, capped: true), 1920, 1080);
        // Under the cap this view reads 16.67 ms at half size (really 5.7 ms) and at full size (12
        // ms) alike, so only a trial step upwards can show that there is room.
        Assert.Equal(1f, auto.Factor);

        // Brings the factor down again, this time without a cap, so that the resize below has
        // something to undo.
        for (int i = 0; i < 1000; i++) auto.Observe(Frame(auto, 30, capped: false), 1920, 1080);
        Assert.Equal(0.5f, auto.Factor);
        auto.Observe(30, 1280, 720); // a new window size starts again from full size
        Assert.Equal(1f, auto.Factor);
        // A single slow frame (a scene loading), or one in ten on a busy machine, is not a slow second.
        for (int i = 0; i < 300; i++) auto.Observe(i % 10 == 0 ? 40 : 12, 1280, 720);
        // Nine frames of 12 ms and one of 40 ms average 14.8 ms, so judging by single frames
        // instead of a longer stretch would wrongly lower the factor here.
        Assert.Equal(1f, auto.Factor);
    }

    /// <summary>A shelf of 24 boxes and 8 balls under one static group, seen by a camera.</summary>
    private static (SceneObject Group, List<SceneObject> Items) BuildShelf(Scene scene)
    {
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0f, 1f, -2.5f);
        cam.Background = new EngineColor(0.2f, 0.22f, 0.26f);
        var sun = scene.Create("Sun").AddComponent<Light>();
        sun.Kind = Light.LightKind.Directional;
        sun.Node.Rotation = MathX.Euler(50f, 15f, 0f);
        var lamp = scene.Create("Lamp").AddComponent<Light>();
        lamp.Kind = Light.LightKind.Point;
        lamp.Node.Position = new Vector3(0f, 2.5f, -1f);
        lamp.Range = 6f;

        var group = scene.Create("Shelf");
        group.AddComponent<StaticMeshGroup>();
        var items = new List<SceneObject>();
        // The board is a child of the group but is not put in the returned list. It makes 33
        // pieces in all, and it stays when a test hides every item.
        var frame = new SceneObject("Board", group.Node);
        var board = frame.AddComponent<MeshRenderer>();
        board.Size = new Vector3(3f, 0.05f, 0.6f);
        board.SharedMaterial = new Material(new EngineColor(0.9f, 0.9f, 0.92f));
        for (int i = 0; i < 32; i++)
        {
            var item = new SceneObject("Item " + i, group.Node);
            // Items run from x = -1.4 to 1.39, with even ones at y = 0.15 and odd ones at 0.55.
            // Their spacing of 0.09 exceeds their width of 0.07, so they do not touch.
            item.Node.LocalPosition = new Vector3(-1.4f + 0.09f * i, 0.15f + (i % 2) * 0.4f, 0f);
            var mr = item.AddComponent<MeshRenderer>();
            mr.Shape = i % 4 == 0 ? Primitive.Sphere : Primitive.Box;
            mr.Size = new Vector3(0.07f, 0.2f, 0.1f);
            // Each item has its own colour, so a merge that lost the colours of single pieces
            // would show up in the picture comparison.
            mr.SharedMaterial = new Material(new EngineColor(0.2f + 0.02f * i, 0.4f, 0.8f - 0.02f * i));
            items.Add(item);
        }
        return (group, items);
    }

    /// <summary>
    /// Follows one group through its states: drawn in pieces, merged, broken up by a move, merged
    /// again with an item hidden, and broken up by an outline.
    /// </summary>
    [DisplayFact]
    public void A_static_group_is_drawn_merged_once_it_stands_still_and_looks_the_same()
    {
        using var host = new HeadlessHost();
        var (group, items) = BuildShelf(host.NewScene());
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-merge-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Full scale is set explicitly so that the automatic scale cannot change the size of
            // the 3D view between two pictures that are to be compared.
            using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full };
            string piecewise = Path.Combine(dir, "pieces.png"), merged = Path.Combine(dir, "merged.png");
            renderer.CaptureNextFrame(piecewise);
            renderer.Render();
            Assert.Equal(0, renderer.MergedGroupsLastFrame);
            // 32 items and the board, each with a draw of its own, as the group has not yet been
            // seen standing still.
            Assert.Equal(33, renderer.LastFrameCounts.MeshDraws);

            // Together with the frame above, the group has now been seen unchanged once more than
            // StableFrames when the merged picture is taken.
            for (int i = 0; i < StaticBatches.StableFrames; i++) renderer.Render();
            renderer.CaptureNextFrame(merged);
            renderer.Render();
            Assert.Equal(1, renderer.MergedGroupsLastFrame);
            // One draw for each way the boxes' faces turn towards the eye (fronts, tops, both sides), one for the
            // round items; backs and bottoms are not sent.
            Assert.Equal(5, renderer.LastFrameCounts.MeshDraws);
            // Merged colours may round a little differently, so a small mean difference is
            // allowed, on a scale of 0 to 255.
            Assert.True(MeanDifference(piecewise, merged) < 1.5, $"the merged picture differs by {MeanDifference(piecewise, merged):0.00} per channel");

            // An item picked off the shelf: drawn on its own at once, gone from the old place.
            items[3].Node.Position += new Vector3(0f, 0.5f, -0.3f);
            renderer.Render();
            // One moved piece breaks up the whole group at once. A merged mesh kept for even one
            // more frame would show the item in its old place.
            Assert.Equal((0, 33), (renderer.MergedGroupsLastFrame, renderer.LastFrameCounts.MeshDraws));
            items[3].SetActive(false);
            // The hidden item also counts as a change, so the wait starts over. Item 3 is a box,
            // and with other boxes left the number of draws is again 5.
            for (int i = 0; i <= StaticBatches.StableFrames + 1; i++) renderer.Render();
            Assert.Equal((1, 5), (renderer.MergedGroupsLastFrame, renderer.LastFrameCounts.MeshDraws));

            // Looked at: the outline is drawn around each piece, so the group is drawn piece by piece.
            group.AddComponent<OutlineEffect>();
            renderer.Render();
            Assert.Equal(0, renderer.MergedGroupsLastFrame);
            // 33 pieces less the hidden one leaves 32.
            Assert.Equal(32 * 2, renderer.LastFrameCounts.MeshDraws); // each piece and its outline
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Occlusion culling must skip only what cannot be seen, so the same view is drawn with and
    /// without it and the pictures must agree.
    /// </summary>
    [DisplayFact]
    public void What_stands_wholly_behind_a_shelfs_back_is_not_drawn_and_the_picture_stays_the_same()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var (front, _) = BuildShelf(scene);
        // The front shelf gets a back 2.4 m wide; behind it a second shelf, one ball wholly hidden and one
        // peeking past the back's edge.
        var back = new SceneObject("Back", front.Node);
        // From the eye at z = -2.5 the panel is about 2.85 away and reaches 1.2 to each side. At
        // the balls' distance of 4 it therefore covers x up to about 1.68.
        back.Node.LocalPosition = new Vector3(0f, 0.6f, 0.35f);
        var panel = back.AddComponent<MeshRenderer>();
        panel.Size = new Vector3(2.4f, 1.6f, 0.05f);
        panel.SharedMaterial = new Material(new EngineColor(0.3f, 0.32f, 0.36f));
        var second = scene.Create("Second shelf");
        second.Node.Position = new Vector3(0f, 0f, 2f);
        second.AddComponent<StaticMeshGroup>();
        // The stock spans x = -0.7 to 0.75, well inside what the panel covers, so the whole second
        // shelf can be skipped as one group.
        for (int i = 0; i < 6; i++)
        {
            var box = new SceneObject("Stock " + i, second.Node);
            box.Node.LocalPosition = new Vector3(-0.6f + 0.25f * i, 0.5f, 0f);
            var mr = box.AddComponent<MeshRenderer>();
            mr.Size = new Vector3(0.2f, 0.3f, 0.2f);
            mr.SharedMaterial = new Material(new EngineColor(0.9f, 0.3f, 0.2f));
        }
        SceneObject Ball(string name, Vector3 at)
        {
            var o = scene.Create(name);
            o.Node.Position = at;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Shape = Primitive.Sphere;
            mr.Size = new Vector3(0.3f);
            mr.SharedMaterial = new Material(new EngineColor(0.95f, 0.8f, 0.2f));
            return o;
        }
        Ball("Hidden", new Vector3(0.2f, 0.7f, 1.5f));
        // The ball spans x = 1.5 to 1.8 across the panel's edge at about 1.68. Testing only its
        // centre would hide it although part of it shows.
        Ball("Peeking", new Vector3(1.65f, 0.7f, 1.5f));

        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-occlusion-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full };
            for (int i = 0; i <= StaticBatches.StableFrames + 1; i++) renderer.Render();
            Assert.Equal(2, renderer.MergedGroupsLastFrame);
            string culled = Path.Combine(dir, "culled.png"), all = Path.Combine(dir, "all.png");
            renderer.CaptureNextFrame(culled);
            renderer.Render();
            // A merged group counts as one hidden thing, whatever the number of boxes in it.
            Assert.Equal(2, renderer.HiddenLastFrame); // the second shelf and the hidden ball; the peeking one is drawn
            int drawn = renderer.LastFrameCounts.MeshDraws;
            renderer.OcclusionCulling = false;
            renderer.CaptureNextFrame(all);
            renderer.Render();
            // With culling off nothing may be counted as hidden, and the two skipped draws must
            // come back. This shows that the culled picture really was drawn with less.
            Assert.Equal((0, drawn + 2), (renderer.HiddenLastFrame, renderer.LastFrameCounts.MeshDraws));
            Assert.Equal(0.0, MeanDifference(culled, all));
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Guards the drawing order: a see-through box that filled the depth buffer before the merged
    /// shelf was drawn would blot the shelf out.
    /// </summary>
    [DisplayFact]
    public void A_faint_see_through_box_in_front_of_a_merged_shelf_leaves_the_shelf_showing()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        BuildShelf(scene);
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-ghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full };
            for (int i = 0; i <= StaticBatches.StableFrames + 1; i++) renderer.Render();
            Assert.Equal(1, renderer.MergedGroupsLastFrame);
            string plain = Path.Combine(dir, "plain.png"), ghosted = Path.Combine(dir, "ghosted.png");
            renderer.CaptureNextFrame(plain);
            renderer.Render();

            // A placement preview between the eye and the shelf: drawn over the solid things, not before them.
            var ghost = scene.Create("Ghost");
            // The box lies between the eye at z = -2.5 and the shelf at z = 0, and is as wide as
            // the board. It is not a child of the group, so adding it must not break up the merge.
            ghost.Node.Position = new Vector3(0f, 0.6f, -0.8f);
            var mr = ghost.AddComponent<MeshRenderer>();
            mr.Size = new Vector3(3f, 1.4f, 0.2f);
            // At an opacity of 0.04 blending can shift a channel by about 10 of 255 at most, so a
            // larger change means that something behind the box is missing.
            mr.SharedMaterial = new Material(new EngineColor(0.3f, 1f, 0.4f, 0.04f));
            renderer.CaptureNextFrame(ghosted);
            renderer.Render();
            Assert.Equal(1, renderer.MergedGroupsLastFrame);
            Assert.True(MeanDifference(plain, ghosted) < 3, $"behind the faint box the picture differs by {MeanDifference(plain, ghosted):0.00} per channel");
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Draws one scene twice, first with the work prepared beside the main thread and then without,
    /// and expects the same counts and the same pixels.
    /// </summary>
    [DisplayFact]
    public void Single_meshes_and_labels_worked_out_beside_the_main_thread_draw_the_same_picture()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        BuildShelf(scene);
        // A panel in a static group to hide things behind, and a crowd of single meshes of every kind.
        var wall = scene.Create("Wall");
        wall.AddComponent<StaticMeshGroup>();
        for (int k = 0; k < 2; k++)
        {
            var part = new SceneObject("Panel " + k, wall.Node);
            // The panels are 0.9 wide and 0.9 apart, so they meet at x = 2.65 without a gap.
            part.Node.LocalPosition = new Vector3(2.2f + k * 0.9f, 0.8f, 1f);
            part.AddComponent<MeshRenderer>().Size = new Vector3(0.9f, 1.6f, 0.05f);
        }
        var behind = scene.Create("Behind the panel");
        // Seen from the eye at x = 0, the middle of this box falls at x = 2.6 x 3.5 / 4.1 = 2.22
        // on the panels' plane, inside the first panel, which runs from 1.75 to 2.65.
        behind.Node.Position = new Vector3(2.6f, 0.8f, 1.6f);
        behind.AddComponent<MeshRenderer>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        for (int i = 0; i < 60; i++)
        {
            var o = scene.Create("Single " + i);
            // Twelve to a row in five rows, at five different depths, so singles stand in front of
            // and behind one another.
            o.Node.Position = new Vector3(-2.5f + (i % 12) * 0.45f, 1.3f + (i / 12) * 0.25f, 0.5f + (i % 5) * 1.5f);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Shape = (Primitive)(new[] { Primitive.Box, Primitive.Sphere, Primitive.Capsule, Primitive.Cylinder })[i % 4];
            mr.Size = new Vector3(0.15f, 0.3f, 0.15f);
            // Every ninth single is see-through, from 0 to 54, which makes seven. Blending depends
            // on drawing order, so work put back in the wrong order could change the picture.
            float alpha = i % 9 == 0 ? 0.4f : 1f;
            mr.SharedMaterial = new Material(new EngineColor(0.9f - 0.01f * i, 0.3f + 0.01f * i, 0.5f, alpha));
            if (i == 7) o.AddComponent<OutlineEffect>();
        }
        // The 3D labels are worked out beside the meshes too: a fixed one and one turned to the camera.
        var tag = scene.Create("Tag").AddComponent<Label3D>();
        tag.Node.Position = new Vector3(0.5f, 0.5f, -0.35f);
        tag.Node.Rotation = MathX.Euler(0f, 180f, 0f);
        tag.Text = "$4.99";
        var bubble = scene.Create("Bubble").AddComponent<Label3D>();
        bubble.Node.Position = new Vector3(-0.5f, 2f, 0.5f);
        bubble.Billboard = true;
        bubble.Text = "wait";
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-aside-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full };
            for (int i = 0; i <= StaticBatches.StableFrames + 1; i++) renderer.Render();
            string aside = Path.Combine(dir, "aside.png"), inline = Path.Combine(dir, "inline.png");
            renderer.CaptureNextFrame(aside);
            renderer.Render();
            // Without this check the test would still pass if both pictures had been drawn the
            // same way.
            Assert.True(renderer.PreparedAsideLastFrame);
            var counts = renderer.LastFrameCounts;
            // One glyph for each character: 5 in "$4.99" and 4 in "wait".
            Assert.Equal(5 + 4, counts.Glyphs);
            int hidden = renderer.HiddenLastFrame;
            Assert.True(hidden >= 1, "nothing was hidden behind the panel");
            // The switch is static and not a property of this renderer, so it is put back in the
            // finally block. Otherwise a failed check here would change how later tests draw.
            MeshPass.PrepareAside = false;
            renderer.CaptureNextFrame(inline);
            renderer.Render();
            Assert.False(renderer.PreparedAsideLastFrame);
            Assert.Equal((counts, hidden), (renderer.LastFrameCounts, renderer.HiddenLastFrame));
            // Where the work is done must not affect the result at all, so not a single pixel may
            // differ.
            Assert.Equal(0, FrameCapture.DifferingPixels(aside, inline));
        }
        finally
        {
            MeshPass.PrepareAside = true;
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void Faces_pressed_against_another_box_are_left_out_of_the_merged_mesh_and_the_picture_stays_the_same()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var (group, items) = BuildShelf(scene);
        // Clears the shelf down to its board, which is not among the items, so that the boxes
        // added below are the only others in the group.
        foreach (var item in items) item.SetActive(false);
        // On the board (top at 0.025): a box standing on it, a second box on that one, and a box whose
        // bottom is larger than the one under it (so that bottom stays), each seen from in front and above.
        SceneObject Box(string name, Vector3 at, Vector3 size)
        {
            var o = new SceneObject(name, group.Node);
            o.Node.LocalPosition = at;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Size = size;
            mr.SharedMaterial = new Material(new EngineColor(0.8f, 0.4f, 0.2f));
            return o;
        }
        // The box spans y = 0.025 to 0.225, so its bottom lies on the board's top, and the next
        // one starts at 0.225 where this one ends.
        Box("Standing", new Vector3(-0.5f, 0.125f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
        Box("On top", new Vector3(-0.5f, 0.325f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
        // The small box spans y = 0.025 to 0.175 and the wide one starts there. At 0.1 by 0.1 it
        // covers only part of the wide bottom, 0.4 by 0.3, so only the small box's face may go.
        Box("Small", new Vector3(0.5f, 0.1f, 0f), new Vector3(0.1f, 0.15f, 0.1f));
        Box("Wide on small", new Vector3(0.5f, 0.25f, 0f), new Vector3(0.4f, 0.15f, 0.3f));
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-pressed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Counted with every merged face sent: only the pressed ones are to go.
            using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full, FacingCulling = false };
            string piecewise = Path.Combine(dir, "pieces.png"), merged = Path.Combine(dir, "merged.png");
            renderer.CaptureNextFrame(piecewise);
            renderer.Render();
            // Taken while each piece is still drawn whole, so it is the count from which the
            // dropped faces are subtracted.
            int pieceVertices = renderer.LastFrameCounts.Vertices;
            for (int i = 0; i <= StaticBatches.StableFrames + 1; i++) renderer.Render();
            renderer.CaptureNextFrame(merged);
            renderer.Render();
            Assert.Equal(1, renderer.MergedGroupsLastFrame);
            // Gone: the standing box's bottom, both faces where the stacked pair meet, the small box's bottom
            // and its top (under the wide one); 4 vertices a face. The wide box's bottom and the board stay.
            Assert.Equal(pieceVertices - 5 * 4, renderer.LastFrameCounts.Vertices);
            Assert.True(MeanDifference(piecewise, merged) < 1.5, $"the merged picture differs by {MeanDifference(piecewise, merged):0.00} per channel");
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looks from six places because leaving out the wrong side would go unnoticed from an eye that
    /// cannot see that side anyway.
    /// </summary>
    [DisplayFact]
    public void Merged_faces_turned_away_from_the_eye_are_not_sent_and_the_picture_stays_the_same_from_every_side()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        BuildShelf(scene);
        // BuildShelf does not hand back its camera, so it is looked up here to be moved from eye
        // to eye.
        var cam = SceneObject.FindFirst<Camera>()!;
        // A second shelf turned at an odd angle: its faces turn no axis's way, but still only a few ways.
        var turned = scene.Create("Turned shelf");
        turned.AddComponent<StaticMeshGroup>();
        turned.Node.Position = new Vector3(0.4f, 0f, 1.2f);
        // At 33 degrees no side faces along x or z, so code that sorted faces by world axis alone
        // would fail on this shelf.
        turned.Node.Rotation = MathX.Euler(0f, 33f, 0f);
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject("Box " + i, turned.Node);
            o.Node.LocalPosition = new Vector3(-0.9f + 0.16f * i, 0.1f + (i % 3) * 0.3f, 0f);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Size = new Vector3(0.12f, 0.2f, 0.15f);
            mr.SharedMaterial = new Material(new EngineColor(0.9f, 0.5f - 0.03f * i, 0.2f));
        }
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-facing-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full };
            // In front, behind, from either end, from above and from below the board, each looking at the shelves.
            var eyes = new[]
            {
                new Vector3(0f, 1f, -2.5f), new Vector3(0.3f, 1.2f, 3.5f), new Vector3(-3f, 0.5f, 0.2f),
                new Vector3(3.2f, 0.3f, 0.5f), new Vector3(0.2f, 3f, 0.1f), new Vector3(-0.5f, -0.6f, -1.8f),
            };
            for (int e = 0; e < eyes.Length; e++)
            {
                cam.Node.Position = eyes[e];
                // Each eye looks at a point between the shelves, which stand at z = 0 and z = 1.2,
                // so that both take part in the picture.
                cam.Node.Rotation = MathX.LookRotation(new Vector3(0.2f, 0.3f, 0.6f) - eyes[e]);
                for (int i = 0; i <= StaticBatches.StableFrames + 1; i++) renderer.Render();
                string cut = Path.Combine(dir, $"cut-{e}.png"), whole = Path.Combine(dir, $"whole-{e}.png");
                renderer.CaptureNextFrame(cut);
                renderer.Render();
                Assert.Equal(2, renderer.MergedGroupsLastFrame);
                int sent = renderer.LastFrameCounts.Triangles;
                renderer.FacingCulling = false;
                renderer.CaptureNextFrame(whole);
                renderer.Render();
                // Turned on again before the next eye; otherwise the later "cut" pictures would be
                // drawn whole and the comparison would prove nothing.
                renderer.FacingCulling = true;
                // The 36 small boxes have 432 triangles, so at least 216 must be saved. The board
                // is not counted in that figure.
                int all = renderer.LastFrameCounts.Triangles;
                // A box shows at most three of its six sides from anywhere: of the 36 boxes' 12 triangles, at
                // least 6 are not sent (the spheres are sent whole).
                Assert.True(all - sent >= 36 * 6, $"from {eyes[e]}: {sent} of {all} triangles sent");
                // The faces left out point away from the eye and would not have been drawn, so the
                // pictures must match exactly, not just closely.
                Assert.Equal(0, FrameCapture.DifferingPixels(cut, whole));
            }
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void The_3D_view_drawn_at_half_size_fills_the_whole_window()
    {
        using var host = new HeadlessHost();
        BuildShelf(host.NewScene());
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-scale-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full };
            string full = Path.Combine(dir, "full.png"), half = Path.Combine(dir, "half.png");
            renderer.CaptureNextFrame(full);
            renderer.Render();
            // Changed on a renderer that has already drawn at full size, so its drawing target has
            // to follow the new scale.
            renderer.RenderScale = RenderScale.Half;
            renderer.CaptureNextFrame(half);
            renderer.Render();
            // Confirms that the smaller view was really used. If the setting were ignored, the two
            // pictures would match for the wrong reason.
            Assert.Equal(0.5f, renderer.CurrentRenderFactor);
            // Softer, but the same picture in the same place: not a quarter of it in a corner, not upside down.
            Assert.True(MeanDifference(full, half) < 6, $"half size differs by {MeanDifference(full, half):0.00} per channel");
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A tag that stands still may be drawn from a kept placement. This checks that a moved parent
    /// and a changed text both make that placement out of date.
    /// </summary>
    [DisplayFact]
    public void A_price_tag_drawn_from_its_kept_place_follows_its_shelf_and_its_new_text_beside_a_billboard()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0f, 1f, -1.5f);
        cam.Background = new EngineColor(0.2f, 0.22f, 0.26f);
        var shelf = scene.Create("Shelf");
        var tagObj = new SceneObject("Tag", shelf.Node);
        tagObj.Node.LocalPosition = new Vector3(0f, 1f, 0f);
        tagObj.Node.LocalRotation = MathX.Euler(0f, 180f, 0f); // reads towards the camera
        var tag = tagObj.AddComponent<Label3D>();
        tag.Text = "$12.50";
        tag.FontSize = 0.25f;
        var bubble = scene.Create("Bubble").AddComponent<Label3D>(); // turned to the camera, placed every frame
        bubble.Node.Position = new Vector3(-0.4f, 1.5f, 0.5f);
        bubble.Billboard = true;
        bubble.Text = "wait";
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-tag-" + Guid.NewGuid().ToString("N"));
        try
        {
            string before = Path.Combine(dir, "before.png"), moved = Path.Combine(dir, "moved.png"), repriced = Path.Combine(dir, "repriced.png");
            using (var kept = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full })
            {
                // Several frames go by first, so that the tag's placement is already kept when the
                // shelf moves.
                for (int i = 0; i < 3; i++) kept.Render();
                kept.CaptureNextFrame(before);
                kept.Render();
                // 6 characters in "$12.50" and 4 in "wait". With the new price the tag has 5,
                // which makes 9.
                Assert.Equal(6 + 4, kept.LastFrameCounts.Glyphs);
                // Moves the parent and leaves the tag's own local position alone, so watching only
                // the label's node would miss the change.
                shelf.Node.Position += new Vector3(0.3f, -0.2f, 0f);
                kept.CaptureNextFrame(moved);
                kept.Render();
                tag.Text = "$9.99";
                kept.CaptureNextFrame(repriced);
                kept.Render();
                Assert.Equal(5 + 4, kept.LastFrameCounts.Glyphs);
            }
            // Two pictures of a stale tag would be nearly equal, so a clear difference is required
            // before the exact comparisons below.
            Assert.True(FrameCapture.DifferingPixels(before, moved) > 500, "the tag did not move on screen");
            Assert.True(FrameCapture.DifferingPixels(moved, repriced) > 500, "the new price did not show");
            // Each as a renderer drawing the tag for the first time draws it.
            tag.Text = "$12.50";
            // The shelf is still in its new place and the old price has just been put back, so the
            // fresh renderer draws the state of the "moved" picture without anything kept from
            // earlier frames.
            Assert.Equal(0, FrameCapture.DifferingPixels(moved, FirstFrame(Path.Combine(dir, "fresh-moved.png"))));
            tag.Text = "$9.99";
            Assert.Equal(0, FrameCapture.DifferingPixels(repriced, FirstFrame(Path.Combine(dir, "fresh-repriced.png"))));
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Draws the current scene with a renderer that has no history and returns the path, so that
    /// the call can stand inside a comparison. The window must already be open.
    /// </summary>
    private static string FirstFrame(string path)
    {
        using var renderer = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full };
        renderer.CaptureNextFrame(path);
        renderer.Render();
        return path;
    }


    /// <summary>
    /// Compares three pictures of one shelf: in pieces with light per pixel, merged with light per
    /// pixel, and in pieces with light per vertex.
    /// </summary>
    [DisplayFact]
    public void Light_per_vertex_looks_like_light_per_pixel()
    {
        using var host = new HeadlessHost();
        BuildShelf(host.NewScene());
        DesktopWindow.Open(640, 360, uncapped: true);
        var dir = Path.Combine(Path.GetTempPath(), "gizmo-light-" + Guid.NewGuid().ToString("N"));
        try
        {
            string pixel = Path.Combine(dir, "pixel.png"), vertex = Path.Combine(dir, "vertex.png"), merged = Path.Combine(dir, "merged.png");
            using (var gpu = new RaylibRenderer(software: false) { RenderScale = RenderScale.Full })
            {
                gpu.CaptureNextFrame(pixel);
                gpu.Render();
                // Lets the group stand still long enough to be merged while the light is still
                // worked out per pixel.
                for (int i = 0; i <= StaticBatches.StableFrames; i++) gpu.Render();
                gpu.CaptureNextFrame(merged);
                gpu.Render();
                Assert.Equal(1, gpu.MergedGroupsLastFrame); // merged with light per pixel too, coloured per vertex
            }
            Assert.True(MeanDifference(pixel, merged) < 1.5, $"merged with light per pixel differs by {MeanDifference(pixel, merged):0.00}");
            // A new renderer starts without merged groups, so this first frame is drawn in pieces
            // like the "pixel" picture, and the lighting is what differs between them.
            using (var cpu = new RaylibRenderer(software: true) { RenderScale = RenderScale.Full })
            {
                cpu.CaptureNextFrame(vertex);
                cpu.Render();
            }
            // Two blank pictures would agree perfectly, so one of them is first shown to have
            // something in it.
            Assert.True(PictureCheck.Summarise(pixel).DistinctColours >= 8, "the light-per-pixel picture is nearly blank");
            // Light worked out at the corners and blended across a face is only close to light per
            // pixel, so the limit is wider than for merging.
            Assert.True(MeanDifference(pixel, vertex) < 4, $"light per vertex differs by {MeanDifference(pixel, vertex):0.00} per channel");
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Mean absolute difference per colour channel of two same-sized pictures.</summary>
    private static double MeanDifference(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            // Pixels are compared by position, so pictures of different sizes have no meaningful
            // mean.
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            double sum = 0;
            int n = 0;
            // Reads every second pixel both ways, a quarter of the picture: 320 x 180 = 57,600
            // samples at 640 x 360. A difference on the skipped pixels alone goes unseen.
            for (int y = 0; y < ia.Height; y += 2)
            for (int x = 0; x < ia.Width; x += 2, n++)
            {
                var pa = Raylib.GetImageColor(ia, x, y);
                var pb = Raylib.GetImageColor(ib, x, y);
                // Averages red, green and blue and leaves alpha out. A picture in which one
                // channel is off by 30 throughout scores 10.
                sum += (Math.Abs(pa.R - pb.R) + Math.Abs(pa.G - pb.G) + Math.Abs(pa.B - pb.B)) / 3.0;
            }
            // The result runs from 0 to 255. For two empty images it is 0 / 0, which is NaN, and
            // that fails both the "less than" checks and the comparison with 0.
            return sum / n;
        }
        finally
        {
            // Raylib's image memory is not garbage collected, so both images are released here
            // even when the size check fails.
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
