using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

/// <summary>What a cave is made of: its size, how many chambers, what grows and lies in them, and who lives there.</summary>
public sealed record CaveRecipe
{
    public required int Level { get; init; }
    public required string Name { get; init; }
    public required int Seed { get; init; }
    public int Cells { get; init; } = 80;
    /// <summary>Chambers besides the entrance chamber under the cave mouth.</summary>
    public int Chambers { get; init; } = 7;
    public int IronVeins { get; init; }
    public int CoalSeams { get; init; }
    public int GoldVeins { get; init; }
    public int Crystals { get; init; }
    public int Mushrooms { get; init; }
    public int Stones { get; init; } = 10;
    /// <summary>The chest in the farthest chamber; a second chest holds <see cref="SecondChest"/> when given.</summary>
    public int[] FarChest { get; init; } = [];
    public int[]? SecondChest { get; init; }
    public required CaveZone[] Zones { get; init; }
}

public sealed record CaveZone(string Name, string[] Kinds, int Count, float Respawn);

/// <summary>
/// A cave area: chambers joined by winding passages, carved out of solid rock. The floor lies a metre above the
/// (unseen) water level and the rock rises three metres round it, too steep to climb, so the walls are terrain
/// and the view from above needs no ceiling. Darkness comes from the light settings: a faint cold sun, low
/// ambient light and black fog close in.
/// </summary>
public static class Cave
{
    public const float Floor = 1f, WallRise = 3f;
    private const float HeightOffset = -10f, HeightScale = 0.001f;

    public sealed record Chamber(Vector2 Centre, float Radius);

    public static IslandData Generate(CaveRecipe recipe)
    {
        var rng = new Prng((ulong)recipe.Seed);
        var noise = new Noise((ulong)recipe.Seed + 7);
        int cells = recipe.Cells, n = cells + 1;
        float origin = -cells / 2f, half = cells / 2f;

        // The entrance chamber sits in the south; the others spread over the rest of the rock.
        var chambers = new List<Chamber> { new(new Vector2(0f, -half + 11f), 6.5f) };
        for (int tries = 0; chambers.Count < recipe.Chambers + 1 && tries < 2000; tries++)
        {
            float r = rng.Range(5f, 8.5f);
            var c = new Vector2(rng.Range(-half + r + 4f, half - r - 4f), rng.Range(-half + r + 4f, half - r - 4f));
            if (chambers.Any(o => Vector2.Distance(o.Centre, c) < o.Radius + r + 5f)) continue;
            chambers.Add(new Chamber(c, r));
        }

        var passages = Connect(chambers, rng);
        var pool = chambers.Count > 3 ? chambers[3] : null;

        // Signed distance to the open floor: negative inside a chamber or passage.
        float Open(Vector2 p)
        {
            float best = float.MaxValue;
            foreach (var c in chambers)
            {
                float a = MathF.Atan2(p.Y - c.Centre.Y, p.X - c.Centre.X);
                float wobble = 1f + 0.18f * noise.Fbm(MathF.Cos(a) * 1.3f + c.Centre.X, MathF.Sin(a) * 1.3f + c.Centre.Y, 3);
                best = MathF.Min(best, Vector2.Distance(p, c.Centre) - c.Radius * wobble);
            }
            foreach (var (a, b, w) in passages) best = MathF.Min(best, SegmentDistance(p, a, b) - w);
            return best;
        }

        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(origin + x, origin + z);
                float sd = Open(p);
                float rim = MathF.Min(MathF.Min(x, n - 1 - x), MathF.Min(z, n - 1 - z));
                if (rim < 2f) sd = MathF.Max(sd, 3f);
                float floor = Floor + 0.12f * noise.Fbm(p.X * 0.2f, p.Y * 0.2f, 2);
                float wall = WallRise * Shape.Smooth(-0.2f, 1.4f, sd) * (1f + 0.25f * noise.Ridged(p.X * 0.15f + 9f, p.Y * 0.15f, 2));
                float h = floor + wall;
                if (pool is not null)
                {
                    // An underground pool in one chamber: black water under the floor's level.
                    float d = Vector2.Distance(p, pool.Centre + new Vector2(pool.Radius * 0.35f, 0f));
                    h -= 1.5f * Shape.Smooth(2.6f, 1.2f, d);
                }
                heights[z * n + x] = h;
            }

