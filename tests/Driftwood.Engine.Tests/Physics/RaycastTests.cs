/*
 * Checks Physics.Raycast and its RaycastAll and RaycastNonAlloc forms against each kind of
 * collider, with layer masks, triggers, activity, movement and parenting. Most tests place a
 * collider, cast straight down from y = 10 with Down, and compare the hit with a distance worked
 * out by hand. Terrain has its own group, which includes a comparison with a slow march over
 * SampleHeight. The Terrain helper here also serves the overlap tests, and Vec3Comparer lets xUnit
 * compare vectors within a tolerance.
 */
using System.Numerics;
using Driftwood.Engine;

// Not ".Physics": a namespace of that name would hide the Physics class from every other test folder.
namespace Driftwood.Engine.Tests.PhysicsQueries;

public class RaycastTests
{
    /// <summary>
    /// Created anew for each test, and needed before any GameObject; two tests also use it to read
    /// or set physics state.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    private static T Make<T>(Vector3 position, string name = "thing") where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The distance to a hit is the starting height less the height of the surface, so a top at 0.5
    /// gives 9.5.
    /// </summary>
    private static Ray Down(float x, float z, float from = 10f) => new(new Vector3(x, from, z), -Vector3.UnitY);

    public static TheoryData<string, float> Kinds => new()
    {
        // collider centred at (0, 0, 0) with a top surface at y = 0.5 (terrain: at y = 0.5 everywhere)
        { "box", 9.5f },
        { "sphere", 9.5f },
        { "capsule", 9.5f },
        { "terrain", 9.5f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_ray_down_hits_each_kind_on_its_top_with_an_upward_normal(string kind, float distance)
    {
        Collider c = kind switch
        {
            "box" => Make<BoxCollider>(Vector3.Zero),
            "sphere" => Make<SphereCollider>(Vector3.Zero),
            "capsule" => Capsule(),
            _ => Terrain(new float[9].Select(_ => 0.5f).ToArray(), 3, 3, 1f, new Vector3(-1, 0, -1)),
        };

        Assert.True(Physics.Raycast(Down(0f, 0f), out var hit));
        Assert.Same(c, hit.collider);
        Assert.Same(c.gameObject, hit.gameObject);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0.5f, 0), hit.point, new Vec3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.normal, new Vec3Comparer(1e-3f));

        static CapsuleCollider Capsule()
        {
            // An untouched capsule is 2 tall and would be hit at 9, so it is cut down to a height
            // of 1 to put its top at 0.5 like the others.
            var cap = Make<CapsuleCollider>(Vector3.Zero);
            cap.radius = 0.25f;
            cap.height = 1f;
            return cap;
        }
    }

    [Fact]
    public void A_side_ray_finds_the_capsule_wall_and_misses_past_its_radius()
    {
        var cap = Make<CapsuleCollider>(Vector3.Zero);
        cap.radius = 0.5f;
        cap.height = 4f;
        // With height 4 and radius 0.5 the straight wall runs from y = -1.5 to 1.5, so a ray at
        // 1.2 meets it at x = -0.5, which is 4.5 from the start.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-5, 1.2f, 0), Vector3.UnitX), out var hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.normal, new Vec3Comparer(1e-3f));
        Assert.False(Physics.Raycast(new Ray(new Vector3(-5, 1.2f, 0.51f), Vector3.UnitX)));
        // above the body the cap is a half ball: 1.5 + 0.5 tall
        Assert.True(Physics.Raycast(Down(0f, 0f), out hit));
        Assert.Equal(8f, hit.distance, 3);
    }

