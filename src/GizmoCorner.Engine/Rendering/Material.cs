namespace GizmoCorner.Engine.Rendering;

/// <summary>
/// Surface look of a mesh. Materials are shared between renderers until one object's colour changes;
/// <see cref="MeshRenderer.Material"/> then hands that renderer a copy of its own.
/// </summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name;
    public Color Color;
    /// <summary>Light the surface gives off itself (screens, signs), 0..1.</summary>
    public float Emission;
    /// <summary>Draw without lighting (previews, screens).</summary>
    public bool Unlit;

    public Material Copy() => new(Color, Name) { Emission = Emission, Unlit = Unlit };
}
