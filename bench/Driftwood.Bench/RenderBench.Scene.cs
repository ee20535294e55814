/*
 * Builds the fixed scene that the render benchmark draws, then moves parts of it from frame to
 * frame. Build creates the objects once and keeps the transforms that Animate moves later. One
 * height function both shapes the terrain mesh and sets the ground level for scenery, walkers and
 * marker, so nothing has to query the mesh. That function takes grid coordinates from 0 to 128
 * while the world runs from -64 to 64, so code holding a world position adds half of Size first.
 * The random seed is fixed, so runs with the same box count get the same layout and their timings
 * can be compared.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Bench;

/// <summary>The bench island: built from the same shapes the game's scenery uses.</summary>
internal sealed class BenchScene
{
    /// <summary>
    /// Cells along one side, one world unit each. The height grid needs a corner more than it has
    /// cells, hence the 129 x 129 values.
    /// </summary>
    private const int Size = 128;
    private readonly List<Transform> _walkers = new();
    /// <summary>
    /// Null until Build fills it, as is the camera below; Animate relies on both.
    /// </summary>
    private Transform _marker = null!;
    private Transform _camera = null!;
    private bool _far;

    /// <summary>Shapes the HUD shows as item icons.</summary>
    public readonly List<Mesh> Looks = new();

    /// <summary>
    /// The two flags draw no random numbers, so switching rain or the long view leaves the scenery
    /// exactly where it was.
    /// </summary>
    public static BenchScene Build(EngineContext ctx, int boxes, bool withRain, bool farView)
    {
        var s = new BenchScene { _far = farView };
        var rng = new System.Random(3);
        var heights = new float[(Size + 1) * (Size + 1)];
        for (int z = 0; z <= Size; z++)
            for (int x = 0; x <= Size; x++)
                heights[z * (Size + 1) + x] = Height(x, z);

        var sand = Color.FromHex("#e3cf97"); var grass = Color.FromHex("#7cb356"); var dark = Color.FromHex("#5f9443");
        var rock = Color.FromHex("#9a958c");
        var tb = new MeshBuilder();
        // Height is tested before slope, so steep ground below 0.7 is still sand. A unit normal
        // with Y under 0.8 means a slope of more than about 37 degrees. The 0.3 factor makes the
        // two greens alternate in patches about 3.3 units wide.
        tb.HeightField(heights, Size + 1, Size + 1, 1f, new Vector3(-Size / 2f, 0, -Size / 2f),
            (c, n) => c.Y < 0.7f ? sand : n.Y < 0.8f ? rock : ((int)(c.X * 0.3f) + (int)(c.Z * 0.3f)) % 2 == 0 ? grass : dark);
        Scenery("Terrain", tb.ToMesh("terrain"), Vector3.Zero);

        var wb = new MeshBuilder();
        // Lies at 0.3, under the 0.7 limit for sand, so a strip of beach stays dry. At 400 units
        // it reaches far past the 128 of the terrain.
        wb.Box(new Vector3(400, 0.1f, 400), Color.FromHex("#3f8fc0"), Matrix4x4.CreateTranslation(0, 0.3f, 0));
        var water = new GameObject("Water");
        var wr = water.AddComponent<MeshRenderer>();
        wr.mesh = wb.ToMesh("water");
        wr.sharedMaterial = new Material("Water") { color = new Color(1, 1, 1, 0.8f), mode = RenderMode.Transparent };

        // Raising the unit box by half its height puts its base at the origin, so the scaling
        // below stretches it upwards and its foot stays on the ground.
        var box = Shape(b => b.Box(Vector3.One, Color.FromHex("#b08457"), Matrix4x4.CreateTranslation(0, 0.5f, 0)));
        var crate = Shape(b => b.Box(Vector3.One, Color.FromHex("#c49a63"), Matrix4x4.CreateTranslation(0, 0.5f, 0)));
        var tree = Shape(b =>
        {
            b.Cylinder(0.18f, 0.14f, 1.2f, 6, Color.FromHex("#7a5232"), Matrix4x4.Identity);
            b.Cylinder(0.9f, 0f, 1.6f, 7, Color.FromHex("#3f8a3a"), Matrix4x4.CreateTranslation(0, 1f, 0));
            b.Cylinder(0.65f, 0f, 1.2f, 7, Color.FromHex("#4f9e45"), Matrix4x4.CreateTranslation(0, 1.8f, 0));
        });
        // the boxes: crates and stones of many sizes, and a few trees among them
        var rocky = Shape(b => b.Box(Vector3.One, Color.FromHex("#9b978f"), Matrix4x4.CreateTranslation(0, 0.5f, 0)));
        // Trees come on top of the box count, one for every ten: 2000 boxes give 2200 things, and
        // indices 2000 to 2199 are the trees.
        for (int i = 0; i < boxes + boxes / 10; i++)
        {
            float x, z;
            // Draws again until the spot is at least 0.8 high, which keeps things off the water
            // and the sand. The number of draws therefore varies, and a change to Height or to
            // this limit shifts the whole layout.
            do { x = (float)rng.NextDouble() * Size - Size / 2f; z = (float)rng.NextDouble() * Size - Size / 2f; }
            while (Height(x + Size / 2f, z + Size / 2f) < 0.8f);
            var mesh = i >= boxes ? tree : i % 3 == 0 ? rocky : i % 3 == 1 ? box : crate;
            // Sunk by 0.05 so that the base does not hover where the ground falls away beneath it.
            var go = Scenery("Thing" + i, mesh, new Vector3(x, Height(x + Size / 2f, z + Size / 2f) - 0.05f, z));
            go.transform.rotation = Mathf.Euler(0, (float)rng.NextDouble() * 360f, 0);
            float k = 0.5f + (float)rng.NextDouble() * 0.7f;
            // A box draws one more random number than a tree, for its height. With k = 1 a box is
            // 0.5 to 1.5 high, a tree is scaled to 1.3.
            go.transform.localScale = mesh == tree ? new Vector3(k, k * 1.3f, k) : new Vector3(k, k * (0.5f + (float)rng.NextDouble()), k * 1.2f);
        }

        // movers, a highlighted rock, a ghost, rain, the walk marker and a line
        var body = Shape(b =>
        {
            // Torso from 0.7 to 1.4, legs from 0 to 0.7 and a head around 1.6, so the origin is at
            // the feet and Animate can set it straight to ground height.
            b.Box(new Vector3(0.5f, 0.7f, 0.3f), Color.FromHex("#d9603b"), Matrix4x4.CreateTranslation(0, 1.05f, 0));
            b.Box(new Vector3(0.5f, 0.7f, 0.3f), Color.FromHex("#3b5d8f"), Matrix4x4.CreateTranslation(0, 0.35f, 0));
            b.Box(new Vector3(0.36f, 0.36f, 0.36f), Color.FromHex("#e8b48a"), Matrix4x4.CreateTranslation(0, 1.6f, 0));
        });
        s.Looks.AddRange(new[] { tree, box, rocky, body });
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Walker" + i);
            go.AddComponent<MeshRenderer>().mesh = body;
            s._walkers.Add(go.transform);
            // As a child of the walker the shadow follows it without any code in Animate; the
            // small lift set below keeps it clear of the terrain.
            var shadow = new GameObject("Shadow", go.transform).AddComponent<SpriteRenderer>();
            shadow.sprite = Sprite.Procedural("circle");
            shadow.color = new Color(0, 0, 0, 0.3f);
            shadow.alignment = SpriteAlignment.Ground;
            shadow.size = new Vector2(0.9f, 0.9f);
            shadow.transform.localPosition = new Vector3(0, 0.15f, 0);
        }

        var hl = Scenery("Highlighted", Shape(b => b.Sphere(1f, 4, 7, rock, Matrix4x4.CreateTranslation(0, 0.8f, 0))),
            new Vector3(4, Height(Size / 2f + 4, Size / 2f + 6), 6));
        var outline = new Material("Highlight") { outline = true };
        outline.SetColor("_Color", new Color(1, 0.92f, 0.016f));
        outline.SetFloat("_Outline", 0.007f);
        hl.GetComponent<MeshRenderer>()!.sharedMaterial = outline;

        var ghost = new GameObject("Ghost");
        ghost.transform.position = new Vector3(-4, Height(Size / 2f - 4, Size / 2f + 4), 4);
        var gr = ghost.AddComponent<MeshRenderer>();
        gr.mesh = tree;
        gr.sharedMaterial = new Material("temp") { color = Color.White.WithAlpha(0.5f), mode = RenderMode.Transparent };

        var rain = new GameObject("Rain");
        rain.SetActive(withRain);
        rain.transform.position = new Vector3(0, 14, 4);
        rain.transform.rotation = Mathf.Euler(90, 0, 0);
        var e = rain.AddComponent<ParticleEmitter>();
        // A drop covers 18 * 0.8 = 14.4 units in its life, just over the emitter's height of 14.
        // About 1200 * 0.8 = 960 are alive at once, which stays under the limit of 1500.
        e.shape = EmitterShape.Box; e.boxSize = new Vector3(40, 30, 1); e.startSpeed = 18; e.startLifetime = 0.8f;
        e.maxParticles = 1500; e.emissionRate = 1200; e.startSize = 0.05f; e.stretch = 0.03f;
        e.startColor = new Color(0.8f, 0.88f, 1f, 0.6f); e.endColor = new Color(0.8f, 0.88f, 1f, 0.4f);

        var marker = new GameObject("Marker").AddComponent<SpriteRenderer>();
        marker.sprite = Sprite.Procedural("marker", 128);
        marker.alignment = SpriteAlignment.Ground;
        marker.color = new Color(1f, 0.95f, 0.6f);
        marker.size = new Vector2(1.6f, 1.6f);
        marker.transform.position = new Vector3(0, Height(Size / 2f, Size / 2f + 2) + 0.15f, 2);
        s._marker = marker.transform;

        var line = new GameObject("Bolt").AddComponent<LineRenderer>();
        line.positionCount = 6;
        // Zigzag: x alternates between 12 and 13.2 while y falls from 24 to 1.5.
        for (int i = 0; i < 6; i++) line.SetPosition(i, new Vector3(12 + (i % 2) * 1.2f, 24 - i * 4.5f, 20));
        line.width = 0.25f;
        line.color = new Color(0.9f, 0.95f, 1f);

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Mathf.Euler(50, -30, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color(1f, 0.9f, 0.74f);
        sun.intensity = 0.8f;
        ctx.Render.sun = sun;
        ctx.Render.ambientLight = new Color(0.44f, 0.48f, 0.58f);
        // Fog is full at 95, well before the far plane at 160, so distant ground fades out before
        // it would be cut off.
        ctx.Render.fogStartDistance = 25;
        ctx.Render.fogEndDistance = 95;

        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 40;
        cam.farClipPlane = 160;
        cam.transform.position = new Vector3(0, 20, -16);
        // The near view keeps this tilt for the whole run, because Animate changes only the
        // position there.
        cam.transform.rotation = Mathf.Euler(48, 0, 0);
        s._camera = cam.transform;
        return s;
    }

    /// <summary>Walkers circle, the marker spins and the camera drifts across the island, as in play.</summary>
    public void Animate(EngineContext ctx, int frame)
    {
        // Time comes from the frame number, not from a clock, so a slow machine draws the same
        // pictures as a fast one.
        float t = frame / 60f;
        for (int i = 0; i < _walkers.Count; i++)
        {
            // Spreads the walkers evenly, 30 degrees apart for twelve; a lap takes 2π / 0.4, about
            // 15.7 seconds or 942 frames.
            float a = t * 0.4f + i * MathF.Tau / _walkers.Count;
            var p = new Vector3(MathF.Cos(a) * 7, 0, 6 + MathF.Sin(a) * 5);
            p.Y = Height(p.X + Size / 2f, p.Z + Size / 2f);
            _walkers[i].position = p;
            _walkers[i].rotation = Mathf.Euler(0, a * Mathf.Rad2Deg + 180, 0);
        }
        // Adds to the current rotation, so unlike the walkers and the camera it depends on how
        // often Animate has been called.
        _marker.Rotate(new Vector3(0, 0, 3));
        if (_far)
        {
            // from the beach across the island, so the fog and the sky show
            _camera.position = new Vector3(MathF.Sin(t * 0.2f) * 10, 14, -70);
            _camera.rotation = Mathf.Euler(16, 0, 0);
        }
        else _camera.position = new Vector3(MathF.Sin(t * 0.2f) * 20, 20, -16 + MathF.Sin(t * 0.13f) * 10);
    }

    /// <summary>An island: a raised middle with rolling hills, sinking into the sea at the edges.</summary>
    private static float Height(float x, float z)
    {
        // Maps the grid to -1..1 with the island's centre at 0, so d is 0 in the middle and 1 at
        // the midpoint of an edge.
        float dx = x / Size * 2 - 1, dz = z / Size * 2 - 1;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        // Gives 4 in the middle and -2 in the far corners. At d = 0.5 it is (1.25 - 0.7) * 4 =
        // 2.2.
        float island = Math.Clamp(1.25f - d * 1.4f, -0.5f, 1f) * 4f;
        float hills = MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) * 1.2f + MathF.Sin(x * 0.05f + z * 0.07f) * 1.5f;
        // Hills fade with the base height, so they are weak near the shore and cannot raise islets
        // from the sea floor: at a base of 1.5 they count half, from 3 upwards in full.
        return island + (island > 0.5f ? hills * Math.Clamp(island / 3f, 0, 1) : 0);
    }

    /// <summary>
    /// Each call makes a new mesh, so objects meant to share one must be given the same result.
    /// </summary>
    private static Mesh Shape(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh();
    }

    /// <summary>
    /// For objects that Animate leaves alone, since they are marked static. Build still turns,
    /// scales or repaints some of them afterwards, before the first frame is drawn.
    /// </summary>
    private static GameObject Scenery(string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.position = at;
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }
}
