using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.World;

namespace Driftwood.Game.Menus;

/// <summary>
/// The island drawn from above for the map: the ground in its own palette, shaded by the sun so hills stand out,
/// water tinted over what lies under it, and a dark ink line along the coast. North (+Z) is up, +X to the right.
/// </summary>
public static class MapPicture
{
    /// <summary>Pixels along the longer side.</summary>
    public const int Size = 256;

    public static Sprite Draw(IslandMap island, string name)
    {
        var d = island.data;
        var t = island.terrain;
        float cell = MathF.Max(d.SizeX, d.SizeZ) / Size;
        int w = Math.Max(1, (int)MathF.Round(d.SizeX / cell)), h = Math.Max(1, (int)MathF.Round(d.SizeZ / cell));
        var rgba = new byte[w * h * 4];
        var sun = Vector3.Normalize(d.Sun.Direction);
        var palette = d.PaletteKind;
        var sea = d.SeaColor;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                float x = d.OriginX + (px + 0.5f) * cell;
                float z = d.OriginZ + d.SizeZ - (py + 0.5f) * cell;
                float height = t.SampleHeight(x, z);
                var n = t.Normal(x, z);
                var c = TerrainPalette.ColorAt(palette, x, z, height, n.Y, d.WaterLevel);
                c *= 0.6f + 0.5f * MathF.Max(0f, Vector3.Dot(n, -sun));
                bool wet = height < d.WaterLevel;
                if (wet && d.HasSea) c = Color.Lerp(c, sea.WithAlpha(1f), Math.Clamp(sea.a + (d.WaterLevel - height) * 0.05f, 0f, 1f));
                // The coast as a thin line, so the island's outline reads at a glance.
                if (wet && t.SampleHeight(x + cell, z) >= d.WaterLevel || !wet && t.SampleHeight(x + cell, z) < d.WaterLevel)
                    c = Color.Lerp(c, new Color(0.2f, 0.16f, 0.1f), 0.6f);
                int i = (py * w + px) * 4;
                rgba[i] = Byte(c.r);
                rgba[i + 1] = Byte(c.g);
                rgba[i + 2] = Byte(c.b);
                rgba[i + 3] = 255;
            }
        return new Sprite(name) { rgba = rgba, width = w, height = h };
    }

    /// <summary>The player's arrow, pointing up (north when unturned): a white head with a dark edge.</summary>
    public static Sprite Arrow()
    {
        const int s = 48;
        var rgba = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float u = (x + 0.5f) / s - 0.5f, v = (y + 0.5f) / s;
                // A head narrowing to its tip at the top, notched at the back.
                float half = 0.42f * v;
                bool inside = v > 0.06f && v < 0.94f && MathF.Abs(u) < half && v < 0.94f - MathF.Abs(u) * 0.9f;
                bool edge = inside && (MathF.Abs(u) > half - 0.07f || v < 0.14f || v > 0.86f - MathF.Abs(u) * 0.9f);
                int i = (y * s + x) * 4;
                if (!inside) continue;
                var c = edge ? new Color(0.1f, 0.1f, 0.12f) : new Color(1f, 0.36f, 0.25f);
                rgba[i] = Byte(c.r);
                rgba[i + 1] = Byte(c.g);
                rgba[i + 2] = Byte(c.b);
                rgba[i + 3] = 255;
            }
        return new Sprite("map_player") { rgba = rgba, width = s, height = s };
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
