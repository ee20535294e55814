using Raylib_cs;
using Driftwood.Desktop.Fonts;

namespace Driftwood.EndToEnd;

/// <summary>
/// Chinese and English at one size look one size: the shipped fonts' glyphs as raylib rasterises them for an
/// atlas (no window needed), measured the way they show on the screen.
/// </summary>
public class FontSizeTests
{
    private static TrueType Font(string file)
        => TrueType.TryLoad(Path.Combine(Driftwood.Engine.Resources.FindAssetsFolder()!, file)) ?? throw new InvalidOperationException($"{file} is missing");

    /// <summary>Rows of ink of one character's picture at <paramref name="size"/> pixels.</summary>
    private static unsafe int InkHeight(TrueType font, int size, int codepoint)
    {
        GlyphInfo* glyph;
        fixed (byte* data = font.Data)
            glyph = Raylib.LoadFontData(data, font.Data.Length, size, &codepoint, 1, FontType.Default);
        try { return glyph->Image.Height; }
        finally { Raylib.UnloadFontData(glyph, 1); }
    }

    [Theory]
    [InlineData(FontSet.SmallSize)]
    [InlineData(FontSet.LargeSize)]
    public void Chinese_ideographs_stand_a_quarter_taller_than_Latin_capitals_as_in_type_set_for_both(int size)
    {
        var latin = Font(FontSet.LatinFile);
        var cjk = Font(FontSet.CjkFile);
        int cjkSize = FontSet.SizeFor(latin, cjk, size);

        // One em for both fonts, to the pixel the rounding of the size allows.
        Assert.InRange(cjk.EmAt(cjkSize), latin.EmAt(size) - cjk.EmAt(1f) / 2, latin.EmAt(size) + cjk.EmAt(1f) / 2);
        // A capital H of DejaVu Sans is 0.73 em; an ideograph of Droid Sans Fallback about 0.9 em. At the same
        // raylib size (before the em was evened out) the ideographs stood only a tenth taller than capitals.
        float capital = InkHeight(latin, size, 'H');
        foreach (var ideograph in "木石点")
        {
            float ratio = InkHeight(cjk, cjkSize, ideograph) / capital;
            Assert.InRange(ratio, 1.14f, 1.32f);
        }
    }
}
