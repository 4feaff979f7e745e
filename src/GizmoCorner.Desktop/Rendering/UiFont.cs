using GizmoCorner.Engine.Platform;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// A TrueType font from the system, loaded once at a large size with mipmaps (crisp when drawn small and in the
/// world), with its glyph metrics kept on our side so text is measured without native calls. Falls back to
/// raylib's built-in font when no usable font file is found.
/// </summary>
internal sealed unsafe class UiFont : ITextMetrics, IDisposable
{
    public const int LoadSize = 64;

    public readonly Font Font;
    public readonly bool IsBuiltIn;
    public bool IsBold { get; private init; }
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly float[] _advance;
    private readonly int _fallbackGlyph;

    private UiFont(Font font, bool builtIn)
    {
        Font = font;
        IsBuiltIn = builtIn;
        _advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _glyphOf.TryAdd(g.Value, i);
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _fallbackGlyph = _glyphOf.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>
    /// Loads the first font found for the style; glyphs it lacks come from the next fonts found (symbol fonts
    /// last). Falls back to the built-in font only when no font file can be read at all.
    /// </summary>
    public static UiFont Load(bool bold)
    {
        var style = bold ? "bold" : "regular";
        var files = FontFiles.Candidates(bold);
        if (files.Count > 0 && LoadFrom(files, bold, Codepoints()) is { } loaded) return loaded;
        Log.Warning(files.Count == 0
            ? $"No TrueType font found for {style} text (looked for {FontFiles.Families}); using the built-in one."
            : $"Could not load any {style} font ({string.Join(", ", files)}); using the built-in one.");
        return new UiFont(Raylib.GetFontDefault(), builtIn: true) { IsBold = bold };
    }

    /// <summary>
    /// One font from several files: each codepoint from the first file that has it. Codepoints none of them has are
    /// left out (drawn as '?'). Null when no file gave a glyph.
    /// </summary>
    internal static UiFont? LoadFrom(IReadOnlyList<string> files, bool bold, int[] codepoints)
    {
        var taken = new GlyphInfo[codepoints.Length];
        var have = new bool[codepoints.Length];
        int missing = codepoints.Length;
        var used = new List<string>();
        foreach (var file in files)
        {
            if (missing == 0) break;
            var bytes = FontFiles.ReadFace(file, bold);
            if (bytes == null) continue;
            var wantAt = new List<int>();
            for (int i = 0; i < codepoints.Length; i++) if (!have[i]) wantAt.Add(i);
            var want = wantAt.Select(i => codepoints[i]).ToArray();
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = want)
                glyphs = Raylib.LoadFontData(data, bytes.Length, LoadSize, cps, want.Length, FontType.Default);
            if (glyphs == null) continue;
            int took = 0;
            for (int k = 0; k < want.Length; k++)
            {
                // A codepoint the file lacks comes back with no advance and no picture.
                if (glyphs[k].AdvanceX == 0 && glyphs[k].Image.Data == null) continue;
                taken[wantAt[k]] = glyphs[k];
                glyphs[k].Image = default; // its picture now belongs to the merged font
                have[wantAt[k]] = true;
                took++;
            }
            Raylib.UnloadFontData(glyphs, want.Length);
            missing -= took;
            if (took > 0) used.Add(file);
        }
        if (used.Count == 0) return null;

        // Raylib leaves blank glyphs other than the space empty, like missing ones: they are drawn as the space.
        int space = Array.IndexOf(codepoints, ' ');
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (have[i] || space < 0 || !have[space] || !char.IsWhiteSpace(char.ConvertFromUtf32(codepoints[i]), 0)) continue;
            taken[i] = taken[space] with { Value = codepoints[i], Image = Raylib.ImageCopy(taken[space].Image) };
            have[i] = true;
        }

        var kept = Enumerable.Range(0, codepoints.Length).Where(i => have[i]).ToArray();
        var font = new Font { BaseSize = LoadSize, GlyphCount = kept.Length, GlyphPadding = 4 };
        font.Glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(kept.Length * sizeof(GlyphInfo)));
        for (int i = 0; i < kept.Length; i++) font.Glyphs[i] = taken[kept[i]];
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            // As raylib's own loader does: each glyph keeps its piece of the atlas, not the picture it was drawn as.
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        var lacking = Enumerable.Range(0, codepoints.Length).Where(i => !have[i]).Select(i => $"U+{codepoints[i]:X4}").ToArray();
        Log.Info($"UI font ({(bold ? "bold" : "regular")}): {Path.GetFileName(used[0])} from {used[0]}"
                 + (used.Count > 1 ? $", with symbols from {string.Join(", ", used.Skip(1).Select(Path.GetFileName))}" : "") + ".");
        if (lacking.Length > 0) Log.Warning($"No font found has {string.Join(" ", lacking)}; those are drawn as '?'.");
        return new UiFont(font, builtIn: false) { IsBold = bold };
    }

    /// <summary>Space added between glyphs: the built-in bitmap font needs it, TrueType advances include it.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out int i) ? i : _fallbackGlyph;

    /// <summary>Horizontal advance of a codepoint at a line height of <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size) => _advance[GlyphIndex(codepoint)] * size / Font.BaseSize + Spacing(size);

    /// <summary>ASCII, Latin-1 and the few symbols a shop's texts use (dashes, quotes, euro, bullets, arrows, triangles, ticks).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2212,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x2606, 0x25B6, 0x25C0, 0x2665,
            0x25B2, 0x25BC, 0x25CF, 0x2264, 0x2265,
            0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!IsBuiltIn) Raylib.UnloadFont(Font);
    }
}

