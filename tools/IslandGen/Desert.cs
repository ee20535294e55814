/*
 * Builds the complete data of the desert island from a seed. Generate samples Land.Height at every
 * grid corner, encodes the heights, and has Dress place starts, plants, ore, loot and creature
 * zones on the decoded terrain. Land fixes the big features once, in its constructor, and both the
 * heights and the placement rules read them, so the ground and what stands on it agree. Random
 * numbers come from two seeded streams in a fixed order, so adding, removing or moving a draw
 * shifts those after it in that stream. The landing, the cave mouth and the creature zones throw
 * when no spot fits; scattered items are simply skipped.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

/// <summary>
/// Island 2, a dry island: dunes in long ridges, red rock outcrops, a terraced mesa in the north with the cave
/// mouth at its foot, and one green oasis pond. Acacias, cacti and palms instead of woods; clay by the oasis,
/// scorpions on the dunes. What it offers that island 1 does not: clay in plenty, chitin from the scorpions,
/// and the gold and crystals of its cave.
/// </summary>
public static class Desert
{
    public const int Cells = 150;
    private const float HeightOffset = -10f, HeightScale = 0.001f;

    /// <summary>
    /// The island's fixed features and its height function, in metres from the island's centre. The
    /// Y of a Vector2 here is the world's Z, and north is positive.
    /// </summary>
    private sealed class Land
    {
        public readonly Noise Coast, Dunes, Rock;
        public readonly float Phase;
        public readonly Vector2 Mesa, Oasis;
        public readonly List<Vector2> Outcrops = new();
        public const float CoastRadius = 54f, MesaRadius = 13f, OasisRadius = 5.5f;

        /// <summary>
        /// The order of the draws from rng is part of the result: phase, mesa, oasis, then
        /// outcrops. Each noise gets its own seed offset so that coast, dunes and rock do not share
        /// a pattern.
        /// </summary>
        public Land(ulong seed, Prng rng)
        {
            Coast = new Noise(seed + 1);
            Dunes = new Noise(seed + 2);
            Rock = new Noise(seed + 3);
            Phase = rng.Range(0f, MathF.Tau);
            // Half a turn is pi, so pi/2 points north; the mesa lies within 0.5 radians of that,
            // 20 to 25 m out.
            float a = MathF.PI / 2 + rng.Range(-0.5f, 0.5f);
            Mesa = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(20f, 25f);
            // An even chance puts the oasis east (0) or west (pi), clear of the mesa in the north
            // and the landing in the south.
            float b = (rng.Chance(0.5f) ? 0f : MathF.PI) + rng.Range(-0.4f, 0.4f);
            Oasis = new Vector2(MathF.Cos(b), MathF.Sin(b)) * rng.Range(14f, 20f);
            for (int tries = 0; Outcrops.Count < 4 && tries < 300; tries++)
            {
                float c = rng.Range(0f, MathF.Tau);
                var p = new Vector2(MathF.Cos(c), MathF.Sin(c)) * rng.Range(10f, 36f);
                // Rejected candidates still use up a try, so there may be fewer than four outcrops
                // after 300. The limit at -30 keeps rock off the southern shore, where Dress looks
                // for the landing.
                if (p.Y < -30f || Vector2.Distance(p, Mesa) < 22f || Vector2.Distance(p, Oasis) < 14f || Outcrops.Any(o => Vector2.Distance(o, p) < 12f)) continue;
                Outcrops.Add(p);
            }
        }

        /// <summary>
        /// Distance from the centre to the shore in the direction of p; the length of p does not
        /// matter. The noise is sampled on a circle, so the outline closes without a jump where the
        /// angle wraps from pi to -pi.
        /// </summary>
        public float CoastAt(Vector2 p)
        {
            float a = MathF.Atan2(p.Y, p.X);
            float n = Coast.Fbm(MathF.Cos(a) * 1.4f + 3f, MathF.Sin(a) * 1.4f - 2f, 5);
            return CoastRadius * (1f + 0.2f * n + 0.06f * MathF.Sin(a * 2f + Phase));
        }

        /// <summary>
        /// 0 at the island's centre, 1 on the shoreline and more than 1 at sea.
        /// </summary>
        public float Coast01(Vector2 p) => p.Length() / CoastAt(p);

        public float Height(Vector2 p)
        {
            float e = Coast01(p);
            if (e >= 1f)
            {
                // The sea bed falls half a metre for each metre of t, so t = 3 gives -1.5 and t =
                // 5 gives -2.5, until it levels out at SeaBottom. At the shore it starts from 0,
                // where the land's ramp also starts.
                float t = (e - 1f) * CoastRadius;
                return MathF.Max(Shape.SeaBottom, -0.5f * MathF.Min(t, 3f) - MathF.Max(0f, t - 3f) * 0.5f);
            }
            // Scaled by the mean coast radius, so it only approximates metres from the shore where
            // the coast bulges or cuts in.
            float inland = (1f - e) * CoastRadius;
            // Dunes run in ridges across the prevailing wind (east to west), rising inland.
            float ridge = Dunes.Ridged(p.X * 0.035f, p.Y * 0.09f, 3);
            // Dunes fade in between 6 and 22 m inland, which leaves a low, even strip along the
            // coast for the beach.
            float dunes = Shape.Smooth(6f, 22f, inland) * (0.8f + 2.2f * ridge);
            float h = Shape.Smooth(0f, 7f, inland) * 1.1f + dunes;

            float m = Vector2.Distance(p, Mesa) / (MesaRadius * (1f + 0.2f * Rock.Fbm(p.X * 0.08f, p.Y * 0.08f, 3)));
            float mesa = 10f * (1f - Shape.Smooth(0.8f, 1.25f, m));
            // Cuts the slope into steps of 3.3 m: the first 60% of each band is flat and the rest
            // climbs to the next. A raw 5 falls in the second band at 52% and becomes 3.3; the
            // full 10 becomes 9.9.
            mesa = MathF.Floor(mesa / 3.3f) * 3.3f + Shape.Smooth(0.6f, 1f, mesa % 3.3f / 3.3f) * 3.3f;
            // Keeps only 30% of the dunes under the mesa so its terraces stay nearly level. Away
            // from it mesa is 0 and the larger, unchanged h wins, so there is no seam.
            h = MathF.Max(h, h * 0.3f + mesa);
            foreach (var o in Outcrops)
            {
                float d = Vector2.Distance(p, o) / (4.5f * (1f + 0.3f * Rock.Fbm(p.X * 0.2f + 5f, p.Y * 0.2f, 2)));
                // Weathered cones of red rock, steep all over, so the rock shows from foot to top.
                h = MathF.Max(h, h * 0.5f + 5f * MathF.Pow(1f - Shape.Smooth(0f, 1.05f, d), 0.8f));
            }

            // The oasis: a pond in a green hollow.
            float od = Vector2.Distance(p, Oasis) / OasisRadius;
            // Both branches give 0.2 at od = 1, so the bank is continuous. The centre is 1.6 m
            // below the water level, and the bed crosses 0 at od of about 0.94, some 5.2 m out.
            float bed = od < 1f ? -1.6f + 1.8f * od * od : 0.2f + 0.35f * (od - 1f) * OasisRadius;
            // Within 7 m of the pond's edge the hollow decides the height, beyond 13 m the dunes
            // do, and between them the two blend. Taking the lower of h and bed means the hollow
            // can only lower the ground.
            float reach = Shape.Smooth(7f, 13f, (od - 1f) * OasisRadius);
            return reach * h + (1f - reach) * MathF.Min(h, bed);
        }
    }

    public static IslandData Generate(int seed, int level)
    {
        var rng = new Prng((ulong)seed);
        var land = new Land((ulong)seed, rng);
        float origin = -Cells / 2f;
        int n = Cells + 1;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float h = land.Height(new Vector2(origin + x, origin + z));
                float rim = MathF.Min(MathF.Min(x, n - 1 - x), MathF.Min(z, n - 1 - z));
                // Sinks the outer 6 m of the map to SeaBottom: a corner on the rim gets exactly
                // that depth, and one 6 cells in keeps its own height.
                heights[z * n + x] = Shape.Smooth(0f, 6f, rim) * (h - Shape.SeaBottom) + Shape.SeaBottom;
            }

        var data = new IslandData
        {
            Level = level,
            Tag = "",
            Name = "Sunscorch Atoll",
            Seed = seed,
            CellsX = Cells,
            CellsZ = Cells,
            CellSize = 1f,
            OriginX = origin,
            OriginZ = origin,
            Heights = HeightMap.Encode(heights, HeightOffset, HeightScale),
            WaterLevel = 0f,
            SeaColor = Color.FromHex("#2aa3b5b0"),
            SeaFloor = Shape.SeaBottom,
            Palette = nameof(TerrainPalette.Kind.Desert),
            Sun = new SunData { Direction = new Vector3(-0.25f, -0.9f, 0.35f), Color = Color.FromHex("#fff1cf"), Intensity = 0.8f },
            Atmosphere = new Atmosphere
            {
                Ambient = Color.FromHex("#b4a890"), AmbientIntensity = 0.5f, Sky = Color.FromHex("#b9dcef"),
                Fog = true, FogColor = Color.FromHex("#e6d9bd"), FogStart = 60f, FogEnd = 210f,
            },
        };

        // Encoding rounds the heights, so placement tests dryness and slope on the decoded values
        // that the data really holds.
        var terrain = new IslandTerrain(data, data.Heights.Decode(n * n));
        var place = new Placer(terrain, new Prng((ulong)seed + 100));
        Dress(land, place);
        data.StartPoints = place.Starts;
        data.Trees = place.Trees;
        data.Objects = place.Objects;
        data.SpawnZones = place.Zones;
        return data;
    }

    private static void Dress(Land land, Placer place)
    {
        var t = place.T;
        bool NearOasis(Vector2 p, float d) => Vector2.Distance(p, land.Oasis) < Land.OasisRadius + d;
        bool Sand(Vector2 p) => t.IsDry(p.X, p.Y, 0.3f) && place.Slope(p) < 0.45f && !NearOasis(p, 2f);
        bool Beach(Vector2 p) => t.IsDry(p.X, p.Y, 0.35f) && place.H(p) < 1.2f && place.Slope(p) < 0.3f && land.Coast01(p) > 0.8f;
        // A ring from 6.3 to 11.5 m round the pond's centre. Sand starts at 7.5 m, so the two
        // overlap.
        bool Oasis(Vector2 p) => t.IsDry(p.X, p.Y, 0.3f) && place.Slope(p) < 0.4f && NearOasis(p, 6f) && !NearOasis(p, 0.8f);
        bool Rocky(Vector2 p) => t.IsDry(p.X, p.Y, 1f) && place.Slope(p) < 0.7f
                                 && (Vector2.Distance(p, land.Mesa) < Land.MesaRadius * 1.3f || land.Outcrops.Any(o => Vector2.Distance(p, o) < 6f));

        // The landing: flat sand on the south beach.
        Vector2 landing = default;
        bool found = false;
        for (int step = 0; step < 60 && !found; step++)
        {
            // Fans out from due south: steps 0 and 1 look straight south, 2 and 3 at 0.03 radians
            // to either side, and the last pair at 0.87. Each ray is walked inward from the shore,
            // so the most seaward fit wins.
            float a = -MathF.PI / 2 + (step % 2 == 0 ? 1 : -1) * (step / 2) * 0.03f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            for (float r = land.CoastAt(dir * 10f); r > 20f && !found; r -= 0.5f)
                if (place.H(dir * r) is > 0.5f and < 1.2f && place.Slope(dir * r) < 0.15f) { landing = dir * r; found = true; }
        }
        if (!found) throw new InvalidOperationException("no flat beach for the landing");
        place.Start("Landing beach", landing, 0f);
        place.Reserve(landing, 5f);
        // Must come before the cave mouth and the zones, whose spots are accepted only if Reached
        // says so.
        place.ReachFrom(landing);

        // The cave mouth at the mesa's foot, facing the island's middle, with the way back out in front.
        Vector2? mouth = null;
        var toMiddle = Vector2.Normalize(-land.Mesa);
        for (float r = Land.MesaRadius * 0.6f; r < Land.MesaRadius * 1.6f && mouth is null; r += 0.5f)
            for (int k = 0; k < 9 && mouth is null; k++)
            {
                // Tries the line to the island's middle first, then turns 0.15 radians at a time
                // to alternate sides. The outer loop moves away from the mesa, so the closest
                // fitting spot is taken.
                float turn = (k % 2 == 0 ? 1 : -1) * (k / 2) * 0.15f;
                var dir = new Vector2(toMiddle.X * MathF.Cos(turn) - toMiddle.Y * MathF.Sin(turn), toMiddle.X * MathF.Sin(turn) + toMiddle.Y * MathF.Cos(turn));
                var p = land.Mesa + dir * r;
                var front = p + dir * 4f;
                if (place.H(p) is > 0.8f and < 3.5f && t.IsDry(front.X, front.Y, 0.5f) && place.Slope(front) < 0.35f && place.Slope(p) < 0.9f
                    && place.Reached(front))
                    mouth = p;
            }
        var m = mouth ?? throw new InvalidOperationException("no foot of the mesa for the cave mouth");
        var facing = Vector2.Normalize(m - land.Mesa);
        place.Put(ItemIds.CaveMouth, m, 3f, rotY: Placer.Yaw(facing));
        // The same point, 4 m in front, that the search tested for dry ground, slope and reach.
        place.Start("Cave mouth", m + facing * 4f, Placer.Yaw(facing));

        // Palms ring the oasis and lean over the beaches; acacias stand alone on the dunes.
        for (int i = 0; i < 10; i++)
            if (place.Find(Oasis, 1.8f, 100, land.Oasis, 5f) is { } p) place.Put(place.Trees, ItemIds.PalmTree, p, 1.6f, scale: place.Rng.Range(0.9f, 1.2f));
        for (int i = 0; i < 12; i++)
            if (place.Find(Beach, 4f) is { } p) place.Put(place.Trees, ItemIds.PalmTree, p, 1.6f, scale: place.Rng.Range(0.9f, 1.15f));
        for (int i = 0; i < 26; i++)
            if (place.Find(p => Sand(p) && place.H(p) > 1.3f && Vector2.Distance(p, landing) > 7f, 5f) is { } p)
                place.Put(place.Trees, ItemIds.AcaciaTree, p, 1.6f, scale: place.Rng.Range(0.85f, 1.25f));

        for (int i = 0; i < 36; i++)
            if (place.Find(p => Sand(p) && place.H(p) > 1.2f, 2f) is { } p) place.Put(ItemIds.Cactus, p, 1f, scale: place.Rng.Range(0.8f, 1.2f));
        for (int i = 0; i < 6; i++)
            if (place.Find(Oasis, 1.5f, 100, land.Oasis, 6f) is { } p) place.Put(ItemIds.ClayPit, p, 1.2f);
        for (int i = 0; i < 5; i++)
            if (place.Find(Oasis, 1f, 100, land.Oasis, 6f) is { } p) place.Put(ItemIds.FibreGrass, p, 0.7f);
        for (int i = 0; i < 3; i++)
            if (place.Find(Oasis, 1.2f, 100, land.Oasis, 6f) is { } p) place.Put(ItemIds.BerryBush, p, 1f);

        for (int i = 0; i < 12; i++)
            if (place.Find(Rocky, 2f) is { } p) place.Put(ItemIds.Boulder, p, 1.5f, scale: place.Rng.Range(0.8f, 1.4f));
        for (int i = 0; i < 4; i++)
            if (place.Find(Rocky, 2f, 300, land.Mesa, 10f) is { } p) place.Put(ItemIds.IronVein, p, 1.5f);
        for (int i = 0; i < 14; i++)
            if (place.Find(p => Sand(p) || Rocky(p), 0.5f) is { } p) place.Put(ItemIds.Stone, p, 0.5f);
        for (int i = 0; i < 10; i++)
            if (place.Find(Sand, 0.5f) is { } p) place.Put(ItemIds.Stick, p, 0.5f);
        for (int i = 0; i < 14; i++)
            if (place.Find(p => t.IsDry(p.X, p.Y, 0.1f) && place.H(p) < 0.45f && place.Slope(p) < 0.3f, 3f) is { } p)
                place.Put(ItemIds.Driftwood, p, 0.8f);
        for (int i = 0; i < 8; i++)
            if (place.Find(p => t.IsDry(p.X, p.Y, 0.1f) && place.H(p) < 0.6f && place.Slope(p) < 0.3f, 2f) is { } p)
                place.Put(ItemIds.Seashell, p, 0.5f);

        // The wreck's crate on the landing holds the island's map and a torch for the cave; the other is by the oasis.
        if (place.Find(p => Sand(p) || Beach(p), 1.2f, 200, landing, 4f) is { } near)
            place.Put(ItemIds.SupplyCrate, near, 1.2f).Loot = [ItemIds.IslandMap, ItemIds.Torch, ItemIds.Coconut, ItemIds.Rope];
        if (place.Find(Oasis, 1.2f, 200, land.Oasis, 6f) is { } o)
            place.Put(ItemIds.SupplyCrate, o, 1.2f).Loot = [ItemIds.Clay, ItemIds.Clay, ItemIds.IronIngot, ItemIds.Arrow, ItemIds.Arrow];
        if (place.Find(p => t.IsDry(p.X, p.Y, 0.5f) && place.Slope(p) < 0.5f, 1.2f, 300, m, 6f) is { } c)
            place.Put(ItemIds.WoodenChest, c, 1.2f).Loot = [ItemIds.Torch, ItemIds.Coal, ItemIds.Coal, ItemIds.HerbalSalve];

        // Earlier zones choose first, since later ones must keep away from them. The distances to
        // the landing keep scorpions and boars off arriving players; the rabbits have no such
        // limit.
        AddZone(place, "Dune scorpions", p => Sand(p) && Vector2.Distance(p, landing) > 25f, 10f, ["Enemies/Scorpion"], 3, 150f);
        AddZone(place, "Mesa scorpions", p => Sand(p) && Vector2.Distance(p, land.Mesa) < 26f && Vector2.Distance(p, landing) > 30f, 9f, ["Enemies/Scorpion"], 2, 180f);
        AddZone(place, "Oasis rabbits", p => Oasis(p) || Sand(p) && NearOasis(p, 12f), 8f, ["Enemies/Rabbit"], 4, 60f);
        AddZone(place, "Scrub boars", p => Sand(p) && Vector2.Distance(p, landing) > 20f, 10f, ["Enemies/Boar"], 2, 150f);
    }

    /// <summary>
    /// Draws up to 800 random centres and takes the first that fits. The rule ok judges the centre
    /// only, while the area round it must be dry and reachable.
    /// </summary>
    private static void AddZone(Placer place, string name, Func<Vector2, bool> ok, float radius, string[] kinds, int count, float respawn)
    {
        var t = place.T;
        for (int i = 0; i < 800; i++)
        {
            var p = new Vector2(place.Rng.Range(t.OriginX, t.MaxX), place.Rng.Range(t.OriginZ, t.MaxZ));
            if (!ok(p) || !place.AreaOk(p, radius * IslandBuilder.ZoneBoxShare, q => t.IsDry(q.X, q.Y, 0.2f) && place.Reached(q))) continue;
            // Measured between centres whatever the radii, so zones of 10 and 9 m may still touch
            // at the edges.
            if (place.Zones.Any(z => Vector2.Distance(new Vector2(z.X, z.Z), p) < 18f)) continue;
            place.Zone(name, p, radius, kinds, count, respawn);
            return;
        }
        throw new InvalidOperationException($"no room for the spawn zone '{name}'");
    }
}
