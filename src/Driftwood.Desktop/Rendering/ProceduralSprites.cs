using System.Numerics;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Pictures drawn by code, as RGBA rows from the top. They are white (or light) with soft alpha, so a tint
/// colours them; edges are anti-aliased by coverage.
/// </summary>
internal static class ProceduralSprites
{
    public static byte[]? Draw(string kind, int w, int h) => kind switch
    {
        "circle" => Paint(w, h, (x, y) => (1, 1, 1, Disc(x, y, 1f, w))),
        "ring" => Paint(w, h, (x, y) => (1, 1, 1, Ring(x, y, 0.74f, 1f, w))),
        "rounded" => Paint(w, h, (x, y) => (1, 1, 1, RoundedRect(x, y, w, h, Math.Min(w, h) * 0.3f))),
        "vignette" => Paint(w, h, (x, y) => (0, 0, 0, Vignette(x, y))),
        "vignette_red" => Paint(w, h, (x, y) => (0.75f, 0.02f, 0.02f, Vignette(x, y))),
        "BubbleLight" => Paint(w, h, (x, y) => Glow(x, y)),
        "marker" => Paint(w, h, (x, y) => Marker(x, y, w)),
        "white" => Paint(w, h, (_, _) => (1, 1, 1, 1)),
        "dot" => Paint(w, h, (x, y) => (1, 1, 1, Smooth(1f, 0.2f, Radius(x, y)))),
        _ => null,
    };

    /// <summary>Fills an image; the painter gets x and y from -1 to 1 (y up).</summary>
    private static byte[] Paint(int w, int h, Func<float, float, (float r, float g, float b, float a)> painter)
    {
        var px = new byte[w * h * 4];
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                float x = (i + 0.5f) / w * 2f - 1f, y = 1f - (j + 0.5f) / h * 2f;
                var (r, g, b, a) = painter(x, y);
                int o = (j * w + i) * 4;
                px[o] = B(r); px[o + 1] = B(g); px[o + 2] = B(b); px[o + 3] = B(a);
            }
        return px;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    private static float Radius(float x, float y) => MathF.Sqrt(x * x + y * y);
    private static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Coverage of a disc of radius <paramref name="r"/>, soft over about one pixel.</summary>
    private static float Disc(float x, float y, float r, int size)
    {
        float px = 2f / size;
        return Math.Clamp((r - px * 0.5f - Radius(x, y)) / px + 0.5f, 0f, 1f);
    }

    private static float Ring(float x, float y, float inner, float outer, int size)
        => MathF.Min(Disc(x, y, outer, size), 1f - Disc(x, y, inner, size));

    private static float RoundedRect(float x, float y, int w, int h, float radiusPx)
    {
        // In pixels from the centre, so the corners stay round on a non-square picture.
        float hx = w / 2f, hy = h / 2f;
        float qx = MathF.Abs(x) * hx - (hx - radiusPx), qy = MathF.Abs(y) * hy - (hy - radiusPx);
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radiusPx;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    /// <summary>Clear in the middle, darkening towards the edges and most in the corners.</summary>
    private static float Vignette(float x, float y)
    {
        float d = MathF.Sqrt(x * x * 0.5f + y * y * 0.5f) * 1.1f;
        return Smooth(0.45f, 1.05f, d) * 0.95f;
    }

    /// <summary>A warm soft glow with eight faint rays, so its slow turn can be seen.</summary>
    private static (float, float, float, float) Glow(float x, float y)
    {
        float r = Radius(x, y);
        float core = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 2.2f);
        float angle = MathF.Atan2(y, x);
        float rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 4f)), 6f) * Math.Clamp(1f - r, 0f, 1f) * 0.45f;
        float a = Math.Clamp(core + rays, 0f, 1f);
        return (1f, 0.96f, 0.78f, a);
    }

    /// <summary>The walk marker: a ring with four inward ticks and a darker rim, readable on sand and grass.</summary>
    private static (float, float, float, float) Marker(float x, float y, int size)
    {
        float ring = Ring(x, y, 0.66f, 0.86f, size);
        float rim = Ring(x, y, 0.6f, 0.92f, size);
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float tick = 0f;
        float px = 2f / size;
        if (ay < 0.09f && ax > 0.32f && ax < 0.7f) tick = Math.Clamp((0.09f - ay) / px, 0f, 1f);
        if (ax < 0.09f && ay > 0.32f && ay < 0.7f) tick = MathF.Max(tick, Math.Clamp((0.09f - ax) / px, 0f, 1f));
        float white = MathF.Max(ring, tick);
        float a = MathF.Max(white, rim * 0.55f);
        float shade = a > 0 ? white / a : 0f;
        float v = 0.25f + 0.75f * shade;
        return (v, v, v, a);
    }
}
