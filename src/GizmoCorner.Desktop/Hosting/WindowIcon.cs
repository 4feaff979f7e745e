using System.Numerics;
using Raylib_cs;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// The game's icon, drawn here rather than shipped as a file: a shop awning over a phone on a dark tile. The window
/// gets it at start; the build writes it as a PNG for the Linux desktop entry (<c>--write-icon</c>).
/// </summary>
public static class WindowIcon
{
    private static readonly Vector4 Tile = Rgb(0x22, 0x31, 0x4a);
    private static readonly Vector4 TileLow = Rgb(0x16, 0x20, 0x33);
    private static readonly Vector4 Orange = Rgb(0xff, 0xb0, 0x2e);
    private static readonly Vector4 Cream = Rgb(0xff, 0xf3, 0xd6);
    private static readonly Vector4 Body = Rgb(0x0f, 0x17, 0x24);
    private static readonly Vector4 Rim = Rgb(0xc9, 0xd3, 0xe3);
    private static readonly Vector4 Screen = Rgb(0x3f, 0xa9, 0xf5);
    private static readonly Vector4 Glint = Rgb(0x9b, 0xd6, 0xff);

    /// <summary>A square RGBA picture of the icon; unload it with <see cref="Raylib.UnloadImage"/>.</summary>
    public static unsafe Image Draw(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var px = (Color*)image.Data;
        float aa = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var c = Vector4.Zero;
                c = Over(c, Vector4.Lerp(Tile, TileLow, p.Y), Cover(RoundRect(p, 0.03f, 0.03f, 0.97f, 0.97f, 0.2f), aa));
                // The awning: five stripes, each with a round lower edge.
                const float top = 0.14f, bottom = 0.34f, left = 0.12f, width = 0.76f / 5f;
                int stripe = (int)MathF.Floor((p.X - left) / width);
                if (stripe is >= 0 and < 5)
                {
                    float cx = left + (stripe + 0.5f) * width;
                    float d = MathF.Min(Box(p, left + stripe * width, top, left + (stripe + 1) * width, bottom),
                        Vector2.Distance(p, new Vector2(cx, bottom)) - width / 2f);
                    c = Over(c, stripe % 2 == 0 ? Orange : Cream, Cover(d, aa));
                }
                // The phone below it.
                c = Over(c, Rim, Cover(RoundRect(p, 0.34f, 0.44f, 0.66f, 0.9f, 0.06f), aa));
                c = Over(c, Body, Cover(RoundRect(p, 0.36f, 0.46f, 0.64f, 0.88f, 0.045f), aa));
                c = Over(c, Vector4.Lerp(Glint, Screen, Math.Clamp((p.Y - 0.5f) / 0.25f + (p.X - 0.4f), 0f, 1f)),
                    Cover(RoundRect(p, 0.39f, 0.5f, 0.61f, 0.79f, 0.02f), aa));
                c = Over(c, Rim, Cover(Vector2.Distance(p, new Vector2(0.5f, 0.835f)) - 0.022f, aa));
                px[y * size + x] = new Color((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)(c.W * 255f));
            }
        return image;
    }

    /// <summary>Gives the open window its icon.</summary>
    public static void Apply()
    {
        var image = Draw(64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG (no window needed); false when it could not be written.</summary>
    public static bool Write(string pngPath, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Draw(size);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(image, pngPath);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static float Cover(float distance, float aa) => Math.Clamp(0.5f - distance / aa, 0f, 1f);

    // Straight-alpha "over".
    private static Vector4 Over(Vector4 under, Vector4 colour, float alpha)
    {
        float a = alpha + under.W * (1f - alpha);
        if (a <= 0f) return Vector4.Zero;
        var rgb = (new Vector3(colour.X, colour.Y, colour.Z) * alpha + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - alpha)) / a;
        return new Vector4(rgb, a);
    }

    private static float Box(Vector2 p, float x0, float y0, float x1, float y1) => RoundRect(p, x0, y0, x1, y1, 0f);

    // Signed distance to a rounded rectangle: negative inside.
    private static float RoundRect(Vector2 p, float x0, float y0, float x1, float y1, float r)
    {
        var centre = new Vector2(x0 + x1, y0 + y1) / 2f;
        var half = new Vector2(x1 - x0, y1 - y0) / 2f - new Vector2(r);
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
