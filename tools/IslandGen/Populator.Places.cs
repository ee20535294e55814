/*
 * Chooses where things stand on the island, one method per kind, called in turn by Run. Most
 * methods draw random points through Find, which tests the ground and the circles in _taken, and
 * then Put records the thing and reserves its own circle. Earlier kinds therefore get first choice
 * of the ground, and since all share _rng, reordering the calls changes the island. PlaceGroves
 * must come before the bushes, pickups, crates and zones that read _groves, and PlaceCave before
 * PlaceCrates. A failed search normally just skips that thing, but the landing, cave, shrine and
 * zones throw.
 */
using Driftwood.Game.Items;
using System.Numerics;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

public sealed partial class Populator
{
    /// <summary>The landing: flat dry sand on the south (-Z) beach, as close to due south as the coast allows.</summary>
    private Vector2 FindLanding()
    {
        // Integer division pairs the steps: 0 and 1 both look due south, 2 and 3 look 0.03 radians
        // to either side, and 58 and 59 reach 0.87 radians, about 50 degrees.
        for (int step = 0; step < 60; step++)
        {
            // Search outwards from due south, alternating sides.
            float a = -MathF.PI / 2 + (step % 2 == 0 ? 1 : -1) * (step / 2) * 0.03f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Walks inland from the coast in half-unit steps, so the first match is the one
            // nearest the sea in that direction. It gives up 20 units from the island's origin.
            for (float r = _shape.CoastAt(dir * 10f); r > 20f; r -= 0.5f)
            {
                var p = dir * r;
                if (H(p) is > 0.55f and < 1.1f && Slope(p) < 0.12f && _shape.DistanceToStream(p) > 8f) return p;
            }
        }
        throw new InvalidOperationException("no flat beach for the landing in the south");
    }

    /// <summary>The cave mouth on the rocky hill's flank, facing down the slope, with the way back out in front.</summary>
    private void PlaceCave()
    {
        var hill = _shape.RockyHill;
        Vector2? best = null;
        float bestScore = float.MinValue;
        // Tests every 5 degrees round the hill, from 0.4 to 1.3 of its radius. No random draw is
        // used, so the result depends on the landform alone.
        for (int i = 0; i < 72; i++)
        {
            float a = i * MathF.Tau / 72;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            for (float r = hill.Radius * 0.4f; r < hill.Radius * 1.3f; r += 0.5f)
            {
                var p = hill.Centre + dir * r;
                var front = p + dir * 4f;
                float h = H(p);
                // The mouth must lie between heights 3 and 8, and the ground 4 units further out
                // must be dry and gentle, because the player arrives there.
                if (h < 3f || h > 8f || !_t.IsDry(front.X, front.Y, 0.5f) || Slope(front) > 0.4f) continue;
                // Prefer a steep wall behind a gentle apron, facing the island's middle or the south.
                float score = Slope(p) - Slope(front) - 0.02f * Vector2.Distance(front, Vector2.Zero) - 0.5f * MathF.Max(0f, dir.Y);
                // For example, a wall of slope 0.9 over an apron of 0.2 that lies 30 units from
                // the origin scores 0.9 - 0.2 - 0.6 = 0.1 when facing south, and 0.5 less when
                // facing due north. On a tie the first spot found stays.
                if (score > bestScore) { bestScore = score; best = p; }
            }
        }
        var mouth = best ?? throw new InvalidOperationException("no hillside for the cave mouth");
        var facing = Vector2.Normalize(mouth - hill.Centre);
        Put(Objects, ItemIds.CaveMouth, mouth, 3f, rotY: Yaw(facing));
        var outside = mouth + facing * 4f;
        // The start point looks away from the hill, and the circle reserved below keeps later
        // things off the arrival spot.
        Starts.Add(new StartPoint { Name = "Cave mouth", X = R(outside.X), Z = R(outside.Y), RotY = MathF.Round(Yaw(facing)) });
        Reserve(outside, 2f);
    }

