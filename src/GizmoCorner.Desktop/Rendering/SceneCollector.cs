using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>A mesh to draw this frame, with the outline that covers it (its own object's or an ancestor's).</summary>
internal readonly record struct MeshEntry(MeshRenderer Renderer, OutlineEffect? Outline);

/// <summary>
/// Gathers what the passes draw from the live scene graph. Inactive subtrees are skipped whole; the lists are
/// reused, so a steady frame allocates nothing. The walk is written down as it goes, and while nothing in the
/// scenes changes shape (<see cref="SceneChanges.Epoch"/>) the next frames read it back instead of walking
/// again: what moves is read from the nodes when drawn, and the static groups still look at themselves.
/// </summary>
internal sealed class SceneCollector
{
    public readonly List<MeshEntry> Meshes = new(1024);
    public readonly List<BatchEntry> Batches = new(64);
    public readonly List<Light> Lights = new(16);
    public readonly List<Label3D> Labels = new(256);

    /// <summary>Merges the static groups' meshes; null: every mesh is drawn on its own.</summary>
    public StaticBatches? Batcher;
    private Vector3 _eye;
    private float _pixelsPerUnit;
    private Frustum _view;

    private enum StepKind : byte { Mesh, Light, Label, Group }
    private readonly record struct Step(StepKind Kind, Component Item, OutlineEffect? Outline);
    private readonly List<Step> _steps = new(1024);
    private long _stepsEpoch = -1;

    /// <summary>Frames whose lists came from the written-down walk (the tests read it).</summary>
    internal long ReplayedFrames { get; private set; }

    /// <param name="eye">Where the camera stands, and <paramref name="pixelsPerUnit"/> its pixels per unit at one unit: the merged meshes' level of detail.</param>
    public void Collect(Vector3 eye = default, float pixelsPerUnit = 1000f, Matrix4x4? viewProjection = null)
    {
        if (viewProjection is { } vp) _view.Set(vp);
        else _view = default; // no planes: sees everything
        _eye = eye;
        _pixelsPerUnit = pixelsPerUnit;
        Batcher?.BeginFrame();
        long epoch = SceneChanges.Epoch;
        ClearLists();
        if (epoch == _stepsEpoch && Replay()) ReplayedFrames++;
        else
        {
            ClearLists(); // a read-back that stopped part way left some in
            _steps.Clear();
            var scenes = World.LoadedScenes;
            for (int s = 0; s < scenes.Count; s++)
            {
                var roots = scenes[s].Roots;
                for (int i = 0; i < roots.Count; i++) Visit(roots[i], null);
            }
            _stepsEpoch = epoch;
        }
        Batcher?.EndFrame(Lights);
    }

    private void ClearLists()
    {
        Meshes.Clear();
        Batches.Clear();
        Lights.Clear();
        Labels.Clear();
    }

    /// <summary>The last walk read back; false (and the lists half filled) if it no longer holds.</summary>
    private bool Replay()
    {
        var steps = _steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (!step.Item.IsAlive) return false;
            switch (step.Kind)
            {
                case StepKind.Mesh: Meshes.Add(new MeshEntry((MeshRenderer)step.Item, step.Outline)); break;
                case StepKind.Light: Lights.Add((Light)step.Item); break;
                case StepKind.Label: Labels.Add((Label3D)step.Item); break;
                // A group that took care of itself when walked does so again while nothing has changed shape.
                case StepKind.Group: if (!Batcher!.Collect((StaticMeshGroup)step.Item, this, _eye, _pixelsPerUnit, _view)) return false; break;
            }
        }
        return true;
    }

    private void Visit(SceneObject o, OutlineEffect? outline)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var comps = o.Components;
        StaticMeshGroup? group = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is OutlineEffect fx && fx.Enabled && fx.IsAlive) outline = fx;
            else if (comps[i] is StaticMeshGroup g && g.Enabled && g.IsAlive) group = g;
        }
        if (group != null && outline == null && Batcher != null && Batcher.Collect(group, this, _eye, _pixelsPerUnit, _view))
        {
            _steps.Add(new Step(StepKind.Group, group, null));
            return;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case MeshRenderer mr: Meshes.Add(new MeshEntry(mr, outline)); _steps.Add(new Step(StepKind.Mesh, mr, outline)); break;
                case Light l: Lights.Add(l); _steps.Add(new Step(StepKind.Light, l, null)); break;
                case Label3D t: Labels.Add(t); _steps.Add(new Step(StepKind.Label, t, null)); break;
            }
        }

        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Object, outline);
    }
}
