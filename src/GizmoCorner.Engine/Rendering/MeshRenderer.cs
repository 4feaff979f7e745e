using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Rendering;

public enum Primitive { Box, Cylinder, Sphere, Capsule, Plane }

/// <summary>A primitive shape drawn at its node, scaled by <see cref="Size"/> and the node's scale. Plain data for the renderer.</summary>
public sealed class MeshRenderer : Component
{
    private Material _shared = DefaultMaterial;
    private bool _ownsMaterial;

    public static readonly Material DefaultMaterial = new(Color.White, "Default");

    public Primitive Shape = Primitive.Box;
    /// <summary>Box: full extents; cylinder and capsule: (diameter, height, diameter); sphere: diameter in X; plane: X and Z extents.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the shape's centre from the node, in local space.</summary>
    public Vector3 Offset;
    public bool CastShadows = true;

    /// <summary>The material shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; SceneChanges.Bump(_object); }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use, so a colour change stays local.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial) { _shared = _shared.Copy(); _ownsMaterial = true; SceneChanges.Bump(_object); }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = true; SceneChanges.Bump(_object); }
    }

    internal override void ResetForClone()
    {
        // A copied object starts sharing its template's material again.
        _ownsMaterial = false;
    }
}

/// <summary>A light for the simple diffuse shading: one directional sun plus ambient, and point lights.</summary>
public sealed class Light : Component
{
    public enum LightKind { Directional, Point }
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}

/// <summary>Draws an outline around the object's meshes while enabled (what the player is looking at).</summary>
public sealed class OutlineEffect : Component
{
    public Color OutlineColor = new(1f, 0.85f, 0.2f);
    public float OutlineWidth = 0.02f;
}