    /// <summary>
    /// Hills within 25 units of the landing get the sort key 0, so they are tried after the
    /// higher-keyed ones but not ruled out. If no hill top has room, the whole map is searched, and
    /// the shrine then gets a random turn instead of facing the landing.
    /// </summary>
    private void PlaceShrine(Vector2 landing)
    {
        // On the top of a grassy hill, a walk away from the landing.
        var hills = _shape.Hills.Where(h => !h.Rocky).OrderByDescending(h => Vector2.Distance(h.Centre, landing) > 25f ? h.Height : 0f);
        foreach (var hill in hills)
        {
            var spot = Find(p => IsGrass(p) && Slope(p) < 0.2f, 3f, 200, hill.Centre, 2f);
            if (spot is not { } s) continue;
            Put(Objects, ItemIds.FortuneShrine, s, 4f, rotY: Yaw(landing - s));
            return;
        }
        var any = Find(p => IsGrass(p) && Slope(p) < 0.2f, 4f) ?? throw new InvalidOperationException("no place for the shrine");
        Put(Objects, ItemIds.FortuneShrine, any, 4f);
    }

    private void PlaceGroves(Vector2 landing)
    {
        // Sixty attempts for at most twelve groves; an attempt is lost when its centre falls
        // within 15 units of an earlier one.
        for (int g = 0; g < 60 && _groves.Count < 12; g++)
        {
            // A radius of 0 still refuses points inside a reserved circle. The centre itself is
            // not reserved, so a tree may stand on it.
            if (Find(p => IsGrass(p) && Vector2.Distance(p, landing) > 14f, 0f) is not { } c) continue;
            if (_groves.Any(o => Vector2.Distance(o, c) < 15f)) continue;
            // Later steps index this list directly, so they need at least one grove to exist.
            _groves.Add(c);
            bool high = H(c) > 4.5f || Vector2.Distance(c, _shape.RockyHill.Centre) < 30f;
            int main = high ? ItemIds.PineTree : _rng.Chance(0.6f) ? ItemIds.OakTree : ItemIds.BirchTree;
            // Gives 6 to 11 tries at a tree; a try that finds no room plants nothing.
            int count = _rng.Range(6, 12);
            for (int i = 0; i < count; i++)
            {
                if (Find(p => IsGrass(p) && Slope(p) < 0.35f, 1.4f, 30, c, 4.5f) is not { } p) continue;
                // Three quarters of the trees are the grove's main kind. The rest are oak in a
                // high grove, and in a low one whichever of oak and birch is not the main kind.
                int kind = _rng.Chance(0.75f) ? main : high ? ItemIds.OakTree : main == ItemIds.OakTree ? ItemIds.BirchTree : ItemIds.OakTree;
                // Height has the last word: above 5.5 a tree is a pine, whatever was drawn.
                if (H(p) > 5.5f) kind = ItemIds.PineTree;
                Put(Trees, kind, p, 1.4f, scale: _rng.Range(0.85f, 1.2f));
            }
        }
        // A few lone trees in the open make the plains read as a place, not a map.
        for (int i = 0; i < 14; i++)
        {
            // Asks for 3 units of free space but reserves only 1.6, so bushes and pickups can
            // still come close later.
            if (Find(p => IsGrass(p) && Slope(p) < 0.3f && Vector2.Distance(p, landing) > 8f, 3f) is not { } p) continue;
            Put(Trees, _rng.Chance(0.5f) ? ItemIds.OakTree : ItemIds.BirchTree, p, 1.6f, scale: _rng.Range(0.9f, 1.25f));
        }
    }

    private void PlacePalms(Vector2 landing)
    {
        // Palms lean over the upper beach all round; a cluster frames the landing.
        for (int i = 0; i < 4; i++)
            if (Find(p => IsSand(p, 0.45f, 1.2f), 2.5f, 80, landing, 5f) is { } p) PlacePalm(p);
        for (int i = 0; i < 26; i++)
            if (Find(p => IsSand(p, 0.45f, 1.2f), 4f) is { } p) PlacePalm(p);
    }

    private void PlacePalm(Vector2 p)
    {
        Put(Trees, ItemIds.PalmTree, p, 1.6f, scale: _rng.Range(0.9f, 1.2f));
        if (!_rng.Chance(0.45f)) return;
        // The palm has already reserved 1.6, so with the nut's own 0.4 the nut must land at least
        // 2 units from the trunk. The push of 1.3 falls short of that alone; the random jitter has
        // to supply the rest, or no coconut is placed.
        var nut = p + Gauss() * 0.6f + Vector2.Normalize(Gauss() + new Vector2(0.01f)) * 1.3f;
        if (_t.IsDry(nut.X, nut.Y, 0.15f) && Free(nut, 0.4f)) Put(Objects, ItemIds.Coconut, nut, 0.4f);
    }

