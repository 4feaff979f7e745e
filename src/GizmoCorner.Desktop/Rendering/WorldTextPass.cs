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

    // What the next Prepare works on: set on the main thread, read by whichever thread prepares.
    private List<Label3D> _labels = new();
    private UiFont? _font;
    private Func<Vector3, float, bool>? _maySee;
    private Vector3 _eye, _look, _right, _up;
    private readonly List<Glyphs> _seen = new();

    /// <summary>Takes the frame's labels, the camera's pose and <paramref name="maySee"/> (whether a sphere can be on screen; null: all in front of the eye) for <see cref="Prepare"/>.</summary>
    public void Arm(List<Label3D> labels, Camera camera, UiFont font, Func<Vector3, float, bool>? maySee)
    {
        _labels = labels;
        _font = font;
        _maySee = maySee;
        var pose = camera.Node;
        _eye = pose.Position;
        _look = pose.Forward;
        _right = pose.Right;
        _up = pose.Up;
    }

    /// <summary>
    /// Which labels are seen, with their glyphs laid out and placed in the world. Reads the scene and writes only
    /// this pass's own, so it may run on the meshes' helper thread while the main thread sends the merged meshes.
    /// </summary>
    public void Prepare()
    {
        _seen.Clear();
        Prune();
        var labels = _labels;
        var font = _font!;
        var maySee = _maySee;
        var eye = _eye;
        var look = _look;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0f || label.Color.A <= 0f) continue;
            var node = label.Node;
            var g = LaidOut(label, font);
            if (label.Billboard)
            {
                var at = node.Position;
                var toBillboard = at - eye;
                if (Vector3.Dot(toBillboard, look) < 0f || toBillboard.LengthSquared() > MaxDistance * MaxDistance) continue;
                // No glyph is wider than the font size, so this sphere holds the label however it is aligned.
                if (maySee != null && !maySee(at, Reach(label))) continue;
                Place(g, label, at, _right, _up);
                g.PoseVersion = -1; // turns with the camera: placed again every frame
            }
            else
            {
                // A fixed label keeps its corners in the world until its node moves or its text changes.
                if (g.PoseVersion != node.Version)
                {
                    var m = node.WorldMatrix;
                    Place(g, label, m.Translation, Vector3.TransformNormal(Vector3.UnitX, m), Vector3.TransformNormal(Vector3.UnitY, m));
                    g.PoseVersion = node.Version;
                }
                var toLabel = g.Origin - eye;
                if (Vector3.Dot(toLabel, look) < 0f || toLabel.LengthSquared() > MaxDistance * MaxDistance) continue;
                if (Vector3.Dot(g.Normal, eye - g.Origin) <= 0f) continue; // seen from behind
                if (maySee != null && !maySee(g.Origin, g.Reach)) continue;
            }
            _seen.Add(g);
        }
    }

    /// <summary>Sends the prepared labels' glyphs (main thread).</summary>
    public void DrawPrepared()
    {
        if (_seen.Count == 0) return;
        // Text tests depth but does not write it, so a glyph's clear margin never hides the label behind it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _seen.Count; i++) DrawPlaced(_seen[i]);
        Rlgl.DrawRenderBatchActive(); // the mask is read when the batch is drawn
        Rlgl.EnableDepthMask();
    }

    private static float Reach(Label3D label)
    {
        var scale = label.Node.LossyScale;
        float grow = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return label.FontSize * grow * (label.Text.Length + 1) * TextPainter.LineSpacing;
    }

    /// <summary>A label's glyphs laid out in its own plane (x right, y up, metres), kept while its text and size stay.</summary>
    private sealed class Glyphs
    {
        public Label3D Label = null!;
        public string Text = "";
        public float Size;
        public TextAlignment Alignment;
        public uint Texture;
        public long SeenFrame;
        public readonly List<Vector4> Rects = new(); // x0, y0 (top), x1, y1 (bottom)
        public readonly List<Vector4> Uvs = new();
        // Where the glyphs stand in the world; a fixed label's for the node version it was worked out at (-1: not
        // yet, relaid, or a billboard, which is placed every frame).
        public int PoseVersion = -1;
        public Vector3 Origin, Normal;
        public float Reach;
        public Vector3[] Corners = Array.Empty<Vector3>(); // four a glyph, in drawing order
    }

    /// <summary>Works out where a label's glyphs stand in the world (its plane through <paramref name="at"/>), lifted off the surface it is on.</summary>
    private static void Place(Glyphs g, Label3D label, Vector3 at, Vector3 right, Vector3 up)
    {
        g.Normal = Vector3.Normalize(Vector3.Cross(right, up));
        g.Origin = at + g.Normal * SurfaceLift;
        g.Reach = Reach(label);
        int n = g.Rects.Count * 4;
        if (g.Corners.Length != n) g.Corners = new Vector3[n];
        for (int i = 0; i < g.Rects.Count; i++)
        {
            var q = g.Rects[i];
            g.Corners[i * 4] = At(g.Origin, right, up, q.X, q.Y);
            g.Corners[i * 4 + 1] = At(g.Origin, right, up, q.X, q.W);
            g.Corners[i * 4 + 2] = At(g.Origin, right, up, q.Z, q.W);
            g.Corners[i * 4 + 3] = At(g.Origin, right, up, q.Z, q.Y);
        }
    }

    private static void DrawPlaced(Glyphs g)
    {
        var label = g.Label;
        var rects = g.Rects;
        if (rects.Count == 0) return;
        var color = ColorConv.ToRl(label.Color);
        var corners = g.Corners;
        var n = g.Normal;
        Rlgl.CheckRenderBatchLimit(4 * rects.Count);
        Rlgl.SetTexture(g.Texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(n.X, n.Y, n.Z);
        for (int i = 0; i < rects.Count; i++)
        {
            var uv = g.Uvs[i];
            Vertex(corners[i * 4], uv.X, uv.Y);
            Vertex(corners[i * 4 + 1], uv.X, uv.W);
            Vertex(corners[i * 4 + 2], uv.Z, uv.W);
            Vertex(corners[i * 4 + 3], uv.Z, uv.Y);
            FrameStats.Glyphs++;
            FrameStats.Recording?.WorldGlyphs.Add(new(g.Texture, color, n, corners[i * 4], corners[i * 4 + 1], corners[i * 4 + 2], corners[i * 4 + 3], uv));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private readonly Dictionary<Label3D, Glyphs> _glyphs = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label3D> _gone = new();
    private long _frame;

    private Glyphs LaidOut(Label3D label, UiFont font)
    {
        if (!_glyphs.TryGetValue(label, out var g)) _glyphs[label] = g = new Glyphs { Label = label };
        g.SeenFrame = _frame;
        var f = font.Font;
        if (string.Equals(g.Text, label.Text) && g.Size == label.FontSize && g.Alignment == label.Alignment && g.Texture == f.Texture.Id)
            return g;
        g.PoseVersion = -1;
        g.Text = label.Text;
        g.Size = label.FontSize;
        g.Alignment = label.Alignment;
        g.Texture = f.Texture.Id;
        g.Rects.Clear();
        g.Uvs.Clear();

        float size = label.FontSize;
        _layout.Layout(font, label.Text, size, 0f);
        var lines = _layout.Lines;
        float lineHeight = size * TextPainter.LineSpacing;
        float blockHeight = lineHeight * (lines.Count - 1) + size;
        float top = TextPainter.Vertical(label.Alignment) switch
        {
            0 => 0f,
            1 => blockHeight * 0.5f,
            _ => blockHeight,
        };
        float scale = size / f.BaseSize;
        float pad = f.GlyphPadding;
        float texW = f.Texture.Width, texH = f.Texture.Height;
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
                    int gi = font.GlyphIndex(cp);
                    var rec = f.Recs[gi];
                    var info = f.Glyphs[gi];
                    float gx = x + (info.OffsetX - pad) * scale;
                    float gy = lineTop - (info.OffsetY - pad) * scale;
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    g.Rects.Add(new Vector4(gx, gy, gx + gw, gy - gh));
                    g.Uvs.Add(new Vector4((rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH));
                }
                x += font.Advance(cp, size);
            }
        }
        return g;
    }

    /// <summary>Forgets the layouts of labels not met for a while (destroyed, or switched off).</summary>
    private void Prune()
    {
        if (++_frame % 600 != 0) return;
        foreach (var (label, g) in _glyphs)
            if (!label.IsAlive || _frame - g.SeenFrame > 600) _gone.Add(label);
        for (int i = 0; i < _gone.Count; i++) _glyphs.Remove(_gone[i]);
        _gone.Clear();
    }

    private static Vector3 At(Vector3 origin, Vector3 right, Vector3 up, float x, float y) => origin + right * x + up * y;
}
