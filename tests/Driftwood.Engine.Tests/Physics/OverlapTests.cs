/*
 * Checks the overlap queries of Physics against shapes placed by hand, then against a brute-force
 * scan of a large moving crowd, and also covers Bounds and LayerMask. The geometric tests put each
 * query just inside and just outside a surface, so a test that only compared bounding boxes would
 * fail them. Colliders come from Make or from RaycastTests.Terrain and register with the current
 * EngineContext, which the static Physics calls then search. That context must therefore exist
 * before the first GameObject is made.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.PhysicsQueries;

public class OverlapTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initialiser gives each one a
    /// fresh context before its body runs.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    private static T Make<T>(Vector3 position, string name = "thing") where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    [Theory]
    // sphere of radius 1 at x; each collider's near face is at 0.5 from its centre
    [InlineData("box", 1.49f, true)]
    [InlineData("box", 1.51f, false)]
    [InlineData("sphere", 1.49f, true)]
    [InlineData("sphere", 1.51f, false)]
    [InlineData("capsule", 1.49f, true)]
    [InlineData("capsule", 1.51f, false)]
    public void A_sphere_touches_each_kind_up_to_its_surface(string kind, float x, bool touches)
    {
        Collider c = kind switch
        {
            "box" => Make<BoxCollider>(Vector3.Zero),
            "sphere" => Make<SphereCollider>(Vector3.Zero),
            _ => Make<CapsuleCollider>(Vector3.Zero),
        };
        // At x = 1.49 the gap to the surface is 0.99, within the radius of 1; at 1.51 it is 1.01
        // and the sphere falls short.
        var found = Physics.OverlapSphere(new Vector3(x, 0f, 0), 1f);
        Assert.Equal(touches, found.Contains(c));
    }

    [Fact]
    public void A_box_corner_counts_only_where_the_box_really_reaches()
    {
        var box = Make<BoxCollider>(Vector3.Zero);
        box.transform.rotation = Mathf.Euler(0, 45, 0);   // a diamond: corners out at 0.707 along X and Z

        // The corner at 0.707 is 0.493 from the sphere's centre, just under its radius of 0.5.
        Assert.NotEmpty(Physics.OverlapSphere(new Vector3(1.2f, 0, 0), 0.5f));
        // The centre lies 1.061 from the origin along the diagonal, and the face is at 0.5, so the
        // gap of 0.56 beats the radius. The box's axis-aligned bounds end at 0.707 and would have
        // been touched.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0.75f, 0, 0.75f), 0.3f));   // beside a flat face

        // beside a face, inside the box's bounds: only the turned query box reaches the face
        var beside = new Vector3(0.6f, 0, 0.6f);
        // The point is 0.849 out along the diagonal, leaving 0.349 to the face. An unturned box of
        // half size 0.15 reaches only 0.15 * 1.414 = 0.212 that way.
        Assert.Empty(Physics.OverlapBox(beside, new Vector3(0.15f)));
        // Turned by 45 degrees, the query box faces the diamond squarely, so its half size is its
        // reach: 0.4 covers the gap of 0.349, while 0.3 in the next check does not.
        Assert.NotEmpty(Physics.OverlapBox(beside, new Vector3(0.4f, 0.5f, 0.4f), Mathf.Euler(0, 45, 0)));
        Assert.Empty(Physics.OverlapBox(beside, new Vector3(0.3f, 0.5f, 0.3f), Mathf.Euler(0, 45, 0)));
        // the corner on the X axis
        Assert.Empty(Physics.OverlapBox(new Vector3(1.3f, 0, 0), new Vector3(0.55f, 0.5f, 0.05f)));
        // The near face is at 1.3 - 0.65 = 0.65, past the corner at 0.707. With 0.55 above it
        // stops at 0.75, short of it.
        Assert.NotEmpty(Physics.OverlapBox(new Vector3(1.3f, 0, 0), new Vector3(0.65f, 0.5f, 0.05f)));
    }

    [Fact]
    public void A_query_box_meets_a_capsule_by_its_rounded_end()
    {
        var cap = Make<CapsuleCollider>(Vector3.Zero);   // y from -1 to 1 with ends of radius 0.5
        Assert.NotEmpty(Physics.OverlapBox(new Vector3(0, 1.1f, 0), new Vector3(0.2f)));
        // The query's nearest corner is (0.4, 0.9), which is 0.566 from the cap's centre at (0,
        // 0.5) and so outside its radius of 0.5. The capsule's bounding box does contain that
        // corner.
        Assert.Empty(Physics.OverlapBox(new Vector3(0.5f, 1f, 0), new Vector3(0.1f)));   // off the rounded shoulder
        Assert.Contains(cap, Physics.OverlapBox(new Vector3(0.55f, 0f, 0), new Vector3(0.1f)));
    }

    [Fact]
    public void Overlaps_honour_masks_triggers_and_fill_buffers()
    {
        var water = Make<BoxCollider>(Vector3.Zero, "water");
        water.tag = "Water";
        water.isTrigger = true;
        water.gameObject.layer = 4;
        // The sphere's surface passes through the origin, so small queries there touch both
        // colliders.
        var rock = Make<SphereCollider>(new Vector3(0.5f, 0, 0), "rock");

        var buffer = new Collider[1];
        // Two colliders match, but the count returned is limited to what the buffer can hold.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, buffer));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 0.2f).Length);
        Assert.Contains(Physics.OverlapSphere(Vector3.Zero, 0.2f), c => c.gameObject.CompareTag("Water"));
        Assert.Equal(new Collider[] { water }, Physics.OverlapSphere(Vector3.Zero, 0.2f, LayerMask.GetMask("Water")));
        Assert.Equal(new Collider[] { rock }, Physics.OverlapSphere(Vector3.Zero, 0.2f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        // Layer 4 is the built-in Water slot, so this raw bit selects the same layer as
        // GetMask("Water") above.
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.2f, 1 << 4));
        // The query spans x from 0.95 to 1.05. The water box ends at 0.5 and the rock at 1, so the
        // rock alone must land in the reused buffer.
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(1, 0, 0), new Vector3(0.05f), buffer));
        Assert.Same(rock, buffer[0]);
    }

    [Fact]
    public void Terrain_is_touched_by_what_reaches_below_its_surface()
    {
        // All heights are zero, giving a flat surface at y = 0 over 15 x 15 units. The queries
        // below end 0.1 under it or 0.1 over it.
        var t = RaycastTests.Terrain(new float[16 * 16], 16, 16, 1f, Vector3.Zero);
        Assert.Contains(t, Physics.OverlapSphere(new Vector3(5, 0.9f, 5), 1f));
        Assert.DoesNotContain(t, Physics.OverlapSphere(new Vector3(5, 1.1f, 5), 1f));
        Assert.Contains(t, Physics.OverlapBox(new Vector3(5, 0.1f, 5), new Vector3(0.2f)));
        Assert.Empty(Physics.OverlapBox(new Vector3(5, 0.3f, 5), new Vector3(1, 0.2f, 1)));
    }

    [Fact]
    public void With_two_thousand_colliders_moving_about_queries_match_a_plain_scan()
    {
        // The fixed seed makes a failing round and query repeatable.
        var rng = new Random(7);
        var all = new List<SphereCollider>();
        for (int i = 0; i < 2000; i++)
        {
            var s = Make<SphereCollider>(new Vector3(rng.NextSingle() * 400 - 200, 0, rng.NextSingle() * 400 - 200));
            s.radius = 0.5f + rng.NextSingle();
            all.Add(s);
        }
        for (int round = 0; round < 4; round++)
        {
            // Each round moves a different fifth of the spheres by up to 30 units on each axis, so
            // later queries fail if the index keeps old places.
            foreach (var s in all.Where((_, i) => i % 5 == round))
                s.transform.position += new Vector3(rng.NextSingle() * 60 - 30, 0, rng.NextSingle() * 60 - 30);
            // The rounds pick disjoint sets, so an object switched off here stays off for the rest
            // of the test.
            foreach (var s in all.Where((_, i) => i % 97 == round)) s.gameObject.SetActive(!s.gameObject.activeSelf);
            for (int q = 0; q < 25; q++)
            {
                var c = new Vector3(rng.NextSingle() * 400 - 200, 0, rng.NextSingle() * 400 - 200);
                float r = 1 + rng.NextSingle() * 15;
                // The plain scan restates the rule for two spheres: they touch when their centres
                // are no further apart than the sum of the radii. Sets are compared because the
                // order of the results doesn't matter.
                var expected = all.Where(s => s.gameObject.activeInHierarchy
                    && Vector3.Distance(s.transform.position, c) <= r + s.radius).ToHashSet();
                Assert.True(expected.SetEquals(Physics.OverlapSphere(c, r).Cast<SphereCollider>()), $"round {round}, query {q}");

                var ray = new Ray(c + new Vector3(0, 0.2f, 0), new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f));
                // Each active sphere is cast against on its own, with infinity standing for a
                // miss, so the minimum is what the indexed world cast must report.
                var nearest = all.Where(s => s.gameObject.activeInHierarchy)
                    .Select(s => s.Raycast(ray, out var h, 300f) ? h.distance : float.PositiveInfinity).DefaultIfEmpty(float.PositiveInfinity).Min();
                bool hit = Physics.Raycast(ray, out var got, 300f);
                Assert.Equal(!float.IsPositiveInfinity(nearest), hit);
                // Distances are compared rather than colliders, so two spheres hit at the same
                // distance cannot fail the test.
                if (hit) Assert.Equal(nearest, got.distance, 3);
            }
        }
    }
}

/// <summary>
/// Covers the value types the queries lean on: growing and testing Bounds, and the names behind
/// LayerMask bits, which belong to the current context and are reset when a new one is created.
/// </summary>
public class BoundsAndLayerTests
{
    [Fact]
    public void Bounds_grow_test_and_meet()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(3, 1, 1), b.max);
        Assert.Equal(new Vector3(1, 0, 0), b.center);
        b.Encapsulate(new Bounds(new Vector3(0, 5, 0), Vector3.One));
        Assert.Equal(5.5f, b.max.Y);
        // This is the very corner of the grown bounds, so the limits count as inside.
        Assert.True(b.Contains(new Vector3(3, 5.5f, 1)));
        Assert.False(b.Contains(new Vector3(3.01f, 0, 0)));
        // The other box starts at 3.5 - 0.5 = 3, exactly on the maximum X, and touching counts as
        // meeting. At 3.6 a gap of 0.1 is left.
        Assert.True(b.Intersects(new Bounds(new Vector3(3.5f, 0, 0), Vector3.One)));
        Assert.False(b.Intersects(new Bounds(new Vector3(3.6f, 0, 0), Vector3.One)));
        Assert.True(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), out float d));
        Assert.Equal(4f, d, 4);
    }

    [Fact]
    public void Layer_names_have_built_in_slots_and_free_ones_the_game_names()
    {
        EngineContext.CreateCurrent();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));

        LayerMask.SetLayerName(9, "Ground");
        // An unknown name adds no bit and raises no error.
        Assert.Equal((1 << 9) | (1 << 4), LayerMask.GetMask("Ground", "Water", "Nowhere"));
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        // A built-in slot can't be renamed, and below, a name already held by slot 9 can't be
        // given to slot 10.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(4, "Lava"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(10, "Ground"));
        LayerMask mask = LayerMask.GetMask("Ground");
        Assert.True(mask.Contains(9));

        // A new game starts from the built-in names again.
        EngineContext.CreateCurrent();
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
    }
}
