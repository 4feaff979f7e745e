using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>A mesh to draw this frame, with the outline that covers it (its own object's or an ancestor's).</summary>
internal readonly record struct MeshEntry(MeshRenderer Renderer, OutlineEffect? Outline);

/// <summary>
/// One walk over the live scene graph per frame, gathering what the passes draw. Inactive subtrees are
/// skipped whole; the lists are reused, so a steady frame allocates nothing.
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

    /// <param name="eye">Where the camera stands, and <paramref name="pixelsPerUnit"/> its pixels per unit at one unit: the merged meshes' level of detail.</param>
    public void Collect(Vector3 eye = default, float pixelsPerUnit = 1000f, Matrix4x4? viewProjection = null)
    {
        if (viewProjection is { } vp) _view.Set(vp);
        else _view = default; // no planes: sees everything
        Meshes.Clear();
        Batches.Clear();
        Lights.Clear();
        Labels.Clear();
        _eye = eye;
        _pixelsPerUnit = pixelsPerUnit;
        Batcher?.BeginFrame();
        var scenes = World.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], null);
        }
        Batcher?.EndFrame(Lights);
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
        if (group != null && outline == null && Batcher != null && Batcher.Collect(group, this, _eye, _pixelsPerUnit, _view)) return;

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case MeshRenderer mr: Meshes.Add(new MeshEntry(mr, outline)); break;
                case Light l: Lights.Add(l); break;
                case Label3D t: Labels.Add(t); break;
            }
        }

        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Object, outline);
    }
}
