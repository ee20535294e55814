/*
 * Checks what items turn into when they are destroyed, and how a blast deals its damage. Two tests
 * load the real catalogue and let placed items die, so the effect and its numbers come from the
 * item files; the blast tests build a bare charge and Dummy bodies that record each hit. Time
 * moves only when the loop is stepped, at 60 frames a second, so every wait is a run to just
 * before a deadline and another to just after it. Each test makes a new current engine context
 * first, and later lookups go through that context.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Items;

namespace Driftwood.Game.Tests.Items;

public sealed class DebrisAndBlastTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1, typeof(Tree_effect))]      // oak
    [InlineData(5, typeof(Mine_effect))]      // boulder
    [InlineData(8, typeof(Mine_effect))]      // berry bush
    [InlineData(28, typeof(IODestructor))]    // hut
    [InlineData(37, typeof(TNT_Effect))]      // explosive
    [InlineData(10, null)]                    // a log: nothing happens at 0 HP
    public void Each_item_gets_the_destruction_effect_its_file_names(int id, Type? effect)
    {
        ItemFixture.RealCatalogue();
        var io = IOCollection.Create(id);
        var kinds = new[] { typeof(IODestructor), typeof(Tree_effect), typeof(Mine_effect), typeof(TNT_Effect) };
        // Filtering to the four effect types makes the comparison exact: a missing effect, a wrong
        // one or a second one would all show.
        var found = io.gameObject.Components.Select(c => c.GetType()).Where(kinds.Contains).ToArray();
        Assert.Equal(effect is null ? Array.Empty<Type>() : new[] { effect }, found);
    }

    [Fact]
    public void A_destroyed_building_leaves_debris_in_its_place_that_goes_after_its_own_time()
    {
        var catalogue = ItemFixture.RealCatalogue();
        var ctx = EngineContext.Current;
        var hut = IOCollection.Build(ItemIds.WoodenHut, new Vector3(3f, 0f, 4f));
        hut.transform.rotation = Mathf.Euler(0f, 90f, 0f);
        hut.transform.localScale = new Vector3(1.25f);
        ctx.Loop.Step(Dt);

        hut.TakeDamage(1000f);
        Assert.True(hut.Alive()); // later listeners of the same death still see it
        ctx.Loop.Step(Dt);

        Assert.False(hut.Alive());
        Assert.DoesNotContain(hut, IOCollection.AllInteractableObjectsOnScene);
        // The destroyed flag tells debris from an effect still waiting on a standing item. The
        // debris must not be an interactable object itself, or it would count as an item in the
        // scene.
        var debris = Assert.Single(EffectKit.All<IODestructor>(), d => d.destroyed);
        Assert.Null(debris.GetComponent<InteractableObject>());
        Assert.Same(catalogue.world, debris.transform.parent);
        Assert.Equal(new Vector3(3f, 0f, 4f), debris.transform.position);
        Assert.Equal(new Vector3(1.25f), debris.transform.localScale);
        // A quaternion and its negative stand for the same turn, so the absolute dot product is
        // held against 1.
        Assert.True(MathF.Abs(Quaternion.Dot(Mathf.Euler(0f, 90f, 0f), debris.transform.rotation)) > 0.9999f);

        // The hut's file gives its debris 4 seconds.
        ctx.Loop.Run(3.9f, Dt);
        Assert.True(debris.gameObject.Alive());
        ctx.Loop.Run(0.2f, Dt);
        Assert.False(debris.gameObject.Alive());
    }

    /// <summary>
    /// The collider decides whether a body is reached, but the damage uses the distance of its
    /// centre: 10 + (1 - distance / 5) * 90. At 2.5 units that is 10 + 45 = 55. At 5.8 the collider
    /// of radius 1 still comes as near as 4.8, inside the blast, and the sum is 10 - 14.4 = -4.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 100f)]
    [InlineData(2.5f, 0.1f, 55f)]
    [InlineData(5f, 0.1f, 10f)]
    [InlineData(5.8f, 1f, -4.4f)] // past the line's zero the blast heals
    public void A_blast_hurts_what_it_reaches_by_its_distance_from_the_centre(float distance, float bodyRadius, float damage)
    {
        EngineContext.CreateCurrent().CatchComponentExceptions = false;
        var body = Dummy.At(new Vector3(distance, 0f, 0f), bodyRadius);
        // Its nearest point is 7.5 units off, outside the radius of 5.
        var far = Dummy.At(new Vector3(0f, 0f, 8f), 0.5f);
        Charge(Vector3.Zero);

        EngineContext.Current.Loop.Run(3.1f, Dt);

        Assert.Equal(damage, Assert.Single(body.Hits), 3);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void A_body_with_two_colliders_in_reach_takes_the_blast_twice_when_the_countdown_ends()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.CatchComponentExceptions = false;
        // Both spheres share one centre, so each of the two hits is worked out from 2.5 units and
        // comes to 55.
        var body = Dummy.At(new Vector3(2.5f, 0f, 0f), 0.2f, 0.4f);
        var charge = Charge(Vector3.Zero);

        ctx.Loop.Run(2.9f, Dt);
        Assert.Empty(body.Hits);
        Assert.True(charge.Exploding);
        ctx.Loop.Run(0.2f, Dt);

        Assert.Equal(new[] { 55f, 55f }, body.Hits.Select(h => MathF.Round(h, 3)));
        Assert.False(charge.gameObject.Alive());
    }

    [Fact]
    public void Placed_explosives_in_each_others_reach_go_off_one_countdown_apart()
    {
        ItemFixture.RealCatalogue();
        var ctx = EngineContext.Current;
        // The first two stand 3 units apart, within the blast's radius of 5; the third is 17 units
        // from the nearer one.
        var first = IOCollection.Build(ItemIds.ExplosiveCharge, new Vector3(10f, 0f, 10f));
        var second = IOCollection.Build(ItemIds.ExplosiveCharge, new Vector3(13f, 0f, 10f));
        var apart = IOCollection.Build(ItemIds.ExplosiveCharge, new Vector3(30f, 0f, 10f));
        ctx.Loop.Step(Dt);

        // One point of damage is enough to replace the placed charge with an armed one at the same
        // position.
        first.TakeDamage(1f);
        ctx.Loop.Step(Dt);
        Assert.False(first.Alive());
        var armed = Assert.Single(Armed());
        Assert.Equal(first.transform.position, armed.transform.position);

        // The file's countdown is 3 seconds.
        ctx.Loop.Run(2.9f, Dt);
        Assert.True(second.Alive());
        ctx.Loop.Run(0.2f, Dt);
        Assert.False(second.Alive());
        Assert.Equal(second.transform.position, Assert.Single(Armed()).transform.position);

        // The second charge was armed about 3 seconds in, so its blast is due near 6. The runs so
        // far add up to 5.9 seconds, and the next one passes the mark.
        ctx.Loop.Run(2.8f, Dt);
        Assert.Single(Armed());
        ctx.Loop.Run(0.2f, Dt);
        Assert.Empty(Armed());
        Assert.True(apart.Alive());
        Assert.Equal(apart.MaxHP, apart.HP);
    }

    /// <summary>
    /// A placed charge that nobody has hurt carries a TNT_Effect too, so Exploding is what marks
    /// the ones counting down.
    /// </summary>
    private static List<TNT_Effect> Armed() => EffectKit.All<TNT_Effect>().Where(t => t.Exploding).ToList();

    /// <summary>An armed charge with the explosive's numbers: 3 seconds, radius 5, 100 at the centre to 10 at the edge.</summary>
    private static TNT_Effect Charge(Vector3 at)
    {
        var go = new GameObject("Charge");
        go.transform.position = at;
        var tnt = go.AddComponent<TNT_Effect>();
        tnt.time_to_explode = 3f;
        tnt.explosion = DebrisTemplates.Blast;
        return tnt;
    }
}
