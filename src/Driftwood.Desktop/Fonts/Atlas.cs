using System.Numerics;
using Raylib_cs;

namespace Driftwood.Desktop.Fonts;

public sealed partial class FontSet
{
    /// <summary>
    /// One glyph atlas at one size, packed from one or more fonts (Latin from one, CJK from the other), with its
    /// own code point index, since raylib looks glyphs up one by one.
    /// </summary>
    private sealed unsafe class Atlas : IDisposable
    {
        private const int Padding = 2;

        private readonly Texture2D _texture;
        private readonly bool _own;
        private readonly Rectangle[] _recs;
        private readonly Vector2[] _offsets;
        private readonly float[] _advances;
        public readonly Dictionary<int, int> Index = new();
        public float BaseSize { get; }

        private Atlas(Texture2D texture, bool own, float baseSize, int count)
        {
            _texture = texture;
            _own = own;
            BaseSize = baseSize;
            _recs = new Rectangle[count];
            _offsets = new Vector2[count];
            _advances = new float[count];
        }

        /// <summary>
        /// A part of an atlas: the characters taken from one font, rasterised at <c>Size</c> pixels (the atlas's
        /// em) and moved down by <c>Shift</c> pixels onto the common baseline.
        /// </summary>
        public readonly record struct Part(TrueType Font, int[] Codepoints, float Shift, int Size);

        /// <summary>
        /// The glyph pictures of one atlas packed into one image, with each glyph's place and metrics: the
        /// processor's share of building an atlas, which needs no window. <see cref="Upload"/> makes the atlas.
        /// </summary>
        public sealed class Packed
        {
            public required Image Image { get; init; }
            public required float BaseSize { get; init; }
            public required int[] Values { get; init; }
            public required Rectangle[] Recs { get; init; }
            public required Vector2[] Offsets { get; init; }
            public required float[] Advances { get; init; }
        }

        /// <summary>Rasterises and packs the parts' glyphs; null when there is nothing to pack (raylib's own font stands in).</summary>
        public static Packed? Pack(IReadOnlyList<Part> parts, int size)
        {
            int total = parts.Sum(p => p.Codepoints.Length);
            if (total == 0) return null;
            var loaded = new List<(nint Glyphs, int Count)>();
            var all = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
            var shifts = new float[total];
            int n = 0;
            try
            {
                foreach (var part in parts)
                {
                    if (part.Codepoints.Length == 0) continue;
                    GlyphInfo* glyphs;
                    fixed (byte* data = part.Font.Data)
                    fixed (int* cps = part.Codepoints)
                        glyphs = Raylib.LoadFontData(data, part.Font.Data.Length, part.Size, cps, part.Codepoints.Length, FontType.Default);
                    if (glyphs == null) continue;
                    loaded.Add(((nint)glyphs, part.Codepoints.Length));
                    for (int i = 0; i < part.Codepoints.Length; i++) { shifts[n] = part.Shift; all[n++] = glyphs[i]; }
                }
                if (n == 0) return null;
                Rectangle* recs = null;
                // The packer's rows are as tall as the size it is given: the tallest part's.
                int rows = Math.Max(size, parts.Max(p => p.Size));
                var image = Raylib.GenImageFontAtlas(all, &recs, n, rows, Padding, 0);
                var packed = new Packed
                {
                    Image = image, BaseSize = size, Values = new int[n], Recs = new Rectangle[n], Offsets = new Vector2[n], Advances = new float[n],
                };
                for (int i = 0; i < n; i++)
                {
                    var g = all[i];
                    packed.Values[i] = g.Value;
                    packed.Recs[i] = recs[i];
                    packed.Offsets[i] = new Vector2(g.OffsetX, g.OffsetY + shifts[i]);
                    packed.Advances[i] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width + g.OffsetX;
                }
                Raylib.MemFree(recs);
                return packed;
            }
            finally
            {
                // the glyph pictures belong to the arrays raylib made; the combined array only borrowed them
                foreach (var (glyphs, count) in loaded) Raylib.UnloadFontData((GlyphInfo*)glyphs, count);
                Raylib.MemFree(all);
            }
        }

        /// <summary>Puts packed glyphs on the graphics card (the window must be open); raylib's own font when there are none.</summary>
        public static Atlas Upload(Packed? packed)
        {
            if (packed is null) return Default();
            var texture = Raylib.LoadTextureFromImage(packed.Image);
            Raylib.UnloadImage(packed.Image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            int n = packed.Values.Length;
            var atlas = new Atlas(texture, own: true, packed.BaseSize, n);
            Array.Copy(packed.Recs, atlas._recs, n);
            Array.Copy(packed.Offsets, atlas._offsets, n);
            Array.Copy(packed.Advances, atlas._advances, n);
            for (int i = 0; i < n; i++) atlas.Index.TryAdd(packed.Values[i], i);
            return atlas;
        }

        /// <summary>raylib's own small Latin font, when no font file can be found at all.</summary>
        public static Atlas Default()
        {
            var f = Raylib.GetFontDefault();
            var atlas = new Atlas(f.Texture, own: false, f.BaseSize, f.GlyphCount);
            for (int i = 0; i < f.GlyphCount; i++)
            {
                var g = f.Glyphs[i];
                atlas._recs[i] = f.Recs[i];
                atlas._offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
                atlas._advances[i] = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
                atlas.Index.TryAdd(g.Value, i);
            }
            return atlas;
        }

        public float Advance(int i) => _advances[i];

        public uint TextureId => _texture.Id;

        /// <summary>Draws glyph <paramref name="i"/>; false when it has no picture (nothing went into the batch).</summary>
        public bool DrawGlyph(int i, Vector2 pos, float scale, Color tint)
        {
            if (!Place(i, pos, scale, out var src, out var dst)) return false;
            Raylib.DrawTexturePro(_texture, src, dst, Vector2.Zero, 0f, tint);
            return true;
        }

        /// <summary>Where glyph <paramref name="i"/> comes from in the atlas and where it lands; false when it has no picture.</summary>
        public bool Place(int i, Vector2 pos, float scale, out Rectangle src, out Rectangle dst)
        {
            var r = _recs[i];
            src = dst = default;
            if (r.Width <= 0 || r.Height <= 0) return false;
            var o = _offsets[i];
            const float pad = 1f; // a pixel of the padding keeps the bilinear edge soft
            src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            dst = new Rectangle(pos.X + (o.X - pad) * scale, pos.Y + (o.Y - pad) * scale, src.Width * scale, src.Height * scale);
            return true;
        }

        public void Dispose()
        {
            if (_own) Raylib.UnloadTexture(_texture);
        }
    }
}
