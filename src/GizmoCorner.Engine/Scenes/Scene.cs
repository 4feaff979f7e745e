using System.Numerics;

namespace GizmoCorner.Engine.Scenes;

/// <summary>A named set of root objects. Built detached, then loaded: only objects of a loaded scene live.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    public Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsPersistent { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    public SceneObject AddRoot(SceneObject obj)
    {
        if (obj.Node.Parent != null) obj.Node.SetParent(null);
        var old = obj._scene;
        if (old == this) return obj;
        old?._roots.Remove(obj);
        SceneChanges.Touch();
        bool wasLive = old is { IsLoaded: true } && obj.ActiveSelf;
        obj._scene = this;
        _roots.Add(obj);
        if (!wasLive && IsLoaded && obj.ActiveSelf) World.ActivateTree(obj);
        else if (wasLive && !IsLoaded) World.DeactivateTree(obj);
        return obj;
    }

    /// <summary>Creates an empty root object in this scene.</summary>
    public SceneObject Create(string name) => AddRoot(new SceneObject(name));

    /// <summary>Copies a template as a root of this scene (used while authoring a scene).</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = Cloner.CloneTree(template);
        copy.Node.LocalPosition = position;
        copy.Node.LocalRotation = rotation;
        return AddRoot(copy);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        SceneChanges.Touch();
    }

    public override string ToString() => Name;
}
