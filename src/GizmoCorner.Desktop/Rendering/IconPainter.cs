/*
 * Draws one small icon for a sprite, built from the flat shapes that Shapes offers. Draw fits a
 * square into the given rectangle, then picks a case by IconShape; the cases give positions and
 * sizes as fractions of that square, so an icon looks alike at any size. Later shapes cover
 * earlier ones, so the order of calls inside a case matters. Arrow, Star and Tri build the forms
 * that have no single call, and Shade makes the darker and lighter tones from the tint.
 */
using System.Numerics;
using GizmoCorner.Engine.Ui;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Draws a sprite's icon from 2D shapes, centred in a rectangle (square, fitted to the shorter side).
/// Each icon is a few flat shapes in its tint with darker details, readable at button size.
/// </summary>
internal static class IconPainter
{
    public static void Draw(IconShape shape, Engine.Ui.Rect rect, Color c)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        if (s < 2f || c.A == 0) return;
        // The top left corner of the centred square: a rectangle of 60 by 40 gives a side of 40,
        // moved 10 to the right.
        var o = new Vector2(rect.X + (rect.Width - s) * 0.5f, rect.Y + (rect.Height - s) * 0.5f);
        var dark = Shade(c, 0.55f);
        var light = Shade(c, 1.35f);
        // Detail lines are 9% of the side but at least 1.5 pixels, so they do not vanish on small
        // icons: a side of 16 would give 1.44.
        float line = MathF.Max(1.5f, s * 0.09f);

        // P, R and L map the unit square to pixels, with y pointing down: (0, 0) is the top left
        // corner and (1, 1) the bottom right. L scales a length without moving it.
        Vector2 P(float x, float y) => new(o.X + x * s, o.Y + y * s);
        Rectangle R(float x, float y, float w, float h) => new(o.X + x * s, o.Y + y * s, w * s, h * s);
        float L(float v) => v * s;

