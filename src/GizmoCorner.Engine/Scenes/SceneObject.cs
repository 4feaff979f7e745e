using System.Numerics;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// An object of the scene: name, tag, layer, active flag, components and one node.
/// A new object is detached (a template) until it is added to a scene or parented under a live object.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal Scene? _scene;      // set on roots; children take their root's
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _wasActiveInHierarchy;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Node = new Node(this);
    }

    /// <summary>Creates an object under a parent node (joins the parent's scene).</summary>
    public SceneObject(string name, Node? parent) : this(name)
    {
        if (parent != null) Node.SetParent(parent, keepWorldPose: false);
    }

    public string Name;
    public string Tag = "Untagged";
    public int Layer;
    public Node Node { get; }

    public string LayerName
    {
        get => Layers.LayerToName(Layer);
        set => Layer = Layers.NameToLayer(value);
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Node.Parent == null || Node.Parent.Object.ActiveInHierarchy);

    /// <summary>False once destruction has taken effect: a reference to a destroyed object reads as empty.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>The scene this object belongs to, through its root.</summary>
    public Scene? Scene => Node.Root.Object._scene;

    /// <summary>In a loaded scene, so its lifecycle runs.</summary>
    public bool IsLive => !_destroyed && Scene is { IsLoaded: true };

    /// <summary>Survive scene changes (service objects). Applies to roots.</summary>
    public bool KeepAcrossScenes
    {
        get => Node.Root.Object._keep;
        set
        {
            var root = Node.Root.Object;
            root._keep = value;
            if (value && root._scene != null && !root._scene.IsPersistent) World.MoveToPersistent(root);
        }
    }
    internal bool _keep;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        SceneChanges.Bump(this);
        if (value) { if (IsLive && ActiveInHierarchy) World.ActivateTree(this); }
        else World.DeactivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component._object != null) throw new InvalidOperationException("Component already belongs to an object.");
        component._object = this;
        _components.Add(component);
        SceneChanges.Bump(this);
        if (IsLive && ActiveInHierarchy) World.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of the type on this object or its descendants, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of the type on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> results, bool includeInactive)
        {
            o.GetComponents(results);
            var children = o.Node.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i].Object;
                if (includeInactive || c.ActiveSelf) Collect(c, results, includeInactive);
            }
        }
    }

    /// <summary>The nearest component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var c = n.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void OnReparented()
    {
        bool nowActive = IsLive && ActiveInHierarchy;
        if (nowActive && !_wasActiveInHierarchy) World.ActivateTree(this);
        else if (!nowActive && _wasActiveInHierarchy) World.DeactivateTree(this);
    }

    // ---- creation and destruction ----

    public static SceneObject Instantiate(SceneObject template, Node? parent = null)
        => Instantiate(template, template.Node.LocalPosition, template.Node.LocalRotation, parent, worldPose: parent == null);

    /// <summary>
    /// Copies the whole tree of <paramref name="template"/>. The copy is created at once (Awake, OnEnable);
    /// its Start runs at the next frame tick, so the caller can still set fields such as ids.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Node? parent = null)
        => Instantiate(template, position, rotation, parent, worldPose: true);

    private static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Node? parent, bool worldPose)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive) throw new InvalidOperationException("Cannot instantiate a destroyed object.");
        var copy = Cloner.CloneTree(template);
        // Place the copy detached, then attach: activation happens once, on attach.
        if (worldPose && parent != null)
        {
            copy.Node.LocalPosition = parent.InverseTransformPoint(position);
            copy.Node.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        else
        {
            copy.Node.LocalPosition = position;
            copy.Node.LocalRotation = rotation;
        }
        if (parent != null) copy.Node.SetParent(parent, keepWorldPose: false);
        else World.ActiveScene?.AddRoot(copy);
        return copy;
    }

    /// <summary>Queues destruction for the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._destroyQueued) return;
        if (!obj.IsLive) { World.DestroyImmediate(obj); return; }
        obj._destroyQueued = true;
        World.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyed || component._object == null) return;
        World.QueueDestroy(component);
    }

    /// <summary>The single live component of a type, active or not. Null when none.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => World.FindFirst<T>(includeInactive);

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);

    public static List<T> FindAll<T>(List<T> results, bool includeInactive = false) where T : class => World.FindAll(results, includeInactive);

    /// <summary>
    /// The single component of a type, found on first use and kept: <paramref name="cache"/> is looked up again
    /// only once what it held has been destroyed.
    /// </summary>
    public static T? FindFirstCached<T>(ref T? cache, bool includeInactive = true) where T : Component
    {
        if (cache is not { IsAlive: true }) cache = World.FindFirst<T>(includeInactive);
        return cache;
    }

    /// <summary>Active live objects with the tag.</summary>
    public static List<SceneObject> FindWithTag(string tag) => World.FindWithTag(tag);

    public static SceneObject? FindWithName(string name) => World.FindWithName(name);
}