/// <summary>
/// Finds sans-serif TrueType files in the usual font folders of Linux, Windows and macOS, without fontconfig:
/// the text fonts in order of preference, then symbol fonts that only lend the glyphs the text font lacks.
/// </summary>
internal static class FontFiles
{
    public const string Families = "DejaVu Sans, Liberation Sans, Noto Sans, Segoe UI, Arial, Helvetica or San Francisco";

    private static readonly string[] Regular =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", // Linux
        "segoeui.ttf", "arial.ttf", // Windows (and Linux with the core fonts)
        "Helvetica.ttc", "SFNS.ttf", "SFNSText.ttf", "Arial.ttf", // macOS
    };
    private static readonly string[] Bold =
    {
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf",
        "segoeuib.ttf", "arialbd.ttf",
        "Helvetica.ttc", "Arial Bold.ttf",
    };
    private static readonly string[] Symbols =
        { "seguisym.ttf", "Apple Symbols.ttf", "Arial Unicode.ttf", "NotoSansSymbols2-Regular.ttf" };

    private static Dictionary<string, string>? _found;

    /// <summary>Every file found for the style, best first: its own fonts, the regular ones, then the symbol fonts.</summary>
    public static IReadOnlyList<string> Candidates(bool bold)
    {
        _found ??= Scan();
        var names = (bold ? Bold.Concat(Regular) : Regular).Concat(Symbols);
        var list = new List<string>();
        foreach (var name in names)
            if (_found.TryGetValue(name, out var path) && !list.Contains(path)) list.Add(path);
        return list;
    }

    /// <summary>
    /// The bytes of one TrueType font from the file: a collection (.ttc) gives its Regular or Bold face as a
    /// stand-alone font (raylib reads only single fonts). Null when the file cannot be read.
    /// </summary>
    public static byte[]? ReadFace(string path, bool bold)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return bytes.Length >= 12 && Tag(bytes, 0) == "ttcf" ? FontCollection.Extract(bytes, bold ? "Bold" : "Regular") : bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the font '{path}': {e.Message}");
            return null;
        }
    }

    internal static string Tag(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);

    private static Dictionary<string, string> Scan()
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var wanted = new HashSet<string>(Regular.Concat(Bold).Concat(Symbols), StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var root in Roots())
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(root, "*.tt?", options))
                {
                    var name = Path.GetFileName(file);
                    if (wanted.Contains(name)) found.TryAdd(name, file);
                }
            }
            catch (IOException) { }
        }
        return found;
    }

    private static IEnumerable<string> Roots()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
        var windir = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windir)) yield return Path.Combine(windir, "Fonts");
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (OperatingSystem.IsWindows() && !string.IsNullOrEmpty(local)) yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
    }
}

/// <summary>
/// Pulls one face out of a TrueType collection as a font file of its own: its table directory, with the tables
/// copied after it and their offsets made relative to the new file.
/// </summary>
internal static class FontCollection
{
    /// <summary>The face whose style name is <paramref name="style"/> ("Regular", "Bold"), else the first; null if malformed.</summary>
    public static byte[]? Extract(byte[] ttc, string style)
    {
        try
        {
            int count = (int)U32(ttc, 8);
            int chosen = -1;
            for (int f = 0; f < count && chosen < 0; f++)
                if (string.Equals(StyleName(ttc, (int)U32(ttc, 12 + 4 * f)), style, StringComparison.OrdinalIgnoreCase)) chosen = f;
            return Face(ttc, (int)U32(ttc, 12 + 4 * Math.Max(chosen, 0)));
        }
        catch (ArgumentException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    private static byte[] Face(byte[] ttc, int at)
    {
        int tables = U16(ttc, at + 4);
        int header = 12 + 16 * tables;
        var offsets = new int[tables];
        int size = header;
        for (int t = 0; t < tables; t++)
        {
            offsets[t] = size;
            size += ((int)U32(ttc, at + 12 + 16 * t + 12) + 3) & ~3;
        }
        var font = new byte[size];
        Array.Copy(ttc, at, font, 0, header);
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + 16 * t;
            int from = (int)U32(ttc, at + record + 8), length = (int)U32(ttc, at + record + 12);
            Array.Copy(ttc, from, font, offsets[t], length);
            font[record + 8] = (byte)(offsets[t] >> 24);
            font[record + 9] = (byte)(offsets[t] >> 16);
            font[record + 10] = (byte)(offsets[t] >> 8);
            font[record + 11] = (byte)offsets[t];
        }
        return font;
    }

    // The subfamily (name id 2) from the face's 'name' table, in Windows or Unicode encoding.
    private static string? StyleName(byte[] b, int at)
    {
        int tables = U16(b, at + 4);
        for (int t = 0; t < tables; t++)
        {
            int record = at + 12 + 16 * t;
            if (FontFiles.Tag(b, record) != "name") continue;
            int name = (int)U32(b, record + 8);
            int count = U16(b, name + 2), strings = name + U16(b, name + 4);
            for (int r = 0; r < count; r++)
            {
                int rec = name + 6 + 12 * r;
                int platform = U16(b, rec);
                if (U16(b, rec + 6) != 2 || platform is not (0 or 3)) continue;
                return System.Text.Encoding.BigEndianUnicode.GetString(b, strings + U16(b, rec + 10), U16(b, rec + 8));
            }
        }
        return null;
    }

    private static int U16(byte[] b, int at) => b[at] << 8 | b[at + 1];
    private static uint U32(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