        var data = new IslandData
        {
            Level = recipe.Level,
            Tag = "Underground",
            Name = recipe.Name,
            Seed = recipe.Seed,
            CellsX = cells,
            CellsZ = cells,
            CellSize = 1f,
            OriginX = origin,
            OriginZ = origin,
            Heights = HeightMap.Encode(heights, HeightOffset, HeightScale),
            WaterLevel = 0f,
            SeaColor = Color.FromHex("#10202acc"),
            SeaFloor = -3f,
            Palette = nameof(TerrainPalette.Kind.Cave),
            Sea = false,
            Sun = new SunData { Direction = new Vector3(0.25f, -0.9f, 0.35f), Color = Color.FromHex("#8ea4c8"), Intensity = 0.3f },
            Atmosphere = new Atmosphere
            {
                Ambient = Color.FromHex("#46506a"), AmbientIntensity = 0.6f, Sky = Color.FromHex("#050608"),
                Fog = true, FogColor = Color.FromHex("#07080c"), FogStart = 26f, FogEnd = 70f,
            },
        };

        var terrain = new IslandTerrain(data, data.Heights.Decode(n * n));
        var place = new Placer(terrain, new Prng((ulong)recipe.Seed + 100));
        Dress(recipe, place, chambers, Open);
        data.StartPoints = place.Starts;
        data.Trees = place.Trees;
        data.Objects = place.Objects;
        data.SpawnZones = place.Zones;
        return data;
    }

    /// <summary>Each chamber joins its nearest neighbour already joined (a tree), plus one loop so the cave is not a maze of dead ends.</summary>
    private static List<(Vector2 a, Vector2 b, float halfWidth)> Connect(List<Chamber> chambers, Prng rng)
    {
        var links = new List<(Vector2, Vector2, float)>();
        var joined = new List<Chamber> { chambers[0] };
        var rest = chambers.Skip(1).ToList();
        while (rest.Count > 0)
        {
            var (from, to) = rest.SelectMany(r => joined.Select(j => (j, r))).MinBy(pair => Vector2.Distance(pair.j.Centre, pair.r.Centre));
            AddPassage(links, from.Centre, to.Centre, rng);
            joined.Add(to);
            rest.Remove(to);
        }
        if (chambers.Count > 3) AddPassage(links, chambers[^1].Centre, chambers[^3].Centre, rng);
        return links;
    }

    private static void AddPassage(List<(Vector2, Vector2, float)> links, Vector2 a, Vector2 b, Prng rng)
    {
        // Two legs that bend at a point pushed off the straight line.
        var mid = (a + b) / 2f;
        var side = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
        var bend = mid + side * rng.Range(-0.25f, 0.25f) * Vector2.Distance(a, b);
        float w = rng.Range(1.6f, 2.2f);
        links.Add((a, bend, w));
        links.Add((bend, b, w));
    }

    private static void Dress(CaveRecipe recipe, Placer place, List<Chamber> chambers, Func<Vector2, float> open)
    {
        // Well clear of the walls: where the player walks and things stand.
        bool Floor(Vector2 p) => open(p) < -1.4f && place.T.IsDry(p.X, p.Y, 0.5f) && place.Slope(p) < 0.3f;
        // Along the foot of the walls: where ore shows and crystals grow.
        bool WallFoot(Vector2 p) => open(p) is > -1.6f and < -0.7f && place.T.IsDry(p.X, p.Y, 0.5f) && place.Slope(p) < 0.6f;

        var entrance = chambers[0];
        var exit = entrance.Centre + new Vector2(0f, -entrance.Radius + 2.2f);
        place.Put(ItemIds.CaveExit, exit, 2f, rotY: 0f);
        place.Start("Cave floor", entrance.Centre + new Vector2(0f, 1f), 0f);
        place.ReachFrom(entrance.Centre + new Vector2(0f, 1f));
        place.Start("Foot of the ladder", exit + new Vector2(0f, 2.4f), 0f);
        // A torch or two by the ladder: nobody should have to find the way in the dark with bare hands.
        for (int i = 0; i < 2; i++)
            if (place.Find(Floor, 0.6f, 100, entrance.Centre, 2.5f) is { } t) place.Put(ItemIds.Torch, t, 0.6f);

        var inner = chambers.Skip(1).ToList();
        var far = inner.MaxBy(c => Vector2.Distance(c.Centre, entrance.Centre))!;
        var chest = place.Find(Floor, 1.4f, 200, far.Centre, 1.5f) ?? far.Centre;
        place.Put(ItemIds.WoodenChest, chest, 1.4f).Loot = recipe.FarChest;
        if (recipe.SecondChest is { } second && inner.Count > 2)
        {
            var mid = inner.OrderBy(c => Vector2.Distance(c.Centre, entrance.Centre)).ElementAt(inner.Count / 2);
            if (place.Find(Floor, 1.4f, 200, mid.Centre, 1.5f) is { } c) place.Put(ItemIds.WoodenChest, c, 1.4f).Loot = second;
        }

        // Each kind of ore keeps to a couple of chambers, so a chamber reads as an iron seam or a gold pocket.
        void Scatter(int id, int count, Func<Vector2, bool> where, float radius, int firstChamber)
        {
            for (int i = 0; i < count; i++)
            {
                var c = inner[(firstChamber + i % 2 * 2) % inner.Count];
                if (place.Find(where, radius, 200, c.Centre, c.Radius * 0.6f) is { } p) place.Put(id, p, radius);
            }
        }
        Scatter(ItemIds.IronVein, recipe.IronVeins, WallFoot, 1.3f, 0);
        Scatter(ItemIds.CoalSeam, recipe.CoalSeams, WallFoot, 1.3f, 1);
        Scatter(ItemIds.GoldVein, recipe.GoldVeins, WallFoot, 1.3f, 2);
        // Crystals grow everywhere along the walls, so the dark always has a glow ahead.
        for (int i = 0; i < recipe.Crystals; i++)
        {
            var c = chambers[i % chambers.Count];
            if (place.Find(WallFoot, 1.6f, 200, c.Centre, c.Radius * 0.7f) is { } p) place.Put(ItemIds.GlowingCrystal, p, 1f, scale: place.Rng.Range(0.8f, 1.25f));
        }
        for (int i = 0; i < recipe.Mushrooms; i++)
        {
            var c = inner[(i / 3 + 3) % inner.Count];
            if (place.Find(Floor, 0.5f, 100, c.Centre, c.Radius * 0.5f) is { } p) place.Put(ItemIds.Mushroom, p, 0.5f);
        }
        for (int i = 0; i < recipe.Stones; i++)
            if (place.Find(Floor, 0.5f) is { } p) place.Put(ItemIds.Stone, p, 0.5f);
        for (int i = 0; i < 3; i++)
            if (place.Find(WallFoot, 1.5f) is { } p) place.Put(ItemIds.Boulder, p, 1.3f, scale: place.Rng.Range(0.7f, 1f));

        // The creatures keep to the inner chambers, out of the entrance, one zone to a chamber while they last.
        var homes = inner.OrderByDescending(c => c.Radius).ToList();
        var used = new HashSet<Chamber>();
        foreach (var z in recipe.Zones)
        {
            var spot = homes.Where(h => !used.Contains(h)).Concat(homes)
                .Select(h => (home: h, fit: FitZone(place, h, Floor)))
                .FirstOrDefault(c => c.fit is not null);
            if (spot.fit is not { } fit) throw new InvalidOperationException($"no room for the spawn zone '{z.Name}'");
            used.Add(spot.home);
            place.Zone(z.Name, fit.centre, fit.radius, z.Kinds, z.Count, z.Respawn);
        }
    }

    /// <summary>The largest zone whose square stands on open floor in the chamber, searched round its middle.</summary>
    private static (Vector2 centre, float radius)? FitZone(Placer place, Chamber home, Func<Vector2, bool> floor)
    {
        for (float radius = MathF.Round(home.Radius * 0.6f * 10f) / 10f; radius >= 1.8f; radius -= 0.3f)
            for (int ring = 0; ring < 4; ring++)
                for (int k = 0; k < (ring == 0 ? 1 : 8); k++)
                {
                    float a = k * MathF.Tau / 8f;
                    var c = home.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring;
                    if (place.AreaOk(c, radius * IslandBuilder.ZoneBoxShare, q => floor(q) && place.Reached(q))) return (new Vector2(Placer.R(c.X), Placer.R(c.Y)), MathF.Round(radius * 10f) / 10f);
                }
        return null;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
