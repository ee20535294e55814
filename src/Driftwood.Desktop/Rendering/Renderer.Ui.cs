using System.Numerics;
using Raylib_cs;
using Driftwood.Engine;
using Rect = Driftwood.Engine.Rect;
using Image = Driftwood.Engine.Image;

namespace Driftwood.Desktop.Rendering;

public sealed partial class Renderer
{
    private Rect? _scissor;

    /// <summary>
    /// Draws every shown canvas in the order the layout pass gives (world-space labels first, then the overlays),
    /// each graphic back to front: images whole, sliced or filled, texts line by line, outlines behind both.
    /// Graphics inside scroll views are cut to their viewport.
    /// </summary>
    private void DrawCanvases()
    {
        _ctx.Events.UpdateLayout();
        var canvases = _ctx.Events.canvases;
        if (canvases.Count == 0) return;
        Flush();
        Rlgl.DisableBackfaceCulling();
        _scissor = null;
        // indexed loops: a foreach over these read-only lists boxes an enumerator every frame
        for (int c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.isActiveAndEnabled) continue;
                var color = g.drawColor;
                if (color.a <= 0.002f && g.outline is null) continue;
                if (!Clip(g)) continue;
                switch (g)
                {
                    case Image img: DrawImage(img, color); break;
                    case Text txt: DrawUiText(txt, color); break;
                }
            }
        }
        SetScissor(null);
        Flush();
        Rlgl.EnableBackfaceCulling();
        ForgetIdleLooks();
    }

    /// <summary>Switches the scissor to the graphic's clip; false when the clip leaves nothing to draw.</summary>
    private bool Clip(Graphic g)
    {
        Rect? want = g.isClipped ? g.clipRect : null;
        if (want is { } w && (w.width < 0.5f || w.height < 0.5f)) return false;
        if (want != _scissor) SetScissor(want);
        return true;
    }

    private void SetScissor(Rect? r)
    {
        // opening and closing a scissor each send the batch first
        if (_scissor is not null) { _draws.Flushed(); Raylib.EndScissorMode(); }
        _scissor = r;
        if (r is { } c)
        {
            _draws.Flushed();
            Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(c.y), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
        }
    }

    // --- images ---

    private void DrawImage(Image img, Engine.Color color)
    {
        var tex = img.sprite is null ? _sprites!.White : _sprites!.Get(img.sprite);
        if (img.sprite is not null)
        {
            color *= img.sprite.tint;
            if (tex.Pending) color = color.WithAlpha(color.a * 0.25f);
        }
        if (img.outline is { } o)
        {
            var copies = new OutlineOffsets(img, o);
            var outlineColor = OutlineColor(o, color);
            for (int i = 0; i < OutlineOffsets.Count; i++) DrawImageShape(img, tex, outlineColor, copies[i]);
        }
        DrawImageShape(img, tex, color, Vector2.Zero);
    }

    private void DrawImageShape(Image img, SpriteTexture tex, Engine.Color color, Vector2 offset)
    {
        if (color.a <= 0.002f) return;
        var rect = img.GetDrawRect();
        rect = rect with { x = rect.x + offset.X, y = rect.y + offset.Y };
        var tint = ToRl(color);
        float w = tex.Texture.Width, h = tex.Texture.Height;
        if (img.type == Image.Type.Filled)
        {
            if (img.fillMethod == Image.FillMethod.Radial360)
            {
                if (img.GetRadialFill(out var center, out float start, out float sweep))
                    DrawRadial(tex, rect, center + offset, start, sweep, tint);
                return;
            }
            var part = img.GetFilledRect();
            part = part with { x = part.x + offset.X, y = part.y + offset.Y };
            if (part.width <= 0 || part.height <= 0) return;
            // the same share of the picture as of the rectangle
            float u0 = (part.x - rect.x) / rect.width, u1 = (part.xMax - rect.x) / rect.width;
            float v0 = (part.y - rect.y) / rect.height, v1 = (part.yMax - rect.y) / rect.height;
            DrawTex(tex, new Rectangle(u0 * w, v0 * h, (u1 - u0) * w, (v1 - v0) * h), part, tint);
            return;
        }
        var border = img.sprite?.border ?? Vector4.Zero;
        if (border != Vector4.Zero) { DrawSliced(tex, rect, border, img.rectTransform.screenScale, tint); return; }

        float rot = img.rectTransform.screenRotation;
        if (MathF.Abs(rot) > 0.01f)
        {
            var pivot = img.rectTransform.screenPivot + offset;
            var src = new Rectangle(0, 0, w, tex.FlipY ? -h : h);
            var dst = new Rectangle(pivot.X, pivot.Y, rect.width, rect.height);
            Raylib.DrawTexturePro(tex.Texture, src, dst, new Vector2(pivot.X - rect.x, pivot.Y - rect.y), -rot, tint);
            _draws.Quad(tex.Texture.Id);
            return;
        }
        DrawTex(tex, new Rectangle(0, 0, w, h), rect, tint);
    }

    private void DrawTex(SpriteTexture tex, Rectangle src, Rect dst, Raylib_cs.Color tint)
    {
        if (tex.FlipY) src = new Rectangle(src.X, tex.Texture.Height - src.Y, src.Width, -src.Height);
        Raylib.DrawTexturePro(tex.Texture, src, new Rectangle(dst.x, dst.y, dst.width, dst.height), Vector2.Zero, 0f, tint);
        _draws.Quad(tex.Texture.Id);
    }

    /// <summary>
    /// Nine-slice: corners keep their size (the border in sprite pixels times the element's scale), edges stretch
    /// one way, the middle both. A rectangle smaller than its corners shrinks them to fit.
    /// </summary>
    private void DrawSliced(SpriteTexture tex, Rect r, Vector4 border, Vector2 scale, Raylib_cs.Color tint)
    {
        float tw = tex.Texture.Width, th = tex.Texture.Height;
        float bl = border.X, bb = border.Y, br = border.Z, bt = border.W;
        float dl = bl * scale.X, dr = br * scale.X, dt = bt * scale.Y, db = bb * scale.Y;
        if (dl + dr > r.width && dl + dr > 0) { float k = r.width / (dl + dr); dl *= k; dr *= k; }
        if (dt + db > r.height && dt + db > 0) { float k = r.height / (dt + db); dt *= k; db *= k; }
        Span<float> sx = stackalloc float[] { 0, bl, tw - br, tw };
        Span<float> sy = stackalloc float[] { 0, bt, th - bb, th };
        Span<float> dx = stackalloc float[] { r.x, r.x + dl, r.xMax - dr, r.xMax };
        Span<float> dy = stackalloc float[] { r.y, r.y + dt, r.yMax - db, r.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (dx[i + 1] - dx[i] <= 0.01f || dy[j + 1] - dy[j] <= 0.01f) continue;
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                DrawTex(tex, src, new Rect(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), tint);
            }
    }

    /// <summary>
    /// A radial fill: the part of the picture swept from <paramref name="start"/> degrees (clockwise from up) through
    /// <paramref name="sweep"/> degrees, as a fan of triangles reaching the rectangle's edges.
    /// </summary>
    private void DrawRadial(SpriteTexture tex, Rect r, Vector2 center, float start, float sweep, Raylib_cs.Color tint)
    {
        if (MathF.Abs(sweep) < 0.01f) return;
        Span<float> angles = stackalloc float[128];
        int n = RadialAngles(r, center, start, sweep, angles);
        // Quads with the last corner doubled: raylib's batch forgets the texture when the mode changes to triangles.
        Rlgl.SetTexture(tex.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(r, center, angles[0]);
        for (int i = 1; i < n; i++)
        {
            var next = EdgePoint(r, center, angles[i]);
            Rlgl.CheckRenderBatchLimit(4);
            _draws.Quad(tex.Texture.Id);
            Vertex(tex, r, center);
            Vertex(tex, r, prev);
            Vertex(tex, r, next);
            Vertex(tex, r, next);
            prev = next;
        }
        Rlgl.End();
    }

    private static void Vertex(SpriteTexture tex, Rect r, Vector2 p)
    {
        float u = (p.X - r.x) / r.width, v = (p.Y - r.y) / r.height;
        Rlgl.TexCoord2f(u, tex.FlipY ? 1 - v : v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Steps of at most 6 degrees along the sweep, with the rectangle's corners added so its edges stay straight.</summary>
    private static int RadialAngles(Rect r, Vector2 c, float start, float sweep, Span<float> into)
    {
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / 6f), 1, 100);
        int n = 0;
        for (int i = 0; i <= steps; i++) into[n++] = start + sweep * i / steps;
        Span<Vector2> corners = stackalloc Vector2[] { new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), new(r.x, r.y) };
        foreach (var k in corners)
        {
            float a = MathF.Atan2(k.X - c.X, c.Y - k.Y) * Mathf.Rad2Deg; // clockwise from up
            for (int turn = -1; turn <= 2 && n < into.Length; turn++)
            {
                float t = a + 360f * turn;
                if ((t - start) / sweep is > 0 and < 1) into[n++] = t;
            }
        }
        var list = into[..n];
        list.Sort();
        if (sweep < 0) list.Reverse();
        return n;
    }

    private static Vector2 EdgePoint(Rect r, Vector2 c, float degrees)
    {
        var (s, co) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        var d = new Vector2(s, -co);
        float hx = d.X > 0 ? r.xMax - c.X : c.X - r.x, hy = d.Y > 0 ? r.yMax - c.Y : c.Y - r.y;
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return c + d * k;
    }

    // --- texts ---

    private void DrawUiText(Text t, Engine.Color color)
    {
        var lines = t.lines;
        if (lines.Count == 0) return;
        float px = t.screenFontSize;
        if (px < 1f) return;
        float lineH = t.lineHeight * t.rectTransform.screenScale.Y;
        float drop = MathF.Max(0, (lineH - px) * 0.5f);
        bool outlined = t.outline is not null;
        var outlineColor = outlined ? OutlineColor(t.outline!, color) : default;
        int copies = outlined ? OutlineOffsets.Count + 1 : 1;
        if (!outlined && !t.bold || !Look.TextPictures) { DrawCopies(t, px, outlineColor, color, copies, drop); return; }
        if (lines.Count > MaxPictureLines) { DrawCopies(t, px, outlineColor, color, copies, drop); return; }

        // Every copy of every line at the whole pixel its glyphs start from, counted from the first line's own
        // copy. A text that moves by whole pixels keeps its look; one sliding by fractions changes it (its copies
        // round apart), and is drawn directly while it slides.
        Span<string> texts = _lineTexts.AsSpan(0, lines.Count);
        Span<TextLook.Point> places = _linePlaces.AsSpan(0, copies * lines.Count);
        var offsets = outlined ? new OutlineOffsets(t, t.outline!) : default;
        for (int c = 0; c < copies; c++)
        {
            var offset = c < copies - 1 ? offsets[c] : Vector2.Zero;
            for (int i = 0; i < lines.Count; i++)
            {
                var p = t.GetLineScreenPosition(i) + offset;
                places[c * lines.Count + i] = new TextLook.Point((int)MathF.Round(p.X), (int)MathF.Round(p.Y + drop));
            }
        }
        var anchor = places[(copies - 1) * lines.Count];
        for (int k = 0; k < places.Length; k++) places[k] = new TextLook.Point(places[k].X - anchor.X, places[k].Y - anchor.Y);
        for (int i = 0; i < lines.Count; i++) texts[i] = lines[i].text;

        if (!_looks.TryGetValue(t, out var look)) _looks[t] = look = new TextLook();
        var use = look.Next(texts, places, px, t.bold, color, outlineColor, _frame);
        texts.Clear(); // the scratch keeps no strings alive
        if (use == TextLook.Use.Redraw && !DrawPicture(look, px, copies, lines.Count)) use = TextLook.Use.Direct;
        if (use == TextLook.Use.Direct)
        {
            DrawPlaced(look, px, copies, lines.Count, anchor.X, anchor.Y, color, outlineColor);
            return;
        }
        if (look.Width <= 0) return;
        var tex = look.Picture;
        var src = new Rectangle(0, 0, look.Width, look.Height);
        var dst = new Rectangle(anchor.X + look.OriginX, anchor.Y + look.OriginY, look.Width, look.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        _draws.Quad(tex.Id);
    }

    private const int MaxPictureLines = 32, MaxPictureSide = 2048;
    private readonly string[] _lineTexts = new string[MaxPictureLines];
    private readonly TextLook.Point[] _linePlaces = new TextLook.Point[MaxPictureLines * (OutlineOffsets.Count + 1)];
    private readonly Dictionary<Text, TextLook> _looks = new();
    private RenderTexture2D _scratch;

    /// <summary>The outline's copies (when <paramref name="copies"/> counts them), then the text, straight to the screen.</summary>
    private void DrawCopies(Text t, float px, Engine.Color outlineColor, Engine.Color color, int copies, float drop)
    {
        if (copies > 1)
        {
            var offsets = new OutlineOffsets(t, t.outline!);
            for (int i = 0; i < OutlineOffsets.Count; i++) DrawLines(t, px, drop, outlineColor, offsets[i]);
        }
        DrawLines(t, px, drop, color, Vector2.Zero);
    }

    /// <summary>
    /// Draws the look into its picture: the copies as the screen would get them, but with colour weighted by
    /// coverage and coverage summed as "over" does (made plain again as it is read back), so copying the picture
    /// puts on the screen what drawing the copies there would. False when it cannot be made (too large, no target).
    /// </summary>
    private bool DrawPicture(TextLook look, float px, int copies, int lineCount)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        for (int c = 0; c < copies; c++)
        {
            if ((c < copies - 1 ? look.Edge : look.Fill).a <= 0.002f) continue;
            for (int i = 0; i < lineCount; i++)
            {
                var p = look.Places[c * lineCount + i];
                any |= _fonts!.GrowBounds(look.Lines[i], new Vector2(p.X, p.Y), px, look.Bold, ref min, ref max);
            }
        }
        if (!any) { look.Width = look.Height = 0; look.Drawn = true; return true; }
        int ox = (int)MathF.Floor(min.X) - 1, oy = (int)MathF.Floor(min.Y) - 1;
        int w = (int)MathF.Ceiling(max.X) + 1 - ox, h = (int)MathF.Ceiling(max.Y) + 1 - oy;
        if (w > MaxPictureSide || h > MaxPictureSide || !FitScratch(w, h)) return false;

        var keepScissor = _scissor;
        if (keepScissor is not null) SetScissor(null);
        _draws.Flushed(); // a render target sends the batch on its way in and out
        Raylib.BeginTextureMode(_scratch);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawPlaced(look, px, copies, lineCount, -ox, -oy, look.Fill, look.Edge);
        _draws.Flushed();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (keepScissor is not null) SetScissor(keepScissor);
        if (!look.Take(_scratch, w, h)) return false;
        (look.OriginX, look.OriginY, look.Width, look.Height) = (ox, oy, w, h);
        look.Drawn = true;
        return true;
    }

    /// <summary>Makes sure the target pictures are drawn in holds <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    private bool FitScratch(int w, int h)
    {
        if (_scratch.Id != 0 && _scratch.Texture.Width >= w && _scratch.Texture.Height >= h) return true;
        w = Math.Max(w, _scratch.Texture.Width);
        h = Math.Max(h, _scratch.Texture.Height);
        if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
        _scratch = Raylib.LoadRenderTexture((w + 127) & ~127, (h + 31) & ~31);
        return _scratch.Id != 0;
    }

    /// <summary>The look's copies, outline first, each line at its place moved by (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private void DrawPlaced(TextLook look, float px, int copies, int lineCount, int x, int y, Engine.Color fill, Engine.Color edge)
    {
        for (int c = 0; c < copies; c++)
        {
            var color = c < copies - 1 ? edge : fill;
            if (color.a <= 0.002f) continue;
            for (int i = 0; i < lineCount; i++)
            {
                var p = look.Places[c * lineCount + i];
                _fonts!.DrawText(look.Lines[i], new Vector2(p.X + x, p.Y + y), px, color, look.Bold);
            }
        }
    }

    /// <summary>Lets go of the pictures of texts not drawn for a while (gone, hidden or torn down).</summary>
    private void ForgetIdleLooks()
    {
        if (_frame % 60 != 0) return;
        foreach (var (text, look) in _looks)
        {
            if (_frame - look.Used < 120) continue;
            look.Release();
            _looks.Remove(text);
        }
    }

    private void ReleaseLooks()
    {
        foreach (var look in _looks.Values) look.Release();
        _looks.Clear();
        if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
        _scratch = default;
    }

    private void DrawLines(Text t, float px, float drop, Engine.Color color, Vector2 offset)
    {
        if (color.a <= 0.002f) return;
        var lines = t.lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var p = t.GetLineScreenPosition(i) + offset;
            _fonts!.DrawText(lines[i].text, new Vector2(p.X, p.Y + drop), px, color, t.bold);
        }
    }

    // --- outlines ---

    /// <summary>
    /// Four copies, offset diagonally by the outline's distance (canvas units, y up), drawn behind the graphic.
    /// A value, not a callback: the HUD draws dozens of outlined pieces a frame and a closure each was garbage.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(Count)]
    private struct OutlineOffsets
    {
        public const int Count = 4;
        private Vector2 _first;

        public OutlineOffsets(Graphic g, Outline o)
        {
            var k = g.rectTransform.screenScale;
            var d = new Vector2(o.effectDistance.X * k.X, -o.effectDistance.Y * k.Y);
            this[0] = new Vector2(d.X, d.Y);
            this[1] = new Vector2(-d.X, d.Y);
            this[2] = new Vector2(d.X, -d.Y);
            this[3] = new Vector2(-d.X, -d.Y);
        }
    }

    private static Engine.Color OutlineColor(Outline o, Engine.Color graphic)
        => o.effectColor.WithAlpha(o.effectColor.a * (o.useGraphicAlpha ? graphic.a : 1f));
}
