using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Ui;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Draws 3D labels as textured glyph quads in the world, so they sit behind what stands in front of them and
/// stay sharp up close (the font has mipmaps for the distance). A fixed label reads from its node's forward
/// side (text runs along +X, up along +Y); a billboard turns to the camera.
/// </summary>
internal sealed unsafe class WorldTextPass
{
    private const int Quads = 7; // RL_QUADS
    private const float MaxDistance = 60f;
    /// <summary>Lifts text off the surface it is stuck on, so it does not flicker into it.</summary>
    private const float SurfaceLift = 0.002f;

    private readonly TextLayout _layout = new();

    /// <param name="maySee">Whether a sphere can be on screen (null: everything in front of the eye may be).</param>
    public void Draw(List<Label3D> labels, Camera camera, UiFont font, Func<Vector3, float, bool>? maySee = null)
    {
        if (labels.Count == 0) return;
        var eye = camera.Node.Position;
        var look = camera.Node.Forward;
        // Text tests depth but does not write it, so a glyph's clear margin never hides the label behind it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0f || label.Color.A <= 0f) continue;
            var node = label.Node;
            var toLabel = node.Position - eye;
            if (Vector3.Dot(toLabel, look) < 0f || toLabel.LengthSquared() > MaxDistance * MaxDistance) continue;
            // No glyph is wider than the font size, so this sphere holds the label however it is aligned.
            if (maySee != null && !maySee(node.Position, Reach(label))) continue;

            Vector3 origin, right, up;
            if (label.Billboard)
            {
                origin = node.Position;
                right = camera.Node.Right;
                up = camera.Node.Up;
            }
            else
            {
                var m = node.WorldMatrix;
                origin = m.Translation;
                right = Vector3.TransformNormal(Vector3.UnitX, m);
                up = Vector3.TransformNormal(Vector3.UnitY, m);
            }
            var normal = Vector3.Normalize(Vector3.Cross(right, up));
            if (!label.Billboard && Vector3.Dot(normal, eye - origin) <= 0f) continue; // seen from behind
            origin += normal * SurfaceLift;
            DrawLabel(label, font, origin, right, up);
        }
        Rlgl.DrawRenderBatchActive(); // the mask is read when the batch is drawn
        Rlgl.EnableDepthMask();
    }

    private static float Reach(Label3D label)
    {
        var scale = label.Node.LossyScale;
        float grow = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return label.FontSize * grow * (label.Text.Length + 1) * TextPainter.LineSpacing;
    }

    private void DrawLabel(Label3D label, UiFont font, Vector3 origin, Vector3 right, Vector3 up)
    {
        float size = label.FontSize;
        _layout.Layout(font, label.Text, size, 0f);
        var lines = _layout.Lines;
        float lineHeight = size * TextPainter.LineSpacing;
        float blockHeight = lineHeight * (lines.Count - 1) + size;
        // Text-plane coordinates: x right, y up, (0, 0) at the node.
        float top = TextPainter.Vertical(label.Alignment) switch
        {
            0 => 0f,
            1 => blockHeight * 0.5f,
            _ => blockHeight,
        };
        var color = ColorConv.ToRl(label.Color);
        var f = font.Font;
        float scale = size / f.BaseSize;
        float pad = f.GlyphPadding;
        float texW = f.Texture.Width, texH = f.Texture.Height;

        Rlgl.CheckRenderBatchLimit(4 * label.Text.Length);
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var n = Vector3.Normalize(Vector3.Cross(right, up));
        Rlgl.Normal3f(n.X, n.Y, n.Z);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = TextPainter.Horizontal(label.Alignment) switch
            {
                0 => 0f,
                1 => -line.Width * 0.5f,
                _ => -line.Width,
            };
            float lineTop = top - l * lineHeight;
            int c = line.Start, end = line.Start + line.Length;
            while (c < end)
            {
                int cp = TextLayout.NextCodepoint(label.Text, ref c);
                if (cp != ' ' && cp != '\t')
                {
                    int g = font.GlyphIndex(cp);
                    var rec = f.Recs[g];
                    var info = f.Glyphs[g];
                    float gx = x + (info.OffsetX - pad) * scale;
                    float gy = lineTop - (info.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Vertex(origin, right, up, gx, gy, u0, v0);
                    Vertex(origin, right, up, gx, gy - gh, u0, v1);
                    Vertex(origin, right, up, gx + gw, gy - gh, u1, v1);
                    Vertex(origin, right, up, gx + gw, gy, u1, v0);
                    FrameStats.Glyphs++;
                    FrameStats.Recording?.WorldGlyphs.Add(new(f.Texture.Id, color, n,
                        At(origin, right, up, gx, gy), At(origin, right, up, gx, gy - gh),
                        At(origin, right, up, gx + gw, gy - gh), At(origin, right, up, gx + gw, gy), new Vector4(u0, v0, u1, v1)));
                }
                x += font.Advance(cp, size);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector3 At(Vector3 origin, Vector3 right, Vector3 up, float x, float y) => origin + right * x + up * y;

    private static void Vertex(Vector3 origin, Vector3 right, Vector3 up, float x, float y, float u, float v)
    {
        var p = origin + right * x + up * y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
