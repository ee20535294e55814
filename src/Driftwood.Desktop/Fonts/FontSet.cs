using System.Numerics;
using System.Text;
using Raylib_cs;
using Driftwood.Engine;

namespace Driftwood.Desktop.Fonts;

/// <summary>
/// The game's font at two atlas sizes, holding every character the game's texts use: ASCII, Latin-1, CJK
/// punctuation and every character found in the text files under assets/. A character met later is added by
/// rebuilding the atlases at the start of the next frame (at most once a frame). Also the UI's text measurer.
/// </summary>
public sealed partial class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Atlas sizes in pixels; text up to <see cref="SmallUpTo"/> pixels uses the small one.</summary>
    public const int SmallSize = 20, LargeSize = 40;
    private const float SmallUpTo = 26f;
    public const string FontFile = "Fonts/DroidSansFallbackFull.ttf";

    private readonly string _root;
    private readonly Log _log;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _missing = new();
    private readonly Dictionary<int, float> _advance = new(); // per pixel of font size
    private Atlas? _small, _large;
    private string? _path;

    public FontSet(string assetsRoot, Log log)
    {
        _root = assetsRoot;
        _log = log;
    }

    /// <summary>Characters in the atlases.</summary>
    public int CodepointCount => _codepoints.Count;
    /// <summary>How many times the atlases were built (1 after loading).</summary>
    public int Builds { get; private set; }
    public bool UsesShippedFont => _path is not null;

    public void Load()
    {
        var path = Path.Combine(_root, FontFile);
        if (File.Exists(path)) _path = path;
        else _log.Warning($"font '{FontFile}' not found under {_root}; text falls back to raylib's Latin-only font");
        foreach (var c in BaseCodepoints()) _codepoints.Add(c);
        foreach (var c in CodepointsInAssets(_root)) _codepoints.Add(c);
        Build();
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

    private void Build()
    {
        _small?.Dispose();
        _large?.Dispose();
        var set = _codepoints.OrderBy(c => c).ToArray();
        _small = Atlas.Load(_path, SmallSize, set);
        _large = Atlas.Load(_path, LargeSize, set);
        _advance.Clear();
        foreach (var (cp, i) in _large.Index) _advance[cp] = _large.Advance(i) / _large.BaseSize;
        Builds++;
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
        if (cp >= 32 && _small is not null) _missing.Add(cp);
        // until the next build: full width for CJK, as the shipped font draws it
        return cp < 0x2E80 ? 0.55f : 1f;
    }

    private static float BoldOffset(float size) => MathF.Max(1f, size / 22f);

    // --- drawing ---

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/>, <paramref name="pixelSize"/> pixels tall.</summary>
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
                if (cp >= 32) _missing.Add(cp);
                pos.X += AdvanceOf(cp) * pixelSize;
                continue;
            }
            if (cp != ' ' && cp != '\t')
            {
                atlas.DrawGlyph(i, pos, scale, tint);
                if (boldStep > 0) atlas.DrawGlyph(i, pos + new Vector2(boldStep, 0), scale, tint);
            }
            pos.X += _advance.TryGetValue(cp, out var a) ? a * pixelSize : atlas.Advance(i) * scale;
        }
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