    [Fact]
    public void A_rotated_and_scaled_box_is_hit_where_its_transform_puts_it()
    {
        var box = Make<BoxCollider>(new Vector3(10, 0, 0));
        box.transform.localScale = new Vector3(4, 1, 1);       // 4 long along its own X
        box.transform.rotation = Mathf.Euler(0, 90, 0);        // which now runs along world Z

        // The box reaches 2 along Z after the turn, so 1.8 is on it. The same 1.8 along X misses
        // below, where it reaches only 0.5; a cast that ignored the rotation would get both wrong.
        Assert.True(Physics.Raycast(Down(10f, 1.8f), out var hit));
        Assert.Same(box, hit.collider);
        Assert.False(Physics.Raycast(Down(11.8f, 0f)));

        // a parent's scale counts too, and the centre offset is in the object's own space
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(-20, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // Passing false keeps the local values instead of the world place, and the lines below
        // then reset them so that only the parent's transform is left.
        box.transform.SetParent(parent.transform, false);
        box.transform.localPosition = Vector3.Zero;
        box.transform.localRotation = Quaternion.Identity;
        box.transform.localScale = Vector3.One;
        box.center = new Vector3(0, 1, 0);                     // 2 units up in the world
        Assert.True(Physics.Raycast(Down(-20f, 0f), out hit));
        // The centre offset of 1 and the half height of 0.5 are both doubled by the parent, so the
        // top is at 2 + 1 = 3.
        Assert.Equal(10f - 3f, hit.distance, 3);                 // top at 2 + 1
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_are_not_hit_until_they_come_back()
    {
        var box = Make<BoxCollider>(Vector3.Zero);
        var ray = Down(0, 0);

        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(ray));
        box.gameObject.SetActive(true);
        Assert.True(Physics.Raycast(ray));

        box.enabled = false;
        Assert.False(Physics.Raycast(ray));
        box.enabled = true;

        var parent = new GameObject("parent");
        // The box stays active itself here; switching off the parent alone must take it out of
        // queries.
        box.transform.SetParent(parent.transform);
        parent.SetActive(false);
        Assert.False(Physics.Raycast(ray));
        parent.SetActive(true);
        Assert.True(Physics.Raycast(ray));

        GameObject.DestroyImmediate(parent);
        Assert.False(Physics.Raycast(ray));
        // Destroying the parent takes the child with it, and the count shows that the collider has
        // left the physics world rather than just being skipped.
        Assert.Equal(0, _ctx.Physics.colliderCount);
    }

    [Fact]
    public void Masks_pick_layers_and_the_default_skips_ignore_raycast()
    {
        LayerMask.SetLayerName(8, "Ground");
        var ground = Make<BoxCollider>(new Vector3(0, 0, 0), "ground");
        ground.gameObject.layer = LayerMask.NameToLayer("Ground");
        var high = Make<BoxCollider>(new Vector3(0, 3, 0), "ignored");
        high.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");

        // The upper box is nearer, but its layer is not in the default mask, so the ray goes on to
        // the ground.
        Assert.True(Physics.Raycast(Down(0, 0), out var hit));
        Assert.Same(ground, hit.collider);
        Assert.True(Physics.Raycast(Down(0, 0), out hit, float.PositiveInfinity, Physics.AllLayers));
        Assert.Same(high, hit.collider);
        Assert.False(Physics.Raycast(Down(0, 0), out _, 100f, LayerMask.GetMask("Water", "UI")));
        Assert.True(Physics.Raycast(Down(0, 0), out hit, 100f, LayerMask.GetMask("Ground")));
        Assert.Same(ground, hit.collider);
    }

    [Fact]
    public void The_nearest_of_several_is_reported_and_RaycastAll_lists_them_nearest_first()
    {
        // spread over several grid cells so the ray walks the index
        var far = Make<SphereCollider>(new Vector3(40, 0, 0), "far");
        var near = Make<BoxCollider>(new Vector3(5, 0, 0), "near");
        var mid = Make<CapsuleCollider>(new Vector3(20, 0, 0), "mid");
        var ray = new Ray(new Vector3(-3, 0, 0), Vector3.UnitX);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        // Distances run from x = -3: near has its face at 4.5, so 7.5; mid is hit at 22.5 and far
        // at 42.5. That is why a limit of 30 leaves two below.
        Assert.Equal(7.5f, hit.distance, 3);

        var all = Physics.RaycastAll(ray);
        Assert.Equal(new Collider[] { near, mid, far }, all.Select(h => h.collider).ToArray());
        Assert.Equal(2, Physics.RaycastAll(ray, 30f).Length);

        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray, and a buffer of two must receive the nearest two in
        // order.
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, buffer));
        Assert.Same(mid, buffer[1].collider);

