/*
 * Checks how InteractableObject takes strokes, turns and scales, and how AdvancedIOOptions ties
 * option names to actions on an object. Thing builds a bare object in a new engine context for the
 * tests that need no template. Where options are run by name, AdvancedIOOptions.Init is called
 * first and the option's Method is invoked afterwards.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Interaction;

public sealed class InteractableObjectTests
{
    /// <summary>
    /// Each call replaces the current engine context, so objects from separate calls do not share a
    /// world.
    /// </summary>
    private static InteractableObject Thing(float max, float hp)
    {
        EngineContext.CreateCurrent(3);
        var io = new GameObject("Thing").AddComponent<InteractableObject>();
        io.MaxHP = max;
        io.HP = hp;
        return io;
    }

    /// <summary>
    /// Columns are max, starting HP, stroke, HP afterwards and the events in order. In the second
    /// row 8 - (-5) = 13 is cut to 10, and a damage event is still raised.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 5f, 0f, "damage death")]  // a stroke past 0 stops at 0 and kills
    [InlineData(10f, 8f, -5f, 10f, "damage")]      // a negative stroke heals up to the top
    [InlineData(10f, 0f, 1f, 0f, "damage death")]  // a stroke at 0 kills again
    [InlineData(10f, 10f, 4f, 6f, "damage")]
    public void A_stroke_clamps_HP_and_raises_damage_then_death(float max, float hp, float stroke, float after, string events)
    {
        // Gather and TakeDamage must follow the same rules, so each row runs through both on a new
        // object.
        foreach (var gather in new[] { false, true })
        {
            var io = Thing(max, hp);
            var seen = new List<string>();
            io.OnDamageTaken += _ => seen.Add("damage");
            io.OnDeath += _ => seen.Add("death");

            if (gather) io.Gather(stroke);
            else io.TakeDamage(stroke, null!);

            Assert.Equal(after, io.HP);
            Assert.Equal(events, string.Join(' ', seen));
        }
    }

    [Fact]
    public void A_damage_listener_that_refills_the_object_prevents_its_death()
    {
        var io = Thing(10f, 3f);
        bool died = false;
        // The stroke takes 3 down to 0, then this listener sets 10. Death must therefore be
        // decided from the HP left after the damage listeners have run, not from the value before
        // them.
        io.OnDamageTaken += o => o.HP = o.MaxHP;
        io.OnDeath += _ => died = true;
        io.TakeDamage(5f);
        Assert.False(died);
        Assert.Equal(10f, io.GetCurrentHP());
    }

    [Fact]
    public void An_object_without_options_has_none_and_four_quarter_turns_bring_one_back()
    {
        var io = Thing(1f, 1f);
        Assert.False(io.HasAdvancedOptions);
        Assert.Null(io.AdvancedOptions);

        var options = io.gameObject.AddComponent<AdvancedIOOptions>();
        // The target is given by hand because the options are added after the object was built.
        options.options.Add(new AdvancedOption { MethodName = "RotateObject", target = io });
        Assert.True(io.HasAdvancedOptions);
        AdvancedIOOptions.Init();

        io.transform.localRotation = Mathf.Euler(0f, 30f, 0f);
        var start = io.transform.rotation;
        var rotate = io.AdvancedOptions![0].Method;
        rotate();
        // One turn adds 90 degrees to the starting 30.
        Assert.Equal(120f, io.transform.eulerAngles.Y, 3);
        for (int i = 0; i < 3; i++) rotate();
        // A quaternion and its negative are the same rotation, and a full turn can end on either,
        // so the absolute dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(start, io.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void Options_act_on_the_object_they_sit_on_and_an_unknown_name_logs_and_does_nothing()
    {
        EngineContext.CreateCurrent(3);
        var dance = new AdvancedOption { MethodName = "Dance" };
        // Built as a template builds, so the options are in place when the object wakes.
        var root = new Template("Dancer", parent =>
        {
            var go = new GameObject("Dancer", parent);
            go.AddComponent<InteractableObject>();
            go.AddComponent<AdvancedIOOptions>().options.Add(dance);
            return go;
        }).Instantiate();
        var io = root.GetComponent<InteractableObject>()!;
        // The option was created without a target; waking inside the template filled it in.
        Assert.Same(io, dance.target);

        AdvancedIOOptions.Init();
        Assert.Null(AdvancedIOOptions.GetMethod("Dance"));
        // Method can still be invoked although GetMethod finds nothing; it only writes the log
        // line.
        dance.Method();
        Assert.True(io.Context.Log.Contains("_methods don't contains >> Dance"));
        // Sorted, so the order of registration is free, but adding or renaming an option method
        // means updating this list.
        Assert.Equal(new[] { "Fortune", "GoToCave", "OpenDoor", "RotateObject", "Sleep" }, AdvancedIOOptions.MethodNames.Order());
    }

    [Fact]
    public void Random_scale_is_the_same_on_every_axis_between_1_and_2()
    {
        for (int i = 0; i < 20; i++)
        {
            var io = Thing(1f, 1f);
            // A different seed per pass gives twenty repeatable draws.
            io.Context.Random.Reseed(i);
            io.RandomizeScale();
            var s = io.transform.localScale;
            Assert.InRange(s.X, 1f, 2f);
            // Exact equality holds only if one draw serves all three axes.
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
        }
    }
}
