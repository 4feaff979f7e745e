using System.Numerics;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// A small depth picture of the big solid panels in view (shelf backs and sides, walls), drawn on the CPU each
/// frame, so meshes wholly behind them are not sent at all: in a full store most shelves stand behind other
/// shelves, and a software renderer pays for every triangle it is given, seen or not. Conservative throughout:
/// a cell counts as covered only where the panel covers all of it, at the panel's farthest depth over the cell,
/// and a mesh is skipped only when every cell of its screen rectangle is covered nearer than its nearest point.
/// </summary>
internal sealed class OcclusionBuffer
{
    public const int Width = 160;
    private int _height = 90;
    private float[] _depth = new float[Width * 90];
    private Matrix4x4 _viewProjection;
    private float _near;
    private bool _any = true;

    /// <summary>Cells across and down (the window's shape, <see cref="Width"/> across).</summary>
    public int Height => _height;

    /// <summary>Clears the picture for a frame seen through <paramref name="viewProjection"/> (System.Numerics convention).</summary>
    public void Begin(in Matrix4x4 viewProjection, float near, float aspect)
    {
        _viewProjection = viewProjection;
        _near = MathF.Max(near, 1e-3f);
        int h = Math.Clamp((int)MathF.Round(Width / MathF.Max(aspect, 0.05f)), 8, 4 * Width);
        if (h != _height || _depth.Length != Width * h)
        {
            _height = h;
            _depth = new float[Width * h];
        }
        if (_any) Array.Fill(_depth, float.PositiveInfinity);
        _any = false;
    }

    /// <summary>
    /// Draws the faces of a box (its eight corners in world space, ordered as <see cref="BoxCorners"/> writes them)
    /// that face <paramref name="eye"/>.
    /// </summary>
    public void AddBox(ReadOnlySpan<Vector3> corners, Vector3 eye)
    {
        Span<Vector4> clip = stackalloc Vector4[8];
        int outside = 0x3F;
        for (int i = 0; i < 8; i++)
        {
            var c = clip[i] = Vector4.Transform(new Vector4(corners[i], 1f), _viewProjection);
            int code = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0) | (c.W < _near ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            outside &= code;
        }
        if (outside != 0) return; // wholly beyond one side of the view
        var centre = (corners[0] + corners[7]) * 0.5f;
        for (int f = 0; f < 6; f++)
        {
            int a = Faces[4 * f], b = Faces[4 * f + 1], c = Faces[4 * f + 2], d = Faces[4 * f + 3];
            var faceCentre = (corners[a] + corners[b] + corners[c] + corners[d]) * 0.25f;
            // Outward from the box's centre; only faces turned to the eye are drawn.
            if (Vector3.Dot(faceCentre - centre, eye - faceCentre) <= 0f) continue;
            AddFace(clip[a], clip[b], clip[c], clip[d]);
        }
    }

