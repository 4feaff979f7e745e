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
    public readonly List<Light> Lights = new(16);
    public readonly List<Label3D> Labels = new(256);

    public void Collect()
    {
        Meshes.Clear();
        Lights.Clear();
        Labels.Clear();
        var scenes = World.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], null);
        }
    }

    private void Visit(SceneObject o, OutlineEffect? outline)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is OutlineEffect fx && fx.Enabled && fx.IsAlive) outline = fx;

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
