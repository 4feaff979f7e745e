using System.Numerics;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// A piece of data or behaviour on a scene object. Lifecycle hooks (all empty, all optional):
/// <c>Awake</c> when the object is first active in the hierarchy, <c>OnEnable</c> right after and at every
/// later activation, <c>Start</c> at the next frame tick before the first <c>Update</c>, <c>OnDisable</c> on
/// deactivation, destruction, scene unload and quit, <c>OnDestroy</c> when destruction takes effect at the
/// end of the frame.
/// </summary>
public abstract class Component
{
    internal SceneObject? _object;
    internal bool _awoken;
    internal bool _enabledFired;
    internal bool _started;
    internal bool _destroyed;
    internal bool _startQueued;
    private bool _enabled = true;

    public SceneObject Object => _object ?? throw new InvalidOperationException("Component is not on an object.");
    public Node Node => Object.Node;
    public string Name => Object.Name;

    /// <summary>True until destruction takes effect; a destroyed component reads as empty.</summary>
    public bool IsAlive => !_destroyed && _object != null && _object.IsAlive;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && _object!.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneChanges.Bump(_object);
            if (_object == null || !_object.ActiveInHierarchy || !_object.IsLive) return;
            if (value) World.EnableComponent(this);
            else World.DisableComponent(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => Object.Tag == tag;

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Node? parent = null)
        => SceneObject.Instantiate(template, position, rotation, parent);
    public static SceneObject Instantiate(SceneObject template, Node? parent = null) => SceneObject.Instantiate(template, parent);
    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);
    public static void Destroy(Component? component) => SceneObject.Destroy(component);

    /// <summary>Makes a copy for a cloned object. Fields are copied shallowly, then references into the copied tree are remapped.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._object = null;
        c._awoken = c._enabledFired = c._started = c._destroyed = c._startQueued = false;
        if (c is Behaviour b) b._inUpdateList = false; // a copy of a live object is not ticked yet
        c.ResetForClone();
        return c;
    }

    /// <summary>Clears runtime-only state in a freshly cloned copy (engine components override).</summary>
    internal virtual void ResetForClone() { }
}
