using System.Numerics;
using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// The lights the shader is given for a frame: the first directional light as the sun (a default one when
/// there is none), the sky/ground ambient, the first four point lights. Also works the light out on the CPU
/// exactly as the light-per-vertex shader does, for meshes whose light is baked into their vertex colours.
/// </summary>
internal sealed class LightSet
{
    private static readonly Vector3 DefaultTowardsSun = Vector3.Normalize(new Vector3(0.35f, 1f, 0.25f));
    public static readonly Vector3 SkyAmbient = new(0.46f, 0.48f, 0.53f);
    public static readonly Vector3 GroundAmbient = new(0.30f, 0.28f, 0.26f);

    public Vector3 TowardsSun = DefaultTowardsSun, SunColor = new(0.75f, 0.74f, 0.7f);
    public readonly Vector3[] PointPositions = new Vector3[LitShader.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[LitShader.MaxPointLights];
    public readonly float[] PointRanges = new float[LitShader.MaxPointLights];
    public int PointCount;

    /// <summary>Changes whenever anything here does (baked light is made again then).</summary>
    public long Fingerprint { get; private set; }

    public void Read(List<Light> lights)
    {
        TowardsSun = DefaultTowardsSun;
        SunColor = new Vector3(0.75f, 0.74f, 0.7f);
        bool sunFound = false;
        PointCount = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Kind == Light.LightKind.Directional)
            {
                if (sunFound) continue;
                sunFound = true;
                TowardsSun = -l.Node.Forward;
                SunColor = c;
            }
            else if (PointCount < LitShader.MaxPointLights)
            {
                PointPositions[PointCount] = l.Node.Position;
                PointColors[PointCount] = c;
                PointRanges[PointCount] = MathF.Max(0.01f, l.Range);
                PointCount++;
            }
        }
        var h = new HashCode();
        h.Add(TowardsSun);
        h.Add(SunColor);
        for (int i = 0; i < PointCount; i++)
        {
            h.Add(PointPositions[i]);
            h.Add(PointColors[i]);
            h.Add(PointRanges[i]);
        }
        Fingerprint = ((long)PointCount << 32) ^ (uint)h.ToHashCode();
    }

    /// <summary>The light falling on a surface at <paramref name="position"/> facing <paramref name="normal"/> (the shader's sum).</summary>
    public Vector3 At(Vector3 position, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var light = Vector3.Lerp(GroundAmbient, SkyAmbient, n.Y * 0.5f + 0.5f);
        light += SunColor * MathF.Max(Vector3.Dot(n, Vector3.Normalize(TowardsSun)), 0f);
        for (int i = 0; i < PointCount; i++)
        {
            var d = PointPositions[i] - position;
            float dist = d.Length();
            float fall = Math.Clamp(1f - dist / PointRanges[i], 0f, 1f);
            light += PointColors[i] * MathF.Max(Vector3.Dot(n, d / MathF.Max(dist, 0.0001f)), 0f) * fall * fall;
        }
        return light;
    }
}