    /// <summary>Corner i of a box: bit 0 picks +X, bit 1 +Y, bit 2 +Z, in the box's own axes.</summary>
    public static void BoxCorners(in Matrix4x4 boxToWorld, Span<Vector3> corners)
    {
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f), boxToWorld);
    }

    // Each face's corners in order around it.
    private static readonly int[] Faces =
    {
        0, 2, 6, 4, // -X
        1, 3, 7, 5, // +X
        0, 1, 5, 4, // -Y
        2, 3, 7, 6, // +Y
        0, 1, 3, 2, // -Z
        4, 5, 7, 6, // +Z
    };

    private void AddFace(Vector4 a, Vector4 b, Vector4 c, Vector4 d)
    {
        // Cut away what lies nearer than the near plane (w is the distance along the view).
        Span<Vector4> input = stackalloc Vector4[8];
        Span<Vector4> poly = stackalloc Vector4[8];
        input[0] = a; input[1] = b; input[2] = c; input[3] = d;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = input[i];
            var q = input[(i + 1) & 3];
            bool pIn = p.W >= _near, qIn = q.W >= _near;
            if (pIn) poly[n++] = p;
            if (pIn != qIn) poly[n++] = Vector4.Lerp(p, q, (_near - p.W) / (q.W - p.W));
        }
        if (n < 3) return;

        // Into cells: x right, y down; z is 1/w, which runs linearly across the screen.
        Span<Vector3> s = stackalloc Vector3[8];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float iw = 1f / poly[i].W;
            var v = new Vector3((poly[i].X * iw * 0.5f + 0.5f) * Width, (0.5f - poly[i].Y * iw * 0.5f) * _height, iw);
            s[i] = v;
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(_height - 1, (int)MathF.Ceiling(maxY) - 1);
        if (x0 > x1 || y0 > y1) return;

        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = s[i]; var q = s[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area) < 1e-4f) return; // edge on
        float sign = area > 0 ? 1f : -1f;

        // Edge i: ea*x + eb*y + ec >= 0 inside, shifted to the cell corner that is least inside, so a cell
        // passes only when all of it does.
        Span<float> ea = stackalloc float[8], eb = stackalloc float[8], ec = stackalloc float[8];
        for (int i = 0; i < n; i++)
        {
            var p = s[i]; var q = s[(i + 1) % n];
            float A = (p.Y - q.Y) * sign, B = (q.X - p.X) * sign;
            float C = -(A * p.X + B * p.Y);
            ea[i] = A; eb[i] = B;
            ec[i] = C + MathF.Min(A, 0f) + MathF.Min(B, 0f);
        }

        // 1/w as a plane over the screen from three corners far apart; the farthest point of a cell is where it is least.
        if (!DepthPlane(s, n, out float da, out float db, out float dc)) return;
        float dOff = MathF.Min(da, 0f) + MathF.Min(db, 0f);

        // Row by row, the cells inside every edge form one run.
        var depth = _depth;
        for (int y = y0; y <= y1; y++)
        {
            float lo = x0, hi = x1;
            for (int i = 0; i < n && lo <= hi; i++)
            {
                float rest = eb[i] * y + ec[i];
                if (ea[i] > 1e-9f) lo = MathF.Max(lo, MathF.Ceiling(-rest / ea[i]));
                else if (ea[i] < -1e-9f) hi = MathF.Min(hi, MathF.Floor(-rest / ea[i]));
                else if (rest < 0f) hi = lo - 1f;
            }
            if (lo > hi) continue;
            int row = y * Width;
            float inverse = da * lo + db * y + dc + dOff;
            for (int x = (int)lo, end = (int)hi; x <= end; x++, inverse += da)
            {
                if (inverse <= 0f) continue;
                float w = 1f / inverse;
                if (w < depth[row + x]) depth[row + x] = w;
            }
            _any = true;
        }
    }

    private static bool DepthPlane(ReadOnlySpan<Vector3> s, int n, out float a, out float b, out float c)
    {
        // The triangle of the largest area among the first corner and two others keeps the plane well conditioned.
        a = b = c = 0f;
        float best = 0f;
        int bi = 1, bj = 2;
        for (int i = 1; i < n - 1; i++)
            for (int j = i + 1; j < n; j++)
            {
                float ar = MathF.Abs((s[i].X - s[0].X) * (s[j].Y - s[0].Y) - (s[j].X - s[0].X) * (s[i].Y - s[0].Y));
                if (ar > best) { best = ar; bi = i; bj = j; }
            }
        if (best < 1e-6f) return false;
        var p0 = s[0]; var p1 = s[bi]; var p2 = s[bj];
        var e1 = p1 - p0; var e2 = p2 - p0;
        var normal = Vector3.Cross(e1, e2);
        if (MathF.Abs(normal.Z) < 1e-9f) return false;
        // normal · (x - p0) = 0  =>  z = p0.z - (nx (x - p0.x) + ny (y - p0.y)) / nz
        a = -normal.X / normal.Z;
        b = -normal.Y / normal.Z;
        c = p0.Z - a * p0.X - b * p0.Y;
        return true;
    }

    /// <summary>True when the box <paramref name="min"/>..<paramref name="max"/> is wholly behind what was drawn.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!_any) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), _viewProjection);
            if (clip.W < _near) return false; // reaches the eye
            float iw = 1f / clip.W;
            float x = (clip.X * iw * 0.5f + 0.5f) * Width, y = (0.5f - clip.Y * iw * 0.5f) * _height;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            nearest = MathF.Min(nearest, clip.W);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(_height - 1, (int)MathF.Ceiling(maxY));
        if (x0 > x1 || y0 > y1) return false; // off the picture: the frustum decides
        var depth = _depth;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
                if (depth[row + x] >= nearest) return false;
        }
        return true;
    }
}
