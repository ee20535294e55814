using System.Numerics;
using System.Text;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Fonts;

/// <summary>
/// The game's fonts at two atlas sizes, holding every character the game's texts use: ASCII, Latin-1, CJK
/// punctuation and every character found in the text files under assets/. Latin comes from DejaVu Sans and
/// Chinese from Droid Sans Fallback, both shipped under assets/Fonts (the system's copies, then raylib's own
/// font, stand in when they are missing). Every font is drawn at the Latin font's em, so Chinese text at a size
/// is as large as English text at that size. A character met later is added by rebuilding the atlases at the
/// start of the next frame (at most once a frame). Also the UI's text measurer.
/// </summary>
public sealed partial class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Atlas sizes in pixels; text up to <see cref="SmallUpTo"/> pixels uses the small one.</summary>
    public const int SmallSize = 20, LargeSize = 40;
    private const float SmallUpTo = 26f;
    public const string LatinFile = "Fonts/DejaVuSans.ttf", CjkFile = "Fonts/DroidSansFallbackFull.ttf";

    // Where a system keeps the same or similar fonts, for a build whose assets lack them.
    private static readonly string[] SystemLatin =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf", "C:/Windows/Fonts/arial.ttf", "/Library/Fonts/Arial.ttf",
    };
    private static readonly string[] SystemCjk =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "C:/Windows/Fonts/simhei.ttf", "C:/Windows/Fonts/msyh.ttf",
    };

    private readonly string _root;
    private readonly Log _log;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _missing = new();
    private readonly Dictionary<int, float> _advance = new(); // per pixel of font size
    private Atlas? _small, _large;
    private readonly List<TrueType> _fonts = new();

    public FontSet(string assetsRoot, Log log)
    {
        _root = assetsRoot;
        _log = log;
    }

    /// <summary>Characters in the atlases.</summary>
    public int CodepointCount => _codepoints.Count;
    /// <summary>How many times the atlases were built (1 after loading).</summary>
    public int Builds { get; private set; }
    /// <summary>The font files in use, Latin first.</summary>
    public IReadOnlyList<string> FontFiles => _fonts.Select(f => f.Path).ToArray();

    // Both atlases packed by Prepare, waiting for Load to put them on the card.
    private (Atlas.Packed? Small, Atlas.Packed? Large)? _prepared;

    /// <summary>
    /// The part of loading that needs no window: reads the font files, gathers the characters of the assets'
    /// texts and rasterises both atlases. It may run on another thread while the window opens; <see cref="Load"/>
    /// then only uploads what it made. Call it at most once, before Load.
    /// </summary>
    public void Prepare()
    {
        AddFont(LatinFile, SystemLatin);
        AddFont(CjkFile, SystemCjk);
        if (_fonts.Count == 0) _log.Warning("no font found; text falls back to raylib's small Latin font");
        foreach (var c in BaseCodepoints()) _codepoints.Add(c);
        foreach (var c in CodepointsInAssets(_root)) _codepoints.Add(c);
        _prepared = (PackAtlas(SmallSize), PackAtlas(LargeSize));
    }

    /// <summary>Makes the atlases (after <see cref="Prepare"/>, when that was called). The window must be open.</summary>
    public void Load()
    {
        if (_prepared is null) Prepare();
        var (small, large) = _prepared!.Value;
        _prepared = null;
        Install(Atlas.Upload(small), Atlas.Upload(large));
    }

    /// <summary>Rebuilds the atlases when a text used a character they lack.</summary>
    public void BeginFrame()
    {
        if (_missing.Count == 0) return;
        foreach (var c in _missing) _codepoints.Add(c);
        _missing.Clear();
        Build();
    }

    public bool Has(int codepoint) => _small?.Index.ContainsKey(codepoint) ?? false;

    /// <summary>Whether some font offers the character (one no font has is never asked for again).</summary>
    private bool Offered(int cp) => _fonts.Count == 0 ? cp is >= 32 and < 127 : _fonts.Any(f => f.Codepoints.Contains(cp));

    private void AddFont(string shipped, string[] system)
    {
        var font = TrueType.TryLoad(Path.Combine(_root, shipped));
        if (font is null)
        {
            font = system.Select(TrueType.TryLoad).FirstOrDefault(f => f is not null);
            _log.Warning(font is null ? $"font '{shipped}' not found" : $"font '{shipped}' not found under the assets; using {font.Path}");
        }
        if (font is not null) _fonts.Add(font);
    }

    private void Build() => Install(Atlas.Upload(PackAtlas(SmallSize)), Atlas.Upload(PackAtlas(LargeSize)));

    private void Install(Atlas small, Atlas large)
    {
        _small?.Dispose();
        _large?.Dispose();
        _small = small;
        _large = large;
        _advance.Clear();
        foreach (var (cp, i) in _large.Index) _advance[cp] = _large.Advance(i) / _large.BaseSize;
        Builds++;
    }

    /// <summary>
    /// Each character from the first font that has it; every font's glyphs sit on the first font's baseline and
    /// share its em. Raylib sizes a font by its glyph box (ascent to descent), and Droid Sans Fallback's box is
    /// far taller for its em than DejaVu Sans's: at one size its ideographs came out a ninth smaller than the
    /// Latin text beside them. Each further font is rasterised at the size that gives it the first font's em.
    /// </summary>
    private Atlas.Packed? PackAtlas(int size)
    {
        if (_fonts.Count == 0) return null;
        var taken = new HashSet<int>();
        var parts = new List<Atlas.Part>();
        float baseline = _fonts[0].BaselineAt(size);
        foreach (var font in _fonts)
        {
            int own = SizeFor(_fonts[0], font, size);
            var mine = _codepoints.Where(c => font.Codepoints.Contains(c) && taken.Add(c)).OrderBy(c => c).ToArray();
            parts.Add(new Atlas.Part(font, mine, MathF.Round(baseline - font.BaselineAt(own)), own));
        }
        return Atlas.Pack(parts, size);
    }

    /// <summary>The pixel size at which <paramref name="font"/> has the em <paramref name="first"/> has at <paramref name="size"/>.</summary>
    internal static int SizeFor(TrueType first, TrueType font, int size)
    {
        float em = first.EmAt(size), per = font.EmAt(1f);
        return per > 0 ? Math.Max(1, (int)MathF.Round(em / per)) : size;
    }

    // --- ITextMeasurer ---

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold)
    {
        float em = 0;
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            em += AdvanceOf(rune.Value);
            n++;
        }
        return em * fontSize + (bold && n > 0 ? BoldOffset(fontSize) : 0);
    }

    public float LineHeight(int fontSize) => fontSize * 1.25f;

    private float AdvanceOf(int cp)
    {
        if (_advance.TryGetValue(cp, out var a)) return a;
        if (cp >= 32 && _small is not null && !_codepoints.Contains(cp) && Offered(cp)) _missing.Add(cp);
        // until the next build: full width for CJK, as the shipped font draws it
        return cp < 0x2E80 ? 0.55f : 1f;
    }

    private static float BoldOffset(float size) => MathF.Max(1f, size / 22f);

    // --- drawing ---

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/>, <paramref name="pixelSize"/> pixels tall.</summary>
    /// <summary>Where the glyphs drawn are counted (each a quad of its atlas in raylib's batch).</summary>
    internal Rendering.DrawCounter? Counter { get; set; }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Engine.Color color, bool bold = false)
    {
        var atlas = pixelSize <= SmallUpTo ? _small : _large;
        if (atlas is null || pixelSize <= 0 || color.a <= 0) return;
        var tint = Rendering.Renderer.ToRl(color);
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        float scale = pixelSize / atlas.BaseSize;
        float boldStep = bold ? BoldOffset(pixelSize) : 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (!atlas.Index.TryGetValue(cp, out int i))
            {
                if (cp >= 32 && !_codepoints.Contains(cp) && Offered(cp)) _missing.Add(cp);
                pos.X += AdvanceOf(cp) * pixelSize;
                continue;
            }
            if (cp != ' ' && cp != '\t')
            {
                if (atlas.DrawGlyph(i, pos, scale, tint)) Counter?.Quad(atlas.TextureId);
                if (boldStep > 0 && atlas.DrawGlyph(i, pos + new Vector2(boldStep, 0), scale, tint)) Counter?.Quad(atlas.TextureId);
            }
            pos.X += _advance.TryGetValue(cp, out var a) ? a * pixelSize : atlas.Advance(i) * scale;
        }
    }

    /// <summary>
    /// Widens <paramref name="min"/>..<paramref name="max"/> to take in every pixel <see cref="DrawText"/> would
    /// touch for the same arguments (glyph quads with their soft edge); false when it would draw nothing.
    /// </summary>
    public bool GrowBounds(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, bool bold, ref Vector2 min, ref Vector2 max)
    {
        var atlas = pixelSize <= SmallUpTo ? _small : _large;
        if (atlas is null || pixelSize <= 0) return false;
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        float scale = pixelSize / atlas.BaseSize;
        float boldStep = bold ? BoldOffset(pixelSize) : 0f;
        bool any = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (!atlas.Index.TryGetValue(cp, out int i)) { pos.X += AdvanceOf(cp) * pixelSize; continue; }
            if (cp != ' ' && cp != '\t' && atlas.Place(i, pos, scale, out _, out var dst))
            {
                any = true;
                min = Vector2.Min(min, new Vector2(dst.X, dst.Y));
                max = Vector2.Max(max, new Vector2(dst.X + dst.Width + boldStep, dst.Y + dst.Height));
            }
            pos.X += _advance.TryGetValue(cp, out var a) ? a * pixelSize : atlas.Advance(i) * scale;
        }
        return any;
    }

    private static IEnumerable<int> BaseCodepoints()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        for (int c = 0x2010; c <= 0x2027; c++) yield return c;   // dashes, quotes, ellipsis
        for (int c = 0x3000; c <= 0x303F; c++) yield return c;   // CJK punctuation
        for (int c = 0xFF01; c <= 0xFF5E; c++) yield return c;   // full-width forms
        foreach (var c in "×÷•€™°←↑→↓★☆♥")
            yield return c;
    }

    /// <summary>Every character beyond ASCII in the text files (JSON, text) under the assets folder.</summary>
    public static HashSet<int> CodepointsInAssets(string root)
    {
        var found = new HashSet<int>();
        if (!Directory.Exists(root)) return found;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".json" or ".txt")) continue;
            foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
                if (rune.Value >= 0x80 && !Rune.IsControl(rune)) found.Add(rune.Value);
        }
        return found;
    }

    public void Dispose()
    {
        _small?.Dispose();
        _large?.Dispose();
        _small = _large = null;
    }
}