        switch (shape)
        {
            case IconShape.Square: Shapes.DrawRectangleRec(R(0.1f, 0.1f, 0.8f, 0.8f), c); break;
            case IconShape.RoundedSquare: Shapes.DrawRectangleRounded(R(0.08f, 0.08f, 0.84f, 0.84f), 0.35f, 8, c); break;
            case IconShape.Circle: Shapes.DrawCircleV(P(0.5f, 0.5f), L(0.42f), c); break;
            case IconShape.Ring: Shapes.DrawRing(P(0.5f, 0.5f), L(0.3f), L(0.42f), 0, 360, 36, c); break;
            case IconShape.Triangle: Tri(P(0.5f, 0.1f), P(0.08f, 0.88f), P(0.92f, 0.88f), c); break;
            // A polygon of four sides at rotation 0 has its corners on the axes, so it stands on
            // its tip.
            case IconShape.Diamond: Shapes.DrawPoly(P(0.5f, 0.5f), 4, L(0.44f), 0, c); break;
            // The centre lies a little low because the upper tip reaches a full radius up, while
            // the two lower tips reach only about 0.37 down.
            case IconShape.Star: Star(P(0.5f, 0.53f), L(0.46f), L(0.19f), c); break;
            case IconShape.Heart:
                // Two overlapping circles make the lobes, and the triangle below them fills the
                // gap and forms the point.
                Shapes.DrawCircleV(P(0.31f, 0.38f), L(0.21f), c);
                Shapes.DrawCircleV(P(0.69f, 0.38f), L(0.21f), c);
                Tri(P(0.12f, 0.46f), P(0.5f, 0.9f), P(0.88f, 0.46f), c);
                break;
            case IconShape.Plus:
                Shapes.DrawRectangleRec(R(0.4f, 0.12f, 0.2f, 0.76f), c);
                Shapes.DrawRectangleRec(R(0.12f, 0.4f, 0.76f, 0.2f), c);
                break;
            case IconShape.Minus: Shapes.DrawRectangleRec(R(0.12f, 0.4f, 0.76f, 0.2f), c); break;
            case IconShape.Cross:
                Shapes.DrawLineEx(P(0.18f, 0.18f), P(0.82f, 0.82f), L(0.18f), c);
                Shapes.DrawLineEx(P(0.82f, 0.18f), P(0.18f, 0.82f), L(0.18f), c);
                break;
            case IconShape.Check:
                Shapes.DrawLineEx(P(0.12f, 0.52f), P(0.4f, 0.8f), L(0.16f), c);
                // The long stroke starts slightly left of where the short one ends, so the two
                // overlap and leave no notch at the bend.
                Shapes.DrawLineEx(P(0.36f, 0.8f), P(0.9f, 0.22f), L(0.16f), c);
                break;
            // Screen y grows downwards, so up is (0, -1).
            case IconShape.ArrowUp: Arrow(P(0.5f, 0.5f), new Vector2(0, -1), s, c); break;
            case IconShape.ArrowDown: Arrow(P(0.5f, 0.5f), new Vector2(0, 1), s, c); break;
            case IconShape.ArrowLeft: Arrow(P(0.5f, 0.5f), new Vector2(-1, 0), s, c); break;
            case IconShape.ArrowRight: Arrow(P(0.5f, 0.5f), new Vector2(1, 0), s, c); break;
            case IconShape.Hand:
                Shapes.DrawRectangleRounded(R(0.22f, 0.42f, 0.56f, 0.48f), 0.4f, 6, c);
                // The outer two fingers sit 0.08 lower than the middle ones. All four end below
                // the palm's top edge at 0.42, so their lower ends merge into it.
                for (int f = 0; f < 4; f++) Shapes.DrawRectangleRounded(R(0.22f + f * 0.145f, 0.12f + (f == 0 || f == 3 ? 0.08f : 0f), 0.12f, 0.42f), 1f, 6, c);
                Shapes.DrawRectangleRounded(R(0.06f, 0.45f, 0.24f, 0.12f), 1f, 6, c);
                break;
            case IconShape.Lock:
                // Angles run clockwise on screen, so 180 to 360 is the upper half of the ring. The
                // two legs below are as wide as the ring is thick (0.22 - 0.14), and the body is
                // drawn after them to cover their ends.
                Shapes.DrawRing(P(0.5f, 0.42f), L(0.14f), L(0.22f), 180, 360, 20, dark);
                Shapes.DrawRectangleRec(R(0.28f, 0.4f, 0.08f, 0.12f), dark);
                Shapes.DrawRectangleRec(R(0.64f, 0.4f, 0.08f, 0.12f), dark);
                Shapes.DrawRectangleRounded(R(0.2f, 0.48f, 0.6f, 0.42f), 0.2f, 6, c);
                Shapes.DrawCircleV(P(0.5f, 0.66f), L(0.06f), dark);
                break;
            case IconShape.Coin:
                Shapes.DrawCircleV(P(0.5f, 0.5f), L(0.42f), c);
                Shapes.DrawRing(P(0.5f, 0.5f), L(0.3f), L(0.35f), 0, 360, 36, dark);
                Shapes.DrawRectangleRec(R(0.45f, 0.3f, 0.1f, 0.4f), dark);
                break;
            case IconShape.Banknote:
                Shapes.DrawRectangleRounded(R(0.05f, 0.24f, 0.9f, 0.52f), 0.15f, 6, c);
                Shapes.DrawRectangleRoundedLinesEx(R(0.1f, 0.29f, 0.8f, 0.42f), 0.15f, 6, line * 0.5f, dark);
                Shapes.DrawCircleV(P(0.5f, 0.5f), L(0.12f), dark);
                break;
            case IconShape.Card:
                Shapes.DrawRectangleRounded(R(0.06f, 0.2f, 0.88f, 0.6f), 0.15f, 6, c);
                Shapes.DrawRectangleRec(R(0.06f, 0.32f, 0.88f, 0.12f), dark);
                Shapes.DrawRectangleRec(R(0.14f, 0.58f, 0.3f, 0.08f), light);
                break;
            case IconShape.Crate:
                Shapes.DrawRectangleRec(R(0.1f, 0.1f, 0.8f, 0.8f), c);
                Shapes.DrawRectangleLinesEx(R(0.1f, 0.1f, 0.8f, 0.8f), line, dark);
                // The diagonals start and end inside the frame's border, which hides their square
                // ends.
                Shapes.DrawLineEx(P(0.14f, 0.14f), P(0.86f, 0.86f), line, dark);
                Shapes.DrawLineEx(P(0.86f, 0.14f), P(0.14f, 0.86f), line, dark);
                break;
            case IconShape.Cart:
                Shapes.DrawLineEx(P(0.05f, 0.18f), P(0.2f, 0.18f), line, c);
                // The two triangles share the edge from (0.28, 0.62) to (0.9, 0.28) and together
                // form a basket that is wider at the top.
                Tri(P(0.2f, 0.28f), P(0.28f, 0.62f), P(0.9f, 0.28f), c);
                Tri(P(0.28f, 0.62f), P(0.82f, 0.62f), P(0.9f, 0.28f), c);
                Shapes.DrawCircleV(P(0.34f, 0.8f), L(0.08f), c);
                Shapes.DrawCircleV(P(0.76f, 0.8f), L(0.08f), c);
                break;
            case IconShape.Gear:
                // Eight spokes, 45 degrees apart, run out from the centre. The disc drawn over
                // them leaves only the outer 0.13 showing as teeth, and the hub is painted dark,
                // not cut out.
                for (int t = 0; t < 8; t++)
                {
                    float a = t * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Shapes.DrawLineEx(P(0.5f, 0.5f), P(0.5f, 0.5f) + d * L(0.45f), L(0.14f), c);
                }
                Shapes.DrawCircleV(P(0.5f, 0.5f), L(0.32f), c);
                Shapes.DrawCircleV(P(0.5f, 0.5f), L(0.12f), dark);
                break;
            case IconShape.Clock:
                Shapes.DrawCircleV(P(0.5f, 0.5f), L(0.42f), c);
                Shapes.DrawRing(P(0.5f, 0.5f), L(0.36f), L(0.42f), 0, 360, 36, dark);
                Shapes.DrawLineEx(P(0.5f, 0.5f), P(0.5f, 0.24f), line, dark);
                Shapes.DrawLineEx(P(0.5f, 0.5f), P(0.68f, 0.58f), line, dark);
                break;
            case IconShape.Shop:
                Shapes.DrawRectangleRec(R(0.14f, 0.42f, 0.72f, 0.48f), c);
                Shapes.DrawRectangleRec(R(0.08f, 0.18f, 0.84f, 0.24f), dark);
                // The stripes are 0.105 wide at a pitch of 0.21, so light and dark bands of equal
                // width alternate across the awning.
                for (int k = 0; k < 4; k++) Shapes.DrawRectangleRec(R(0.08f + k * 0.21f, 0.18f, 0.105f, 0.24f), light);
                Shapes.DrawRectangleRec(R(0.42f, 0.6f, 0.18f, 0.3f), dark);
                break;
            case IconShape.Phone:
                Shapes.DrawRectangleRounded(R(0.28f, 0.06f, 0.44f, 0.88f), 0.25f, 6, c);
                // The screen leaves 0.08 free above and 0.16 below, which gives the phone a chin.
                Shapes.DrawRectangleRec(R(0.33f, 0.14f, 0.34f, 0.64f), dark);
                break;
            case IconShape.Tablet:
                Shapes.DrawRectangleRounded(R(0.14f, 0.08f, 0.72f, 0.84f), 0.15f, 6, c);
                Shapes.DrawRectangleRec(R(0.2f, 0.15f, 0.6f, 0.66f), dark);
                break;
            case IconShape.Laptop:
                Shapes.DrawRectangleRounded(R(0.18f, 0.18f, 0.64f, 0.46f), 0.1f, 6, c);
                Shapes.DrawRectangleRec(R(0.23f, 0.23f, 0.54f, 0.36f), dark);
                Shapes.DrawRectangleRounded(R(0.06f, 0.66f, 0.88f, 0.1f), 0.5f, 6, c);
                break;
            case IconShape.Monitor:
                Shapes.DrawRectangleRounded(R(0.08f, 0.12f, 0.84f, 0.56f), 0.1f, 6, c);
                Shapes.DrawRectangleRec(R(0.13f, 0.17f, 0.74f, 0.46f), dark);
                // The neck starts at 0.68, where the case ends, and the foot starts at 0.82, where
                // the neck ends; moving one part means moving the others.
                Shapes.DrawRectangleRec(R(0.45f, 0.68f, 0.1f, 0.14f), c);
                Shapes.DrawRectangleRec(R(0.3f, 0.82f, 0.4f, 0.07f), c);
                break;
            case IconShape.Headphones:
                // The upper half of a ring is the band. The ear pads start at 0.5, just above the
                // band's ends at 0.52, and cover them.
                Shapes.DrawRing(P(0.5f, 0.52f), L(0.3f), L(0.38f), 180, 360, 24, c);
                Shapes.DrawRectangleRounded(R(0.1f, 0.5f, 0.18f, 0.32f), 0.5f, 6, c);
                Shapes.DrawRectangleRounded(R(0.72f, 0.5f, 0.18f, 0.32f), 0.5f, 6, c);
                break;
            case IconShape.Speaker:
                Shapes.DrawRectangleRounded(R(0.2f, 0.06f, 0.6f, 0.88f), 0.15f, 6, c);
                Shapes.DrawCircleV(P(0.5f, 0.3f), L(0.1f), dark);
                Shapes.DrawCircleV(P(0.5f, 0.64f), L(0.19f), dark);
                break;
            case IconShape.Camera:
                Shapes.DrawRectangleRounded(R(0.08f, 0.28f, 0.84f, 0.56f), 0.2f, 6, c);
                Shapes.DrawRectangleRec(R(0.32f, 0.18f, 0.22f, 0.12f), c);
                Shapes.DrawCircleV(P(0.5f, 0.56f), L(0.19f), dark);
                Shapes.DrawCircleV(P(0.5f, 0.56f), L(0.1f), light);
                break;
            case IconShape.Watch:
                // The strap is one long bar drawn first; the face covers its middle, so only the
                // two ends show.
                Shapes.DrawRectangleRec(R(0.36f, 0.04f, 0.28f, 0.92f), dark);
                Shapes.DrawCircleV(P(0.5f, 0.5f), L(0.28f), c);
                Shapes.DrawLineEx(P(0.5f, 0.5f), P(0.5f, 0.34f), line * 0.7f, dark);
                break;
            case IconShape.Battery:
                Shapes.DrawRectangleRounded(R(0.06f, 0.28f, 0.78f, 0.44f), 0.2f, 6, c);
                Shapes.DrawRectangleRec(R(0.84f, 0.4f, 0.08f, 0.2f), c);
                // The charge bar has a fixed width and does not show a real level.
                Shapes.DrawRectangleRec(R(0.12f, 0.34f, 0.44f, 0.32f), dark);
                break;
            case IconShape.Cable:
                // The cable ends at (0.7, 0.3), inside the plug that is drawn over it next, so no
                // loose end shows.
                Shapes.DrawLineBezier(P(0.12f, 0.8f), P(0.7f, 0.3f), line, c);
                Shapes.DrawRectangleRounded(R(0.64f, 0.12f, 0.24f, 0.3f), 0.3f, 6, c);
                Shapes.DrawRectangleRec(R(0.7f, 0.04f, 0.04f, 0.1f), dark);
                Shapes.DrawRectangleRec(R(0.78f, 0.04f, 0.04f, 0.1f), dark);
                break;
            case IconShape.Gamepad:
                Shapes.DrawRectangleRounded(R(0.06f, 0.3f, 0.88f, 0.44f), 0.6f, 8, c);
                // Both bars are centred on (0.28, 0.505), which makes them a cross.
                Shapes.DrawRectangleRec(R(0.18f, 0.47f, 0.2f, 0.07f), dark);
                Shapes.DrawRectangleRec(R(0.245f, 0.4f, 0.07f, 0.21f), dark);
                Shapes.DrawCircleV(P(0.68f, 0.45f), L(0.05f), dark);
                Shapes.DrawCircleV(P(0.78f, 0.56f), L(0.05f), dark);
                break;
            case IconShape.Console:
                Shapes.DrawRectangleRounded(R(0.06f, 0.34f, 0.88f, 0.34f), 0.2f, 6, c);
                Shapes.DrawRectangleRec(R(0.12f, 0.48f, 0.5f, 0.05f), dark);
                Shapes.DrawCircleV(P(0.8f, 0.51f), L(0.05f), light);
                break;
            // A shape without a case of its own looks like RoundedSquare, so the sprite still
            // shows.
            default:
                Shapes.DrawRectangleRounded(R(0.08f, 0.08f, 0.84f, 0.84f), 0.35f, 8, c);
                break;
        }
    }

    /// <summary>
    /// The direction must be a unit vector, as the lengths are multiples of it. With centre (50,
    /// 50), a side of 100 and up as the direction, the shaft runs from (50, 90) to (50, 48), the
    /// tip is at (50, 8) and the head's corners are at (86, 48) and (14, 48).
    /// </summary>
    private static void Arrow(Vector2 centre, Vector2 dir, float s, Color c)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = centre + dir * s * 0.42f;
        var neck = centre + dir * s * 0.02f;
        Shapes.DrawLineEx(centre - dir * s * 0.4f, neck, s * 0.18f, c);
        Tri(neck + side * s * 0.36f, tip, neck - side * s * 0.36f, c);
    }

    private static void Star(Vector2 centre, float outer, float inner, Color c)
    {
        for (int k = 0; k < 5; k++)
        {
            // The first tip points straight up (-90 degrees) and the others follow every 72
            // degrees. The inner corners lie 36 degrees to either side, so neighbouring tips share
            // one.
            float a0 = -MathF.PI / 2f + k * 2f * MathF.PI / 5f;
            float a1 = a0 + MathF.PI / 5f;
            float am = a0 - MathF.PI / 5f;
            var tip = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var left = centre + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            var right = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            Tri(tip, left, right, c);
            // The triangle back to the centre fills the middle: five of these make up the inner
            // pentagon.
            Tri(centre, right, left, c);
        }
    }

    /// <summary>A filled triangle in either winding (raylib culls the clockwise ones).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive cross product means clockwise on screen: (0, 0), (1, 0), (0, 1)
        // gives 1, so the last two corners are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Shapes.DrawTriangle(a, c, b, color);
        else Shapes.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// The cap keeps the cast within a byte: 200 times 1.35 is 270 and becomes 255. Alpha is kept,
    /// so details fade together with the icon.
    /// </summary>
    private static Color Shade(Color c, float f) =>
        new((byte)Math.Min(255, c.R * f), (byte)Math.Min(255, c.G * f), (byte)Math.Min(255, c.B * f), c.A);
}
