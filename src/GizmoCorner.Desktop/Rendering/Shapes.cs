/*
 * Draws 2D shapes through raylib and can log those calls as flat records that Replay turns back
 * into the same raylib calls. A wrapper draws first, then hands Record its kind, two Vector4s, a
 * colour and an integer. Which number sits in which slot is agreed only between the wrapper and
 * the matching case in Replay, so the two must change together. Records are appended in call
 * order, and playing them back in that order keeps later shapes on top and the scissor calls
 * around what they clip.
 */
using System.Numerics;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// The raylib shape calls the canvas and its icons draw with, passed straight through; while a frame is being
/// recorded each call is also written down, so the render benchmark's bare program draws the same panels and
/// icons as the game.
/// </summary>
internal static class Shapes
{
    public static void DrawRectangleRec(Rectangle r, Color c)
    {
        Raylib.DrawRectangleRec(r, c);
        Record(ScreenKind.Rect, Rect(r), default, c);
    }

    public static void DrawRectangleRounded(Rectangle r, float roundness, int segments, Color c)
    {
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
        // Segments travel in the integer slot and roundness in B.X, which is where Replay reads
        // them.
        Record(ScreenKind.Rounded, Rect(r), new Vector4(roundness, 0, 0, 0), c, segments);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle r, float roundness, int segments, float thick, Color c)
    {
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
        // B holds roundness then thickness, while raylib takes segments between the two, so Replay
        // picks B.X, N, B.Y in that order.
        Record(ScreenKind.RoundedLines, Rect(r), new Vector4(roundness, thick, 0, 0), c, segments);
    }

    public static void DrawRectangleLinesEx(Rectangle r, float thick, Color c)
    {
        Raylib.DrawRectangleLinesEx(r, thick, c);
        Record(ScreenKind.RectLines, Rect(r), new Vector4(thick, 0, 0, 0), c);
    }

    public static void DrawCircleV(Vector2 centre, float radius, Color c)
    {
        Raylib.DrawCircleV(centre, radius, c);
        Record(ScreenKind.Circle, new Vector4(centre, radius, 0), default, c);
    }

    public static void DrawRing(Vector2 centre, float inner, float outer, float start, float end, int segments, Color c)
    {
        Raylib.DrawRing(centre, inner, outer, start, end, segments, c);
        // Both vectors are needed here: A is centre and the two radii, B.X and B.Y the start and
        // end angles.
        Record(ScreenKind.Ring, new Vector4(centre, inner, outer), new Vector4(start, end, 0, 0), c, segments);
    }

    public static void DrawPoly(Vector2 centre, int sides, float radius, float rotation, Color c)
    {
        Raylib.DrawPoly(centre, sides, radius, rotation, c);
        // The integer slot carries the number of sides here, not segments.
        Record(ScreenKind.Poly, new Vector4(centre, radius, rotation), default, c, sides);
    }

    public static void DrawLineEx(Vector2 a, Vector2 b, float thick, Color c)
    {
        Raylib.DrawLineEx(a, b, thick, c);
        // A line from (10, 20) to (110, 20), 3 thick, becomes A = (10, 20, 110, 20) and B.X = 3.
        Record(ScreenKind.Line, new Vector4(a, b.X, b.Y), new Vector4(thick, 0, 0, 0), c);
    }

    public static void DrawLineBezier(Vector2 a, Vector2 b, float thick, Color c)
    {
        Raylib.DrawLineBezier(a, b, thick, c);
        Record(ScreenKind.Bezier, new Vector4(a, b.X, b.Y), new Vector4(thick, 0, 0, 0), c);
    }

    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c3, Color c)
    {
        Raylib.DrawTriangle(a, b, c3, c);
        // The third corner does not fit in A, so it goes to B.X and B.Y.
        Record(ScreenKind.Triangle, new Vector4(a, b.X, b.Y), new Vector4(c3, 0, 0), c);
    }

    public static void BeginScissorMode(int x, int y, int w, int h)
    {
        Raylib.BeginScissorMode(x, y, w, h);
        // The whole-number rectangle is stored as floats and cast back in Replay, which is exact
        // for values up to 16,777,216.
        Record(ScreenKind.ScissorBegin, new Vector4(x, y, w, h), default, default);
    }

    public static void EndScissorMode()
    {
        Raylib.EndScissorMode();
        Record(ScreenKind.ScissorEnd, default, default, default);
    }

    /// <summary>Draws a recorded call again (the bare program; glyphs need the fonts).</summary>
    public static void Replay(in FrameRecord.ScreenDraw d, Font regular, Font bold)
    {
        var a = d.A;
        var b = d.B;
        switch (d.Kind)
        {
            // No wrapper here records a glyph. N is passed as the codepoint, A.Z as the font size,
            // and a positive B.X picks the bold font. Like the other cases it calls raylib
            // directly, so replaying adds nothing to a recording.
            case ScreenKind.Glyph: Raylib.DrawTextCodepoint(b.X > 0 ? bold : regular, d.N, new Vector2(a.X, a.Y), a.Z, d.Color); break;
            case ScreenKind.Rect: Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, a.Z, a.W), d.Color); break;
            case ScreenKind.Rounded: Raylib.DrawRectangleRounded(new Rectangle(a.X, a.Y, a.Z, a.W), b.X, d.N, d.Color); break;
            case ScreenKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(new Rectangle(a.X, a.Y, a.Z, a.W), b.X, d.N, b.Y, d.Color); break;
            case ScreenKind.RectLines: Raylib.DrawRectangleLinesEx(new Rectangle(a.X, a.Y, a.Z, a.W), b.X, d.Color); break;
            case ScreenKind.Circle: Raylib.DrawCircleV(new Vector2(a.X, a.Y), a.Z, d.Color); break;
            case ScreenKind.Ring: Raylib.DrawRing(new Vector2(a.X, a.Y), a.Z, a.W, b.X, b.Y, d.N, d.Color); break;
            case ScreenKind.Poly: Raylib.DrawPoly(new Vector2(a.X, a.Y), d.N, a.Z, a.W, d.Color); break;
            case ScreenKind.Line: Raylib.DrawLineEx(new Vector2(a.X, a.Y), new Vector2(a.Z, a.W), b.X, d.Color); break;
            case ScreenKind.Bezier: Raylib.DrawLineBezier(new Vector2(a.X, a.Y), new Vector2(a.Z, a.W), b.X, d.Color); break;
            case ScreenKind.Triangle: Raylib.DrawTriangle(new Vector2(a.X, a.Y), new Vector2(a.Z, a.W), new Vector2(b.X, b.Y), d.Color); break;
            case ScreenKind.ScissorBegin: Raylib.BeginScissorMode((int)a.X, (int)a.Y, (int)a.Z, (int)a.W); break;
            case ScreenKind.ScissorEnd: Raylib.EndScissorMode(); break;
        }
    }

    private static Vector4 Rect(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// With no recording in progress the null-conditional call skips building the record as well as
    /// adding it, so drawing then costs one null check more.
    /// </summary>
    private static void Record(ScreenKind kind, Vector4 a, Vector4 b, Color c, int n = 0) =>
        FrameStats.Recording?.Screen.Add(new(kind, a, b, c, n));
}

/// <summary>What a recorded canvas call draws.</summary>
internal enum ScreenKind : byte
{
    /// <summary>
    /// A new kind needs its own case in Replay, which has no default and passes over an unhandled
    /// kind silently.
    /// </summary>
    Glyph, Rect, Rounded, RoundedLines, RectLines, Circle, Ring, Poly, Line, Bezier, Triangle, ScissorBegin, ScissorEnd,
}
