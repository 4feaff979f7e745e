/*
 * Tests the UI font from three sides: which characters it loads, how a face is taken out of a font
 * collection, and how a second font fills the gaps of the first. The character test scans the
 * source tree for literals, so it needs the repository around the test binaries. The others read
 * font files from fixed Linux paths, and the fallback test also opens a real window. Collection
 * builds a font collection in memory, and Advances turns a font into a list of glyph widths by
 * which two faces can be compared.
 */
using System.Text.RegularExpressions;
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Desktop.Rendering;
using GizmoCorner.Engine.Platform;
using Raylib_cs;

namespace GizmoCorner.Desktop.Tests;

public class UiFontTests
{
    private const string Fonts = "/usr/share/fonts/truetype";
    private static readonly string DejaVu = Path.Combine(Fonts, "dejavu", "DejaVuSans.ttf");
    private static readonly string DejaVuBold = Path.Combine(Fonts, "dejavu", "DejaVuSans-Bold.ttf");
    private static readonly string NotoMono = Path.Combine(Fonts, "noto", "NotoSansMono-Regular.ttf");

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until a parent holds the solution file; past
        // the root, Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GizmoCorner.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_character_the_game_writes_is_loaded_into_the_ui_font()
    {
        var loaded = UiFont.Codepoints().ToHashSet();
        var literal = new Regex(@"""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'");
        // Comments are removed before literals are sought, so a quoted symbol in a comment does
        // not count as game text. A trailing comment is recognised only with white space on both
        // sides of its slashes, which leaves the slashes of a web address in a string alone.
        var comment = new Regex(@"(^\s*//.*$)|(\s//\s.*$)", RegexOptions.Multiline);
        var missing = new List<string>();
        foreach (var project in new[] { "GizmoCorner.Game", "GizmoCorner.Desktop", "GizmoCorner.Engine" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", project), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                var code = comment.Replace(File.ReadAllText(file), "");
                foreach (Match m in literal.Matches(code))
                {
                    var text = Regex.Replace(m.Value, @"\\u([0-9A-Fa-f]{4})", h => ((char)Convert.ToInt32(h.Groups[1].Value, 16)).ToString());
                    for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                    {
                        int cp = char.ConvertToUtf32(text, i);
                        if (cp > 126 && !loaded.Contains(cp)) missing.Add($"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in {Path.GetFileName(file)}");
                    }
                }
            }
        Assert.True(missing.Count == 0, "not in the UI font: " + string.Join("; ", missing.Distinct()));
        foreach (var symbol in "▲▼·−×€…") Assert.Contains(symbol, loaded);
    }

    [Fact]
    public void A_face_is_taken_from_a_font_collection_by_its_style()
    {
        var regular = File.ReadAllBytes(DejaVu);
        var bold = File.ReadAllBytes(DejaVuBold);
        var ttc = Collection(regular, bold);

        Assert.Equal(Advances(regular), Advances(FontCollection.Extract(ttc, "Regular")!));
        Assert.Equal(Advances(bold), Advances(FontCollection.Extract(ttc, "Bold")!));
        Assert.NotEqual(Advances(regular), Advances(bold)); // the check can tell the two apart
        Assert.Equal(Advances(regular), Advances(FontCollection.Extract(ttc, "Condensed")!)); // no such face: the first
        // With two fonts the header and offsets take 12 + 4 × 2 = 20 bytes, so 40 bytes end inside
        // the first table directory. Such cut-off data must give null, not an exception.
        Assert.Null(FontCollection.Extract(ttc[..40], "Bold"));
    }

    [DisplayFact]
    public void Glyphs_the_first_font_lacks_come_from_the_next_and_the_log_names_both()
    {
        DesktopWindow.Open(320, 180, uncapped: false);
        try
        {
            using var capture = Log.Capture();
            // The mono font has no tick; DejaVu has; neither has the CJK character.
            using var font = UiFont.LoadFrom(new[] { NotoMono, DejaVu }, bold: false, new[] { '?', 'A', 'i', 0x2713, 0x4E00 })!;
            Assert.False(font.IsBuiltIn);
            Assert.Equal(font.Advance('A', 64), font.Advance('i', 64)); // both from the mono font
            // The question mark's glyph stands in for characters that no font has. A different
            // index shows the tick was really loaded, and the same index below shows the CJK
            // character was not.
            Assert.NotEqual(font.GlyphIndex('?'), font.GlyphIndex(0x2713));
            Assert.NotEqual(font.Advance('A', 64), font.Advance(0x2713, 64)); // from DejaVu
            Assert.Equal(font.GlyphIndex('?'), font.GlyphIndex(0x4E00));
            Assert.Contains(capture.Lines, l => l.Message.Contains("NotoSansMono-Regular.ttf") && l.Message.Contains("symbols from DejaVuSans.ttf"));
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("U+4E00"));
        }
        finally
        {
            DesktopWindow.Close();
        }
    }

    /// <summary>
    /// The widths of a few letters and digits at one size serve as a fingerprint of a face; regular
    /// and bold differ in them.
    /// </summary>
    private static unsafe int[] Advances(byte[] font)
    {
        int[] cps = "Wide text: 0123".Select(c => (int)c).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = font)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(data, font.Length, 64, c, cps.Length, FontType.Default);
        Assert.True(glyphs != null, "raylib could not read the font");
        // ToArray copies the widths out at once. A lazy query would read the native glyphs after
        // they are freed below.
        var advances = Enumerable.Range(0, cps.Length).Select(i => glyphs[i].AdvanceX).ToArray();
        Raylib.UnloadFontData(glyphs, cps.Length);
        return advances;
    }

    // A TrueType collection of the given fonts: their table directories after the header, then their tables.
    private static byte[] Collection(params byte[][] fonts)
    {
        int Be16(byte[] b, int at) => b[at] << 8 | b[at + 1];
        int Be32(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
        void Put32(List<byte> b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

        var output = new List<byte>();
        output.AddRange("ttcf"u8.ToArray());
        output.AddRange(new byte[] { 0, 1, 0, 0, 0, 0, 0, (byte)fonts.Length });
        // One empty 4-byte slot per font, filled in below once the position of its table directory
        // is known.
        output.AddRange(new byte[4 * fonts.Length]);
        var dirAt = new int[fonts.Length];
        for (int f = 0; f < fonts.Length; f++)
        {
            dirAt[f] = output.Count;
            Put32(output, 12 + 4 * f, dirAt[f]);
            // A directory is 12 bytes plus 16 for each table, with the table count at byte 4: a
            // font with 10 tables has 172 bytes.
            output.AddRange(fonts[f][..(12 + 16 * Be16(fonts[f], 4))]);
        }
        for (int f = 0; f < fonts.Length; f++)
            for (int t = 0; t < Be16(fonts[f], 4); t++)
            {
                int record = 12 + 16 * t;
                int from = Be32(fonts[f], record + 8), length = Be32(fonts[f], record + 12);
                while (output.Count % 4 != 0) output.Add(0);
                // The copied record still holds the table's offset within its own font file, so it
                // is overwritten with the position in the collection. This must follow the
                // padding: at 1001 bytes three zeros are added and the table starts at 1004.
                Put32(output, dirAt[f] + record + 8, output.Count);
                output.AddRange(fonts[f][from..(from + length)]);
            }
        return output.ToArray();
    }
}
