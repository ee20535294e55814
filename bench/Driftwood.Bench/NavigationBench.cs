/*
 * Times path searches, agents chasing targets and collider queries in a world generated from fixed
 * seeds. Run builds a walk grid from the Island height function, puts rocks on it, draws walkable
 * points and sends the same start and goal pairs through the path phases, which share one NavPath.
 * The agent phase follows, and the physics phase comes last in an engine context of its own, with
 * Island as its terrain. One Random passes through the phases in order, so an added draw or a
 * swapped call changes the inputs of whatever comes later.
 */
using System.Diagnostics;
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Bench;

/// <summary>
/// Path queries over a 256 x 256-cell island with lakes and rocks, and physics queries among 2,000
/// colliders on terrain. Prints medians in microseconds and bytes allocated per query.
/// Run: dotnet run --project bench/Driftwood.Bench -c Release -- nav [queries]
/// </summary>
public static class NavigationBench
{
    private const int Cells = 256;
    private const float CellSize = 0.5f;
    private const float Size = Cells * CellSize;   // 128 units across

    public static void Run(string[] args)
    {
        int queries = args.Length > 1 && int.TryParse(args[1], out var q) ? q : 2000;
        EngineContext.CreateCurrent(seed: 7);
        var rng = new Random(7);

        var build = Stopwatch.StartNew();
        NavMesh.grid = new NavGrid(Cells, Cells, Vector3.Zero, CellSize, Island, waterLevel: 0f, maxSlope: 40f);
        double buildMs = build.Elapsed.TotalMilliseconds;
        PlaceRocks(rng, 60);
        Console.WriteLine($"navigation: {Cells}x{Cells} cells of {CellSize} units, grid built in {buildMs:0.0} ms, 60 rock obstacles");

        var land = LandPoints(rng, 4000);
        var path = new NavPath();
        var pairs = new (Vector3 from, Vector3 to)[queries];
        for (int i = 0; i < queries; i++)
        {
            var from = land[rng.Next(land.Count)];
            // one query in ten aims into a lake or the sea, as taps on water do
            var to = i % 10 == 0 ? new Vector3(rng.NextSingle() * Size, 0, rng.NextSingle() * Size) : land[rng.Next(land.Count)];
            pairs[i] = (from, to);
        }

        Measure("path query, random pairs", pairs, path);
        // Distance is taken on the ground plane, without height. This is a subset of the pairs
        // above, so its size depends on the random draw.
        var far = pairs.Where(p => Vector2.Distance(new(p.from.X, p.from.Z), new(p.to.X, p.to.Z)) > 70f).ToArray();
        Measure("path query, pairs over 70 units apart", far, path);
        DoorToggles(pairs, path);
        AgentFrames(land, rng);
        PhysicsQueries(rng);
    }

