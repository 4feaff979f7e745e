/*
 * Turns engine colours with float channels into raylib's byte colours, rounding to the nearest
 * step.
 */
using EngineColor = GizmoCorner.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace GizmoCorner.Desktop.Rendering;

internal static class ColorConv
{
    public static RlColor ToRl(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRl(EngineColor c, float alphaFactor) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    /// <summary>
    /// Clamped before the cast, which would otherwise wrap: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    private static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