        // backwards from beyond the far one, the far one is nearest
        Assert.True(Physics.Raycast(new Ray(new Vector3(100, 0, 0), -Vector3.UnitX), out hit));
        Assert.Same(far, hit.collider);
    }

    [Fact]
    public void Max_distance_triggers_and_rays_starting_inside_are_respected()
    {
        var box = Make<BoxCollider>(Vector3.Zero);
        // The top face is 9.5 away, so these limits fall just short of it and just past it.
        Assert.False(Physics.Raycast(Down(0, 0), 9.4f));
        Assert.True(Physics.Raycast(Down(0, 0), 9.6f));

        box.isTrigger = true;
        Assert.True(Physics.Raycast(Down(0, 0)));
        Assert.False(Physics.Raycast(Down(0, 0), out _, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // This setting decides for calls that don't say how to treat triggers; the explicit
        // Collide below overrides it.
        _ctx.Physics.queriesHitTriggers = false;
        Assert.False(Physics.Raycast(Down(0, 0)));
        Assert.True(Physics.Raycast(Down(0, 0), out _, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));

        box.isTrigger = false;
        // The ray starts at the box's centre, and a collider that holds the start is not reported.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX)));
    }

    [Fact]
    public void A_collider_that_moves_is_found_at_its_new_place_only()
    {
        var box = Make<BoxCollider>(Vector3.Zero);
        // The hit before the move shows that the collider is known at its old place, so the later
        // miss proves that the old entry is gone.
        Assert.True(Physics.Raycast(Down(0, 0)));

        box.transform.position = new Vector3(100, 0, -60);   // many cells away
        Assert.False(Physics.Raycast(Down(0, 0)));
        Assert.True(Physics.Raycast(Down(100, -60)));

        // moving the parent moves the child collider
        var parent = new GameObject("cart");
        box.transform.SetParent(parent.transform, false);
        box.transform.localPosition = Vector3.Zero;
        parent.transform.position = new Vector3(-30, 0, 30);
        Assert.True(Physics.Raycast(Down(-30, 30), out var hit));
        Assert.Same(box, hit.collider);

        box.size = new Vector3(1, 1, 40);                    // a change of shape re-indexes too
        // Around z = 30, a length of 40 reaches from 10 to 50. At z = 49 only the new size can be
        // hit.
        Assert.True(Physics.Raycast(Down(-30, 49)));
        Assert.Equal(new Vector3(1, 1, 40), box.bounds.size, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void A_ray_across_terrain_stops_at_the_first_rise_of_the_surface()
    {
        // flat at 0 with a ridge of height 4 along x = 6
        const int n = 11;
        var h = new float[n * n];
        // Heights are stored row by row along X, so index z * n + 6 sets the sample at x = 6 in
        // each row.
        for (int z = 0; z < n; z++) h[z * n + 6] = 4f;
        var terrain = Terrain(h, n, n, 1f, Vector3.Zero);

        var ray = new Ray(new Vector3(0, 1, 5), Vector3.UnitX);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(terrain, hit.collider);
        // The ray travels at y = 1, which the slope reaches a quarter of a unit past x = 5.
        Assert.Equal(5.25f, hit.point.X, 3);                 // the ridge rises 4 per unit from x = 5
        Assert.True(hit.normal.X < 0 && hit.normal.Y > 0);

        // a slanted click from above lands on the surface the mesh draws
        var click = new Ray(new Vector3(-2, 12, 3.3f), new Vector3(1, -1.3f, 0.2f));
        Assert.True(Physics.Raycast(click, out hit));
        // The hit point must lie on the height that SampleHeight gives, so the two must
        // interpolate a cell in the same way.
        Assert.Equal(terrain.SampleHeight(hit.point.X, hit.point.Z), hit.point.Y, 3);
        Assert.Equal(hit.distance, Vector3.Distance(click.origin, hit.point), 3);
    }

    [Fact]
    public void Slanted_rays_from_outside_the_terrain_agree_with_a_fine_march_over_its_surface()
    {
        const int n = 33;
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) h[z * n + x] = 3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);
        var terrain = Terrain(h, n, n, 0.5f, Vector3.Zero);    // 16 x 16 units
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // Starting points run from -4 to 20 on both axes over terrain that covers 0 to 16, so
            // some rays begin outside its edges. At y = 8 they all start above the highest
            // possible surface, 3.
            var eye = new Vector3(rng.NextSingle() * 24 - 4, 8, rng.NextSingle() * 24 - 4);
            var ray = new Ray(eye, new Vector3(rng.NextSingle() - 0.5f, -0.6f, rng.NextSingle() - 0.5f));
            float? marched = null;
            bool wasAbove = false;
            for (float t = 0; t < 40f; t += 0.002f)
            {
                var p = ray.GetPoint(t);
                // Points off the terrain are passed over until the ray has been above the surface;
                // leaving after that ends the march as a miss.
                if (p.X < 0 || p.Z < 0 || p.X > 16 || p.Z > 16) { if (wasAbove) break; continue; }
                bool below = p.Y <= terrain.SampleHeight(p.X, p.Z);
                // Only a passage from above to below counts as a hit, and t is then at most one
                // step of 0.002 late.
                if (below && wasAbove) { marched = t; break; }
                wasAbove = !below;   // a ray may come in under the edge, where there is no wall
            }
            bool hit = terrain.Raycast(ray, out var got, 40f);
            Assert.True(hit == marched.HasValue, $"ray {i} from {eye} along {ray.direction}: cast {hit} at {got.distance}, march {marched}");
            // One decimal place leaves room for the length of the march's step.
            if (hit) Assert.Equal(marched!.Value, got.distance, 1);
        }
    }

    [Fact]
    public void A_moved_and_scaled_terrain_is_hit_in_world_space()
    {
        var terrain = Terrain([0, 0, 1, 1], 2, 2, 1f, Vector3.Zero);   // rises from 0 at z = 0 to 1 at z = 1
        terrain.transform.position = new Vector3(50, 2, 50);
        terrain.transform.localScale = new Vector3(10, 3, 10);         // 10 x 10 wide, rising 3

        Assert.True(Physics.Raycast(Down(55, 55, 20), out var hit));
        // z = 55 is halfway up the slope, so the height is 0.5 * 3 = 1.5 above the terrain's base
        // at y = 2.
        Assert.Equal(2f + 1.5f, hit.point.Y, 3);
        Assert.Equal(3.5f, terrain.SampleHeight(55, 55), 3);
        // The surface rises 3 over 10 units of Z, so its normal leans back against Z. Scaling a
        // normal like a point would give a different tilt.
        var slope = Vector3.Normalize(new Vector3(0, 10, -3));
        Assert.Equal(slope, hit.normal, new Vec3Comparer(1e-3f));
        // The terrain starts at x = 50, so x = 45 is beyond its edge.
        Assert.False(Physics.Raycast(Down(45, 55, 20)));
    }

    [Fact]
    public void A_box_on_the_terrain_is_hit_before_the_ground()
    {
        var terrain = Terrain(new float[64 * 64], 64, 64, 2f, new Vector3(-64, 0, -64));
        var crate = Make<BoxCollider>(new Vector3(3, 0.5f, 3));
        // The crate's top is at y = 1 and the ground at 0, both under the same ray, so the nearer
        // one must win across collider kinds.
        Assert.True(Physics.Raycast(Down(3, 3), out var hit));
        Assert.Same(crate, hit.collider);
        Assert.True(Physics.Raycast(Down(10, 3), out hit));
        Assert.Same(terrain, hit.collider);
    }

    /// <summary>
    /// Heights must hold w * d samples, with X running fastest. The surface spans (w - 1) * cell by
    /// (d - 1) * cell units from the origin.
    /// </summary>
    internal static HeightFieldCollider Terrain(float[] heights, int w, int d, float cell, Vector3 origin)
    {
        var go = new GameObject("terrain");
        var t = go.AddComponent<HeightFieldCollider>();
        t.SetHeights(heights, w, d, cell, origin);
        return t;
    }
}

internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors within the tolerance must never have different hash codes, and a constant is the
    /// simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
