using System.Numerics;
using Raylib_cs;

namespace Driftwood.Desktop.Fonts;

public sealed partial class FontSet
{
    /// <summary>One raylib font (a glyph atlas at one size) with a code point index, since raylib looks glyphs up one by one.</summary>
    private sealed unsafe class Atlas : IDisposable
    {
        private readonly Font _font;
        private readonly bool _own;
        public readonly Dictionary<int, int> Index = new();
        public float BaseSize => _font.BaseSize;

        private Atlas(Font font, bool own)
        {
            _font = font;
            _own = own;
            for (int i = 0; i < font.GlyphCount; i++) Index.TryAdd(font.Glyphs[i].Value, i);
        }

        public static Atlas Load(string? path, int size, int[] codepoints)
        {
            if (path is null) return new Atlas(Raylib.GetFontDefault(), own: false);
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (font.Texture.Id == 0) return new Atlas(Raylib.GetFontDefault(), own: false);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new Atlas(font, own: true);
        }

        public float Advance(int i)
        {
            var g = _font.Glyphs[i];
            return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width + g.OffsetX;
        }

        public void DrawGlyph(int i, Vector2 pos, float scale, Color tint)
        {
            var g = _font.Glyphs[i];
            var r = _font.Recs[i];
            float pad = _font.GlyphPadding;
            var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var dst = new Rectangle(pos.X + (g.OffsetX - pad) * scale, pos.Y + (g.OffsetY - pad) * scale,
                src.Width * scale, src.Height * scale);
            Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
        }

        public void Dispose()
        {
            if (_own) Raylib.UnloadFont(_font);
        }
    }
}
