/*
 * Draws a string into a rectangle as single raylib glyphs. Draw has TextLayout break the text into
 * lines, places the block and then each line by the alignment, and hands each line to DrawLine,
 * which walks its codepoints. The layout's line list is refilled by each Draw, so calls on one
 * painter must not overlap.
 */
using System.Numerics;
using GizmoCorner.Engine.Ui;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>Draws screen text inside a rectangle: wrapped, aligned, optionally with a thin dark rim.</summary>
internal sealed class TextPainter
{
    /// <summary>Distance between baselines of wrapped lines, as a multiple of the line height.</summary>
    public const float LineSpacing = 1.12f;

    private readonly TextLayout _layout = new();

    public void Draw(UiFont font, string text, Engine.Ui.Rect rect, float size, TextAlignment alignment, bool wrap,
        Color color, bool outline, Color outlineColor)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A == 0) return;
        // A limit of 0 turns wrapping off, leaving only newlines to break lines; so does a
        // rectangle with no width.
        _layout.Layout(font, text, size, wrap ? rect.Width : 0f);
        var lines = _layout.Lines;
        float lineHeight = size * LineSpacing;
        // The last line adds only its own height, without spacing: three lines at size 20 give
        // 22.4 * 2 + 20 = 64.8.
        float blockHeight = lineHeight * (lines.Count - 1) + size;

        float y = Vertical(alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Bottom - blockHeight,
        };
        int horizontal = Horizontal(alignment);
        // One pixel up to size 22, then growing with the text: 2 at size 44.
        float rim = MathF.Max(1f, size / 22f);

        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.Right - line.Width,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + l * lineHeight));
            if (outline)
            {
                // The four diagonal copies go first so that the text covers their middle; each
                // also counts in FrameStats.
                DrawLine(font, text, line, at + new Vector2(-rim, -rim), size, outlineColor);
                DrawLine(font, text, line, at + new Vector2(rim, -rim), size, outlineColor);
                DrawLine(font, text, line, at + new Vector2(-rim, rim), size, outlineColor);
                DrawLine(font, text, line, at + new Vector2(rim, rim), size, outlineColor);
            }
            DrawLine(font, text, line, at, size, color);
        }
    }

    private static void DrawLine(UiFont font, string text, TextLine line, Vector2 at, float size, Color color)
    {
        // Start and Length count chars, so a surrogate pair moves i by two.
        int i = line.Start, end = line.Start + line.Length;
        float x = at.X;
        while (i < end)
        {
            int cp = TextLayout.NextCodepoint(text, ref i);
            // Blanks draw nothing but still move x below.
            if (cp != ' ' && cp != '\t')
            {
                Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x, at.Y), size, color);
                FrameStats.Glyphs++;
                FrameStats.Recording?.Screen.Add(new(ScreenKind.Glyph, new Vector4(x, at.Y, size, 0f), new Vector4(font.IsBold ? 1f : 0f, 0f, 0f, 0f), color, cp));
            }
            x += font.Advance(cp, size);
        }
    }

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public static int Vertical(TextAlignment a) => (int)a / 3;

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Horizontal(TextAlignment a) => (int)a % 3;
}
