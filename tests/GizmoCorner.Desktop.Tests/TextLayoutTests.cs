/*
 * Tests line breaking and width measurement with a fake font whose glyphs are as wide as the text
 * size. At size 1 a width is simply a count of glyphs, so the expected breaks can be counted by
 * hand.
 */
using GizmoCorner.Desktop.Rendering;

namespace GizmoCorner.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every glyph one unit wide per unit of size.</summary>
    private sealed class Monospace : ITextMetrics
    {
        public float Advance(int codepoint, float size) => size;
    }

    private static string[] Lines(string text, float maxWidth, out float width)
    {
        var layout = new TextLayout();
        layout.Layout(new Monospace(), text, 1f, maxWidth);
        width = layout.Width;
        return layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// A maximum of 0 means no limit. At 9, "one two" takes 7 and adding " three" would make 13, so
    /// the line breaks; "three four" is 10 and breaks too. A word with no space to break at is cut
    /// at the limit, and empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 0f, new[] { "hello world" })]
    [InlineData("hello world", 11f, new[] { "hello world" })]
    [InlineData("hello world", 10f, new[] { "hello", "world" })]
    [InlineData("one two three four", 9f, new[] { "one two", "three", "four" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("first\nsecond", 0f, new[] { "first", "second" })]
    [InlineData("a\n\nb", 0f, new[] { "a", "", "b" })]
    [InlineData("", 5f, new[] { "" })]
    public void Text_breaks_at_newlines_and_at_the_last_space_that_fits(string text, float maxWidth, string[] expected) =>
        Assert.Equal(expected, Lines(text, maxWidth, out _));

    [Fact]
    public void The_width_is_that_of_the_longest_line_without_the_space_it_broke_at()
    {
        // "hello world" and its space fill exactly 12, and the next letter would make 13. The line
        // breaks at that space, which is then left out of the width.
        Lines("hello world again", 12f, out float width);
        Assert.Equal(11f, width); // "hello world"
    }

    [Fact]
    public void A_surrogate_pair_is_one_glyph()
    {
        var layout = new TextLayout();
        // The string holds four UTF-16 units but three code points, so measuring by char would
        // give 4.
        layout.Layout(new Monospace(), "a\U0001F600b", 1f, 0f);
        Assert.Equal(3f, layout.Width);
    }
}
