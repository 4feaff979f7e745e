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

    /// <summary>Loads the first font file found for the style, else the built-in font.</summary>
    public static UiFont Load(bool bold)
    {
        var path = FontFiles.Find(bold);
        if (path != null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, builtIn: false);
            }
            Log.Warning($"Could not load the font '{path}'; using the built-in one.");
        }
        else Log.Warning("No TrueType font found (DejaVu, Liberation or Noto); using the built-in one.");
        return new UiFont(Raylib.GetFontDefault(), builtIn: true);
    }

    /// <summary>Space added between glyphs: the built-in bitmap font needs it, TrueType advances include it.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out int i) ? i : _fallbackGlyph;

    /// <summary>Horizontal advance of a codepoint at a line height of <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size) => _advance[GlyphIndex(codepoint)] * size / Font.BaseSize + Spacing(size);

    /// <summary>ASCII, Latin-1 and the few symbols a shop's texts use (dashes, quotes, euro, bullets, arrows, ticks, ▲ ▼).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2212,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x2606, 0x25B6, 0x25C0, 0x2665, 0x25B2, 0x25BC,
            0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!IsBuiltIn) Raylib.UnloadFont(Font);
    }
}

/// <summary>Finds a sans-serif TrueType file in the usual font folders, without fontconfig.</summary>
internal static class FontFiles
{
    private static readonly string[] Regular =
        { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf" };
    private static readonly string[] Bold =
        { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf" };

    private static Dictionary<string, string>? _found;

    public static string? Find(bool bold)
    {
        _found ??= Scan();
        foreach (var name in bold ? Bold : Regular)
            if (_found.TryGetValue(name, out var path)) return path;
        return bold ? Find(bold: false) : null;
    }

    private static Dictionary<string, string> Scan()
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var wanted = new HashSet<string>(Regular.Concat(Bold), StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var root in Roots())
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(root, "*.ttf", options))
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
    }
}
