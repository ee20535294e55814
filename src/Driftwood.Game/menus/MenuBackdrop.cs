using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Layout;

namespace Driftwood.Game.Menus;

/// <summary>
/// The sea behind the menu: three painted views side by side (the castaway's cove, open water with a wreck, the
/// ember reef) under a flat camera the player drags along the strip.
/// </summary>
public static class MenuBackdrop
{
    public const int PixelWidth = 768, PixelHeight = 384;
    /// <summary>Each view's size in world units: twice as wide as high, as high as the camera's view.</summary>
    public const float Width = 20f, Height = 10f;
    public const int Views = 3;

    public static BackScript Build(EngineContext ctx)
    {
        var go = new GameObject("MenuCamera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = Height / 2f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 50f;
        cam.backgroundColor = MenuController.Sea;
        var strip = go.AddComponent<BackScript>();
        var backs = new SpriteRenderer[Views];
        for (int i = 0; i < Views; i++)
        {
            var back = new GameObject("Back" + i).AddComponent<SpriteRenderer>();
            back.sprite = new Sprite("menu_backdrop_" + i) { rgba = Paint(i, PixelWidth, PixelHeight), width = PixelWidth, height = PixelHeight };
            back.size = new Vector2(Width, Height);
            back.alignment = SpriteAlignment.Transform;
            back.depthOffset = 0f;
            backs[i] = back;
        }
        strip.backs = backs;
        // A drag moves the view as far as the pointer moved, whatever the window's size.
        strip.speed = Height / MathF.Max(1f, ctx.Input.screenSize.Y);
        return strip;
    }

    private static readonly Vector3 SkyTop = Rgb("#3a6ea5"), SkyLow = Rgb("#f3c892"), SeaNear = Rgb("#0f3d52"), SeaFar = Rgb("#2a7f9e");
    private static readonly Vector3 Sand = Rgb("#e9d3a1"), Leaf = Rgb("#2f6b34"), LeafLight = Rgb("#4c9a45"), Trunk = Rgb("#7a5532");
    private static readonly Vector3 Rock = Rgb("#4a3b3a"), Ember = Rgb("#e0682c"), Hull = Rgb("#3b2a1e"), Foam = Rgb("#e8f4f6");

    /// <summary>One view as RGBA rows from the top; x and y in the painter run 0..1 across and 0..1 up.</summary>
    public static byte[] Paint(int view, int w, int h)
    {
        var px = new byte[w * h * 4];
        const float horizon = 0.52f;
        for (int j = 0; j < h; j++)
        {
            float y = 1f - (j + 0.5f) / h;
            for (int i = 0; i < w; i++)
            {
                float x = (i + 0.5f) / w;
                Vector3 c;
                if (y > horizon)
                {
                    float t = (y - horizon) / (1f - horizon);
                    c = Vector3.Lerp(SkyLow, SkyTop, MathF.Pow(t, 0.7f));
                    c = Cloud(c, x, y, view);
                }
                else
                {
                    float t = y / horizon;
                    c = Vector3.Lerp(SeaNear, SeaFar, t * t);
                    // Glints on the water, thinner towards the horizon.
                    float wave = MathF.Sin(x * 90f + MathF.Sin(y * 60f) * 2f) * MathF.Sin(y * 140f);
                    if (wave > 0.93f - t * 0.05f) c = Vector3.Lerp(c, Foam, 0.35f);
                }
                c = view switch
                {
                    0 => Cove(c, x, y, horizon),
                    1 => Wreck(c, x, y, horizon),
                    _ => Reef(c, x, y, horizon),
                };
                int o = (j * w + i) * 4;
                px[o] = B(c.X); px[o + 1] = B(c.Y); px[o + 2] = B(c.Z); px[o + 3] = 255;
            }
        }
        return px;
    }

    private static Vector3 Cloud(Vector3 c, float x, float y, int view)
    {
        float a = 0f;
        for (int k = 0; k < 3; k++)
        {
            float cx = 0.2f + k * 0.3f + view * 0.03f, cy = 0.8f + (k % 2) * 0.08f;
            float dx = (x - cx) / 0.11f, dy = (y - cy) / 0.035f;
            a = MathF.Max(a, 1f - (dx * dx + dy * dy));
        }
        return Vector3.Lerp(c, Vector3.One, Math.Clamp(a * 1.6f, 0f, 0.85f));
    }

    /// <summary>Island 1's beach in front, with two palms.</summary>
    private static Vector3 Cove(Vector3 c, float x, float y, float horizon)
    {
        // The beach runs out into the sea before the view's right edge, where the open water of the next view begins.
        float beach = 0.3f * MathF.Exp(-Sq((x - 0.3f) / 0.42f)) - 0.04f;
        if (y < beach) c = Vector3.Lerp(Sand, Rgb("#d9bd82"), (beach - y) * 3f);
        else if (y < beach + 0.012f) c = Foam;
        c = Palm(c, x, y, 0.22f, beach - 0.01f, 0.34f, -0.06f);
        c = Palm(c, x, y, 0.33f, beach - 0.02f, 0.26f, 0.05f);
        // A far island on the horizon.
        float hill = horizon + 0.05f * MathF.Exp(-Sq((x - 0.78f) / 0.08f));
        if (y > horizon && y < hill) c = Vector3.Lerp(c, Rgb("#3d6b5a"), 0.85f);
        return c;
    }

    /// <summary>Open water: a wrecked hull on a sand bar.</summary>
    private static Vector3 Wreck(Vector3 c, float x, float y, float horizon)
    {
        float bar = 0.16f - 6f * Sq(x - 0.5f);
        if (y < bar && bar > 0) c = Sand;
        float hull = 0.27f - 14f * Sq(x - 0.52f);
        if (y > 0.13f && y < hull && x > 0.4f && x < 0.64f) c = Hull;
        if (MathF.Abs(x - 0.49f + (y - 0.2f) * 0.3f) < 0.004f && y > 0.2f && y < 0.5f) c = Hull; // the broken mast
        float hill = horizon + 0.035f * MathF.Exp(-Sq((x - 0.15f) / 0.06f));
        if (y > horizon && y < hill) c = Vector3.Lerp(c, Rgb("#3d6b5a"), 0.8f);
        return c;
    }

    /// <summary>Island 2: a dark cone with a glowing top, and a palm on the near shore.</summary>
    private static Vector3 Reef(Vector3 c, float x, float y, float horizon)
    {
        float cone = horizon + 0.36f - 1.3f * MathF.Abs(x - 0.6f);
        if (y > horizon - 0.02f && y < cone && cone > horizon)
            c = y > cone - 0.03f && MathF.Abs(x - 0.6f) < 0.05f ? Ember : Vector3.Lerp(Rock, Rgb("#6b4a3a"), (cone - y) * 2f);
        float glow = MathF.Exp(-Sq((x - 0.6f) / 0.05f) - Sq((y - horizon - 0.4f) / 0.06f));
        c = Vector3.Lerp(c, Ember, glow * 0.6f);
        // The shore rises out of the sea after the view's left edge, where it meets the open water before it.
        float shore = 0.26f * MathF.Exp(-Sq((x - 0.85f) / 0.35f)) - 0.04f;
        if (y < shore) c = Sand;
        return Palm(c, x, y, 0.86f, shore - 0.01f, 0.3f, -0.04f);
    }

    /// <summary>A leaning trunk from (x0, y0) up <paramref name="height"/> with a crown of leaves.</summary>
    private static Vector3 Palm(Vector3 c, float x, float y, float x0, float y0, float height, float lean)
    {
        float t = (y - y0) / height;
        if (t >= 0 && t <= 1)
        {
            float cx = x0 + lean * t * t;
            if (MathF.Abs(x - cx) < 0.006f * (1.3f - t * 0.5f)) c = Trunk;
        }
        float topX = x0 + lean, topY = y0 + height;
        for (int k = 0; k < 5; k++)
        {
            float angle = -0.3f + k * 0.9f;
            float lx = topX + MathF.Cos(angle) * 0.045f * (k % 2 == 0 ? 1.2f : 1f), ly = topY + MathF.Sin(angle) * 0.05f - 0.02f;
            float dx = (x - (topX + lx) / 2f) / 0.05f, dy = (y - (topY + ly) / 2f) / 0.018f;
            if (dx * dx + dy * dy < 1f) c = k % 2 == 0 ? Leaf : LeafLight;
        }
        return c;
    }

    private static float Sq(float v) => v * v;
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    private static Vector3 Rgb(string hex) { var c = Color.FromHex(hex); return new Vector3(c.r, c.g, c.b); }
}
