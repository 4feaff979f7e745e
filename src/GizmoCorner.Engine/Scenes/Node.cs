/*
 * Keeps a tree of poses in which local position, rotation and scale are the stored truth and world
 * values are derived on demand. A change to a local value goes through Moved, which marks the node
 * and its subtree dirty downwards and raises SubtreeVersion upwards. Reading a world value calls
 * Refresh, which pulls the parent's world pose first and then caches its own. World setters
 * convert into the parent's space and end in the local setters. SetParent also keeps scene root
 * lists and object activation in step with the links, so its order of steps matters.
 */
using System.Numerics;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// Placement of a scene object: parent, children, local pose and the world pose derived from it.
/// World values are cached and recomputed only after a change up the chain.
/// </summary>
public sealed class Node
{
    private Node? _parent;
    private readonly List<Node> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, the nodes in the child list are dirty too, because refreshing a child
    /// refreshes its parent first. MarkDirty relies on that to stop early.
    /// </summary>
    private bool _dirty = true;

    internal Node(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public Node Root => _parent == null ? this : _parent.Root;

    /// <summary>Bumped on every change of this node's world pose; renderers and physics read it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped whenever this node or any node below it is moved or re-parented, so a renderer can tell that a
    /// whole subtree stands as it stood without looking at every node in it.
    /// </summary>
    public int SubtreeVersion { get; private set; }

    /// <summary>
    /// Descendants get a new Version through MarkDirty, while this node and its ancestors get a new
    /// SubtreeVersion. Both counters are needed because a moved child leaves its parent's own pose
    /// unchanged.
    /// </summary>
    private void Moved()
    {
        MarkDirty();
        for (var n = this; n != null; n = n._parent) n.SubtreeVersion++;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Moved(); } }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; Moved(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Moved(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to recover
        // the local part.
        set => LocalRotation = _parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>
    /// Multiplies scales per axis and ignores rotation: local (2,1,1) under a parent of (1,3,1)
    /// gives (2,3,1).
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The viewer's right when looking along <see cref="Forward"/> with <see cref="Up"/> up.</summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Undoes translation, rotation and scale: with an unrotated node at (10,0,0) and scale 2,
    /// world (14,0,0) becomes (2,0,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target closer than about 0.00001 units gives no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() > 1e-10f) Rotation = MathX.LookRotation(dir, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Re-parents the node. By default the world pose is kept, as a player expects of a carried object.</summary>
    public void SetParent(Node? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting a node to itself is refused as
        // well as parenting it below a descendant.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");

        // The world pose must be read before the links change, since it is derived through the old
        // parent.
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        SceneChanges.Bump(_parent?.Object);
        // The old ancestors are counted here while the link to them still exists; the new ones are
        // reached by Moved at the end.
        for (var n = _parent; n != null; n = n._parent) n.SubtreeVersion++;
        // Scene is looked up through the root, so it has to be read before this node is unlinked.
        var prevScene = Object.Scene;
        if (_parent == null) prevScene?.RemoveRoot(Object);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneChanges.Bump(Object);
        if (parent == null)
        {
            // Only roots store a scene. A node that becomes a root stays in the scene it was in,
            // and one that gains a parent clears its own.
            Object._scene = prevScene;
            prevScene?._roots.Add(Object);
        }
        else Object._scene = null;

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Fields are written directly so that Moved runs once for the whole change. A world
            // scale of 2 under a parent scale of 4 becomes a local scale of 0.5.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
        }
        Moved();
        // Comes last because it may activate or deactivate the tree, which should see the final
        // links and pose.
        Object.OnReparented();
    }

    public int SiblingIndex => _parent == null ? -1 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The node is already removed, so the index is its final place: with three children, index
        // 9 is clamped to 2, the end.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        SceneChanges.Touch();
    }

    public Node? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Object.Name == name) return _children[i];
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by object name.</summary>
    public Node? FindDeep(string name)
    {
        // Each child is tested before its own subtree, and that subtree before the next sibling.
        // The starting node is not tested.
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Object.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// A node counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Changes the list and counters only; the child's own parent link is left as it was.
    /// </summary>
    internal void DetachChild(Node child)
    {
        _children.Remove(child);
        SceneChanges.Bump(Object);
        for (var n = this; n != null; n = n._parent) n.SubtreeVersion++;
    }

    /// <summary>
    /// A parent scale near zero returns the value undivided, which avoids infinities: 6 over 3
    /// gives 2, 6 over 0 gives 6.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // The subtree is already dirty, so only this node's Version rises and the descent is
        // skipped.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so the leftmost matrix applies first: scale, then rotation, then
        // translation, then the parent's world matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            // Rotation is carried separately from the matrix, so scale never has to be separated
            // out of it.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