    private void PlaceRocks()
    {
        for (int i = 0; i < 10; i++)
            if (Find(p => IsGrass(p) || IsSand(p, 0.4f, 1.2f), 2.5f) is { } p) Put(Objects, ItemIds.Boulder, p, 1.5f, scale: _rng.Range(0.8f, 1.3f));
        var hill = _shape.RockyHill.Centre;
        for (int i = 0; i < 8; i++)
            if (Find(p => IsRocky(p) && Slope(p) < 0.7f, 2f, 100, hill, 9f) is { } p) Put(Objects, ItemIds.Boulder, p, 1.5f, scale: _rng.Range(0.9f, 1.4f));
    }

    private void PlaceOre()
    {
        var hill = _shape.RockyHill.Centre;
        // Attempts, not a guaranteed count: a vein that finds no free rocky spot in 150 tries is
        // left out. Coal follows with a slightly wider scatter.
        for (int i = 0; i < 6; i++)
            if (Find(p => IsRocky(p) && Slope(p) < 0.8f, 2f, 150, hill, 8f) is { } p) Put(Objects, ItemIds.IronVein, p, 1.5f);
        for (int i = 0; i < 5; i++)
            if (Find(p => IsRocky(p) && Slope(p) < 0.8f, 2f, 150, hill, 10f) is { } p) Put(Objects, ItemIds.CoalSeam, p, 1.5f);
    }

    private void PlaceBushes()
    {
        // Berries grow at the edges of the groves.
        for (int i = 0; i < 18; i++)
        {
            var grove = _groves[_rng.Range(0, _groves.Count)];
            if (Find(IsGrass, 1.2f, 40, grove, 7f) is { } p) Put(Objects, ItemIds.BerryBush, p, 1f);
        }
    }

    private void PlaceFibreGrass()
    {
        for (int patch = 0; patch < 9; patch++)
        {
            // This point only anchors the patch and is not reserved. Tufts reserve 0.7 each, so
            // they stand at least 1.4 apart.
            if (Find(p => IsGrass(p) && Slope(p) < 0.25f, 2f) is not { } c) continue;
            int n = _rng.Range(3, 6);
            for (int i = 0; i < n; i++)
                if (Find(IsGrass, 0.7f, 20, c, 2.5f) is { } p) Put(Objects, ItemIds.FibreGrass, p, 0.7f);
        }
    }

    private void PlacePickups()
    {
        for (int i = 0; i < 22; i++)
        {
            var near = _groves[_rng.Range(0, _groves.Count)];
            if (Find(IsGrass, 0.5f, 40, near, 6f) is { } p) Put(Objects, ItemIds.Stick, p, 0.5f);
        }
        for (int i = 0; i < 14; i++)
            if (Find(p => IsGrass(p) || IsSand(p, 0.3f, 1.2f), 0.5f) is { } p) Put(Objects, ItemIds.Stone, p, 0.5f);
        var hill = _shape.RockyHill.Centre;
        for (int i = 0; i < 6; i++)
            if (Find(p => IsRocky(p) && Slope(p) < 0.7f, 0.5f, 60, hill, 10f) is { } p) Put(Objects, ItemIds.Stone, p, 0.5f);
    }

    private void PlaceDriftwood()
    {
        // Washed up just above the water line.
        for (int i = 0; i < 16; i++)
            if (Find(p => IsSand(p, 0.12f, 0.45f), 3f) is { } p) Put(Objects, ItemIds.Driftwood, p, 0.8f);
    }

