using System.Numerics;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Our diffuse shading: one directional sun, a sky/ground ambient, up to four point lights, emission and unlit.
/// Raylib's DrawMesh fills mvp, matModel, matNormal and colDiffuse itself. On a graphics card the light is
/// worked out for every pixel; a software renderer spends most of its frame there, so it works the same light
/// out at the vertices and blends it across the triangle (the lamps are broad and soft, and large surfaces
/// come finely divided, so the difference hardly shows). Both read the same uniforms, and multiply in the
/// vertex colour (white where a mesh has none; the merged static meshes carry their surfaces' colours in it).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    public enum Lighting { PerPixel, PerVertex }

    public readonly Lighting Mode;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light both ways share: at each pixel on a graphics card, at each vertex on a software renderer.
    private const string LightAt = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        vec3 lightAt(vec3 position, vec3 n)
        {
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            light += sunColor * max(dot(n, sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - position;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fall * fall;
            }
            return light;
        }

        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float emission;
        uniform float unlit;
        out vec4 finalColor;

        """ + LightAt + """
        void main()
        {
            vec4 surface = colDiffuse * fragColor;
            vec3 base = surface.rgb;
            if (unlit > 0.5) { finalColor = surface; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 lit = base * lightAt(fragPosition, n);
            finalColor = vec4(mix(lit, base, clamp(emission, 0.0, 1.0)), surface.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _emission, _unlit;
    private readonly int _pointCount, _pointPosition, _pointColor, _pointRange;

    private const string VertexLitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragLight;
        out vec4 fragColor;

        """ + LightAt + """
        void main()
        {
            fragColor = vertexColor;
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLight = lightAt(position, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexLitFragmentSource = """
        #version 330
        in vec3 fragLight;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 surface = colDiffuse * fragColor;
            vec3 base = surface.rgb;
            vec3 lit = unlit > 0.5 ? base : mix(base * fragLight, base, clamp(emission, 0.0, 1.0));
            finalColor = vec4(lit, surface.a);
        }
        """;

    public LitShader(Lighting mode = Lighting.PerPixel)
    {
        Mode = mode;
        Shader = mode == Lighting.PerVertex
            ? Raylib.LoadShaderFromMemory(VertexLitVertexSource, VertexLitFragmentSource)
            : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile.");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _pointRange = Raylib.GetShaderLocation(Shader, "pointRange");
    }

    private const string BakedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BakedFragmentSource = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse * fragColor; }
        """;

    /// <summary>A shader for meshes whose light was worked out on the CPU into their vertex colours (see <see cref="LightSet.At"/>).</summary>
    public static Shader LoadBaked()
    {
        var shader = Raylib.LoadShaderFromMemory(BakedVertexSource, BakedFragmentSource);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The baked-light shader did not compile.");
        return shader;
    }

    public void SetSun(Vector3 towardsSun, Vector3 color) { SetVec3(_sunDirection, Vector3.Normalize(towardsSun)); SetVec3(_sunColor, color); }

    public void SetAmbient(Vector3 sky, Vector3 ground) { SetVec3(_skyAmbient, sky); SetVec3(_groundAmbient, ground); }

    // What the program holds now; NaN: not known (anything else may have set them since).
    private float _setEmission = float.NaN, _setUnlit = float.NaN;

    /// <summary>Forget what was set: the next <see cref="SetSurface"/> sets both values again.</summary>
    public void Forget() => _setEmission = _setUnlit = float.NaN;

    /// <summary>Sets the surface uniforms, skipping a value the program already holds (most meshes share one).</summary>
    public void SetSurface(float emission, bool unlit)
    {
        float u = unlit ? 1f : 0f;
        if (emission != _setEmission)
        {
            Raylib.SetShaderValue(Shader, _emission, &emission, ShaderUniformDataType.Float);
            _setEmission = emission;
        }
        if (u != _setUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
            _setUnlit = u;
        }
    }

    /// <summary>Point lights for this frame; only the first <see cref="MaxPointLights"/> count.</summary>
    public void SetPointLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        int count = Math.Min(MaxPointLights, positions.Length);
        Raylib.SetShaderValue(Shader, _pointCount, &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (Vector3* p = positions) Raylib.SetShaderValueV(Shader, _pointPosition, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = ranges) Raylib.SetShaderValueV(Shader, _pointRange, r, ShaderUniformDataType.Float, count);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
