namespace GizmoCorner.Desktop.Rendering;

/// <summary>How wide glyphs are; the font on screen, or a fixed-width stand-in in tests.</summary>
internal interface ITextMetrics
{
    float Advance(int codepoint, float size);
}

internal struct TextLine
{
    public int Start;
    public int Length;
    public float Width;
}

/// <summary>
/// Breaks text into lines: at newlines, and with a width limit at the last space that fits (a word longer than
/// the line is split). Reuses its line list, so laying out a label each frame allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<TextLine> Lines = new(16);
    public float Width { get; private set; }

    public void Layout(ITextMetrics font, string text, float size, float maxWidth)
    {
        Lines.Clear();
        Width = 0;
        bool wrap = maxWidth > 0;
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;

        int i = 0;
        while (i < text.Length)
        {
            int at = i;
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                Emit(lineStart, at - lineStart, width);
                lineStart = i; width = 0; lastSpace = -1;
                continue;
            }
            if (cp == '\r') continue;

            float adv = font.Advance(cp, size);
            if (wrap && width + adv > maxWidth && at > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    Emit(lineStart, lastSpace - lineStart, widthAtSpace);
                    width -= widthAtSpace + font.Advance(' ', size);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Emit(lineStart, at - lineStart, width);
                    width = 0;
                    lineStart = at;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
            }
            width += adv;
        }
        Emit(lineStart, text.Length - lineStart, width);
    }

    private void Emit(int start, int length, float width)
    {
        Lines.Add(new TextLine { Start = start, Length = length, Width = width });
        if (width > Width) Width = width;
    }

    /// <summary>The codepoint at <paramref name="i"/>, advancing past it (surrogate pairs count as one).</summary>
    public static int NextCodepoint(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }
}