    private void PlaceCrates(Vector2 landing)
    {
        // One crate of the wreck lies by the landing with a little to start with; the others are further afield.
        if (Find(p => IsSand(p, 0.3f, 1.2f), 1.2f, 200, landing, 4f) is { } near)
        {
            var crate = Put(Objects, ItemIds.SupplyCrate, near, 1.2f);
            // Only this crate gets its contents here; the other crates and the chest are written
            // without setting Loot.
            crate.Loot = [ItemIds.Stick, ItemIds.Stick, ItemIds.Stone, ItemIds.Coconut];
        }
        // Places one crate, not twelve: each round is a new search of 400 points, and the first
        // success ends the loop.
        for (int i = 0; i < 12; i++)
            if (Find(p => IsSand(p, 0.3f, 1.1f) && Vector2.Distance(p, landing) > 30f, 2f) is { } p)
            {
                Put(Objects, ItemIds.SupplyCrate, p, 1.2f);
                break;
            }
        if (Find(IsGrass, 1.2f, 100, _groves[^1], 6f) is { } woods) Put(Objects, ItemIds.SupplyCrate, woods, 1.2f);

        // The chest is hidden up on the rocky hill, near the cave.
        var cave = Objects.First(o => o.Id == ItemIds.CaveMouth);
        // The mouth reserves 3 and the chest asks for 1.2, so the chest ends up at least about 4.2
        // units from the cave, and clear of the arrival spot too.
        if (Find(p => _t.IsDry(p.X, p.Y, 0.5f) && Slope(p) < 0.5f, 1.2f, 300, new Vector2(cave.X, cave.Z), 6f) is { } c)
            Put(Objects, ItemIds.WoodenChest, c, 1.2f);
    }

    /// <summary>
    /// Each zone must find room or generation stops. Centres keep 18 units apart, so the zones
    /// listed first narrow the choice for those after them.
    /// </summary>
    private void PlaceZones(Vector2 landing)
    {
        // Rabbits graze the open plains, boars root in the woods, wolves keep to the rocky north.
        AddZone("Meadow rabbits", p => IsGrass(p) && Vector2.Distance(p, landing) is > 18f and < 45f, 11f, ["Enemies/Rabbit"], 6, 60f);
        AddZone("Lakeside rabbits", p => IsGrass(p) && Vector2.Distance(p, _shape.Lake) < _shape.LakeRadius + 12f, 9f, ["Enemies/Rabbit"], 4, 60f);
        AddZone("Woods boars", p => IsGrass(p) && Vector2.Distance(p, landing) > 28f && _groves.Any(g => Vector2.Distance(g, p) < 6f), 10f, ["Enemies/Boar"], 4, 120f);
        AddZone("Hill wolves", p => _t.IsDry(p.X, p.Y, 1f) && Slope(p) < 0.4f && Vector2.Distance(p, _shape.RockyHill.Centre) < 22f
                                    && Vector2.Distance(p, landing) > 45f, 10f, ["Enemies/Wolf"], 2, 180f);
        AddZone("Wild plains", p => IsGrass(p) && Vector2.Distance(p, landing) > 30f, 12f, ["Enemies/Rabbit", "Enemies/Boar"], 5, 90f);
    }

    /// <summary>
    /// Kept apart from _taken: zones keep their distance from each other but may cover trees, rocks
    /// and other placed things.
    /// </summary>
    private readonly List<Vector2> _zoneCentres = new();

    /// <summary>The zone's square stands on dry ground, so its creatures never wander into the sea.</summary>
    private bool AreaDry(Vector2 c, float half)
    {
        // Samples a 5 by 5 grid. A zone of radius 10 comes in with half = 8 and is tested at -8,
        // -4, 0, 4 and 8 on both axes.
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
                if (!_t.IsDry(c.X + i * half / 2f, c.Y + j * half / 2f, 0.2f)) return false;
        return true;
    }

    private void AddZone(string name, Func<Vector2, bool> ok, float radius, string[] kinds, int count, float respawn)
    {
        for (int i = 0; i < 600; i++)
        {
            var p = new Vector2(_rng.Range(_t.OriginX, _t.MaxX), _rng.Range(_t.OriginZ, _t.MaxZ));
            if (!ok(p) || !AreaDry(p, radius * 0.8f) || _zoneCentres.Any(z => Vector2.Distance(z, p) < 18f)) continue;
            _zoneCentres.Add(p);
            Zones.Add(new SpawnZoneData { Name = name, X = R(p.X), Z = R(p.Y), Radius = radius, Kinds = kinds, Count = count, RespawnDelay = respawn });
            return;
        }
        throw new InvalidOperationException($"no room for the spawn zone '{name}'");
    }
}