    /// <summary>A round island with a hilly interior, two lakes and a pond; the sea is below 0.</summary>
    private static float Island(float x, float z)
    {
        var c = new Vector2(Size / 2, Size / 2);
        float r = Vector2.Distance(new Vector2(x, z), c) / (Size / 2);
        // Before the ripples the ground is 5.5 at the centre (r = 0), -0.5 where r = 1 and -6.5 in
        // the map's corners (r squared = 2). The two wave terms add at most 1.2 either way, so the
        // corners stay under water.
        float h = 6f * (1f - r * r) - 0.5f + 0.8f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.4f * MathF.Sin((x + z) * 0.5f);
        h -= Lake(x, z, 40, 45, 12) + Lake(x, z, 85, 80, 15) + Lake(x, z, 70, 35, 6);
        return h;

        // Depth to take off the ground: 12 in the middle, 9 at half the radius, 0 from the rim
        // outwards. Dry ground stays within 6.7 (5.5 + 1.2), so at least the inner half of a lake
        // is under water.
        static float Lake(float x, float z, float cx, float cz, float radius)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(cx, cz)) / radius;
            return d < 1f ? 12f * (1f - d * d) : 0f;
        }
    }

    private static void PlaceRocks(Random rng, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("rock");
            // Keeps rock centres 10 units from the map's edges, so x and z run from 10 to 118.
            go.transform.position = new Vector3(10 + rng.NextSingle() * (Size - 20), 0, 10 + rng.NextSingle() * (Size - 20));
            go.transform.rotation = Mathf.Euler(0, rng.NextSingle() * 360f, 0);
            go.AddComponent<NavObstacle>().size = new Vector3(1 + rng.NextSingle() * 5, 2, 1 + rng.NextSingle() * 2);
        }
    }

    private static List<Vector3> LandPoints(Random rng, int count)
    {
        var list = new List<Vector3>();
        // Rejection sampling: a random spot counts only if walkable ground is found within 0.01
        // units. The loop ends only when count spots are found, so the grid must already be set
        // and hold land.
        while (list.Count < count)
        {
            var p = new Vector3(rng.NextSingle() * Size, 0, rng.NextSingle() * Size);
            if (NavMesh.SamplePosition(p, out var hit, 0.01f)) list.Add(hit.position);
        }
        return list;
    }

    private static void Measure(string label, (Vector3 from, Vector3 to)[] pairs, NavPath path)
    {
        // The modulo cycles through the pairs, so the array must not be empty.
        WarmUp(i => NavMesh.CalculatePath(pairs[i % pairs.Length].from, pairs[i % pairs.Length].to, path));
        var times = new double[pairs.Length];
        int partial = 0, corners = 0;
        // Read after the times array is allocated and again before sorting and printing, so
        // neither is charged to the queries.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pairs.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(pairs[i].from, pairs[i].to, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (path.status == NavPathStatus.Partial) partial++;
            // Corners are added whatever the path's status, so partial paths count towards the
            // average too.
            corners += path.cornerCount;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        Console.WriteLine($"{label}: {pairs.Length} queries, median {Pct(times, 0.5):0.0} us, p90 {Pct(times, 0.9):0.0} us, " +
                          $"max {times[^1]:0.0} us, {(double)bytes / pairs.Length:0.0} bytes/query, " +
                          $"{partial} partial, {(double)corners / pairs.Length:0.0} corners/path");
    }

    /// <summary>An obstacle switching on or off makes the next query take a fresh copy of the grid.</summary>
    private static void DoorToggles((Vector3 from, Vector3 to)[] pairs, NavPath path)
    {
        // One of the rocks serves as the door, so PlaceRocks must have run before.
        var door = GameObject.FindObjectOfType<NavObstacle>()!;
        // The first 60 pairs are indexed directly, so the array must hold at least that many. An
        // even count also leaves the obstacle in the state it began in.
        const int count = 60;
        var times = new double[count];
        for (int i = 0; i < count; i++)
        {
            door.enabled = !door.enabled;
            // The clock starts after the toggle, so the sample covers the query with its grid
            // refresh but not the switch itself.
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(pairs[i].from, pairs[i].to, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"path query just after an obstacle toggled: median {Pct(times, 0.5):0.0} us over {count}");
    }

    /// <summary>Creatures chasing moving targets: each sets a new destination and walks every frame.</summary>
    private static void AgentFrames(List<Vector3> land, Random rng)
    {
        const int agents = 20, frames = 300;
        var ctx = EngineContext.Current;
        var list = new List<(NavAgent agent, Vector3 target, Vector3 drift)>();
        for (int i = 0; i < agents; i++)
        {
            var go = new GameObject("creature");
            go.transform.position = land[rng.Next(land.Count)];
            var a = go.AddComponent<NavAgent>();
            a.speed = 4f;
            // The drift is at most 0.05 units a frame on each axis, so over 300 frames a target
            // moves up to about 15 units along x and z.
            list.Add((a, land[rng.Next(land.Count)], new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 0.1f));
        }
        // The loop is stepped just this once. From here on Update is called directly, which keeps
        // the rest of an engine frame out of the timings.
        ctx.Loop.Step(1f / 60f);
        WarmUp(f =>
        {
            var (a, target, drift) = list[f % agents];
            a.SetDestination(target - drift * (f % 50));
            a.Update();
        });
        var times = new double[frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < agents; i++)
            {
                var (a, target, drift) = list[i];
                a.SetDestination(target + drift * f);
                a.Update();
            }
            // One sample is a whole frame shared out over the 20 agents, so a single slow search
            // is averaged into its frame.
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / agents;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        Console.WriteLine($"agent frame (new destination + walk), {agents} agents x {frames} frames: median {Pct(times, 0.5):0.0} us/agent, " +
                          $"{(double)bytes / (agents * frames):0.0} bytes/agent-frame");
    }

    private static void PhysicsQueries(Random rng)
    {
        // A new context keeps the rocks and creatures of the path phases out of the collider
        // counts.
        EngineContext.CreateCurrent(seed: 7);
        // One sample more than there are cells, because heights sit on cell corners: the last one,
        // 256 x 0.5, falls on the far edge at 128.
        const int n = 257;
        var heights = new float[n * n];
        // Rows run along x, so x = 2, z = 1 is stored at index 259.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) heights[z * n + x] = Island(x * CellSize, z * CellSize);
        new GameObject("terrain").AddComponent<HeightFieldCollider>().SetHeights(heights, n, n, CellSize, Vector3.Zero);

        var movers = new List<Transform>();
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("thing");
            go.transform.position = new Vector3(rng.NextSingle() * Size, rng.NextSingle() * 3, rng.NextSingle() * Size);
            go.transform.rotation = Mathf.Euler(0, rng.NextSingle() * 360, 0);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1); break;
                case 1: go.AddComponent<SphereCollider>().radius = 0.6f; break;
                default: go.AddComponent<CapsuleCollider>(); break;
            }
            // Since 20 and 3 share no factor, the movers include boxes, spheres and capsules.
            if (i % 20 == 0) movers.Add(go.transform);   // a hundred creatures that move every frame
        }

        const int count = 5000;
        var clicks = new Ray[count];
        var spots = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // The eye is set back 20 units because the ray travels forward as it falls: dropping
            // 25 at 1.2 per step carries it 25 / 1.2 x 0.9 = 18.75 along z, so most clicks come
            // down on the map.
            var eye = new Vector3(rng.NextSingle() * Size, 25, rng.NextSingle() * Size - 20);
            clicks[i] = new Ray(eye, new Vector3(rng.NextSingle() - 0.5f, -1.2f, 0.9f));
            spots[i] = new Vector3(rng.NextSingle() * Size, 1, rng.NextSingle() * Size);
        }
        var buffer = new Collider[64];
        Console.WriteLine("physics: terrain 257x257 samples + 2,000 colliders, 100 of them moving between queries");
        Time("raycast (a click on the world)", count, movers, rng, i => Physics.Raycast(clicks[i], out _, 200f));
        Time("OverlapSphereNonAlloc r=2", count, movers, rng, i => Physics.OverlapSphereNonAlloc(spots[i], 2f, buffer) > 0);
        Time("OverlapBoxNonAlloc 1x1x1 turned", count, movers, rng, i => Physics.OverlapBoxNonAlloc(spots[i], Vector3.One, buffer, Mathf.Euler(0, 30, 0)) > 0);
    }

    private static void Time(string label, int count, List<Transform> movers, Random rng, Func<int, bool> query)
    {
        // The movers stay put and rng isn't drawn from here. The number of warm-up calls depends
        // on the machine's speed, so a draw would make the measured inputs differ from run to run.
        WarmUp(i => _ = query(i % count));
        var times = new double[count];
        long bytes = 0;
        int hits = 0;
        for (int i = 0; i < count; i++)
        {
            // The movers shift before both readings, so moving them isn't counted, but any
            // catching up the next query must do is. Positions aren't reset, so later calls of
            // Time start from where earlier ones left the movers.
            if (i % 10 == 0)
                foreach (var m in movers) m.position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f);
            // Bytes are read outside the two timestamps, so the cost of reading them stays out of
            // the time.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (query(i)) hits++;
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Array.Sort(times);
        Console.WriteLine($"{label}: median {Pct(times, 0.5):0.00} us, p90 {Pct(times, 0.9):0.00} us, {(double)bytes / count:0.0} bytes/query, {hits} of {count} hit");
    }

    /// <summary>Runs the code for a second and a half first, so the measured runs use fully optimised code.</summary>
    private static void WarmUp(Action<int> run)
    {
        var clock = Stopwatch.StartNew();
        // Both limits must be met: 1.5 seconds and 500 calls. The index keeps growing, so callers
        // wrap it themselves.
        for (int i = 0; clock.Elapsed.TotalSeconds < 1.5 || i < 500; i++) run(i);
    }

    /// <summary>
    /// Needs an ascending, non-empty array. With 2000 samples, 0.9 picks index 1800; with 60, 0.5
    /// picks index 30, the upper of the two middle values. The clamp keeps p = 1 on the last
    /// element.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
