/*
 * Checks what NPCAnimations does when an attack clip reports its events: it blends the AttackType
 * parameter to a neighbouring variant, then plays a bite or a roar. Body builds the smallest
 * object that can do this, and BlendFrom runs one blend to its end. The last test instead builds a
 * controller from motion data and lets the clip raise its own events, in order.
 */
using Driftwood.Engine;
using Driftwood.Game.Creatures;

namespace Driftwood.Game.Tests.Creatures;

public sealed class AnimationEventTests
{
    private const float Frame = 1f / 60f;

    private sealed class Body
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the context is current by the
        /// time the constructor creates its GameObject. A later Body makes its own context current,
        /// so finish with one before building the next.
        /// </summary>
        public readonly EngineContext Ctx = EngineContext.CreateCurrent(seed: 3);
        public readonly NPCAnimations Events;
        public readonly Animator Anim;
        public readonly AudioClip Bite = new("bite", 0.3f), Roar = new("roar", 0.8f);

        public Body(int attackTypes, bool withSound = true)
        {
            var go = new GameObject("Body");
            Anim = go.AddComponent<Animator>();
            Events = go.AddComponent<NPCAnimations>();
            Events.attack_types = attackTypes;
            Events.roar_state = 2;
            Events.attack_clip = Bite;
            Events.roar_clip = Roar;
            if (withSound) Events.source = go.AddComponent<AudioSource>();
            Ctx.Loop.Step(Frame);
        }

        public float BlendFrom(float at)
        {
            Events.current_at = at;
            Events.AttackEnded();
            // A blend takes its first step inside AttackEnded and a tenth of the way per frame
            // after that, so twelve frames are enough to finish it.
            for (int i = 0; i < 12; i++) Ctx.Loop.Step(Frame);
            return Events.current_at;
        }
    }

    /// <summary>
    /// With three types the variants are 0, 1 and 2. Each case starts from an end variant, which
    /// has a single neighbour, so the result does not depend on chance.
    /// </summary>
    [Theory]
    [InlineData(3, 2f, 1f)]
    [InlineData(3, 0f, 1f)]
    [InlineData(3, 2.5f, 1f)] // 2.5 rounds to 2, the top variant
    [InlineData(3, 7f, 1f)]   // clamped to the top first
    [InlineData(1, 0f, 1f)]   // one variant swings 0 to 1 ...
    [InlineData(1, 1f, 1f)]   // ... and from there, clamped to 0, back to 1
    public void A_blend_moves_to_a_neighbouring_variant(int types, float from, float to)
        => Assert.Equal(to, new Body(types).BlendFrom(from));

    [Fact]
    public void From_a_middle_variant_either_neighbour_is_as_likely_and_halves_round_to_even()
    {
        var body = new Body(3);
        var ends = Enumerable.Range(0, 200).Select(_ => body.BlendFrom(1f)).ToList();
        Assert.All(ends, e => Assert.Contains(e, new[] { 0f, 2f }));
        // Fair picks give about 100 of 200 with a standard deviation of about 7, so 70 to 130
        // leaves over four deviations on either side.
        Assert.InRange(ends.Count(e => e == 2f), 70, 130);
        // 1.5 is taken as 2 before the blend: it can only come down.
        Assert.Equal(1f, body.BlendFrom(1.5f));
        // The animator's parameter must finish on the same number as current_at, or the figure
        // would show another variant than the one recorded.
        Assert.Equal(1f, body.Anim.GetFloat("AttackType"));
    }

    [Fact]
    public void The_blend_takes_swap_time_frames_and_ends_with_a_roar_on_the_roar_variant_else_a_bite()
    {
        var body = new Body(3);
        body.Events.current_at = 1f;
        // From variant 1 the blend goes to 0 or 2 at random. Turns ending on 0 must have bitten;
        // the loop ends at the first that reaches 2, which is the roar_state set in Body.
        while (true)
        {
            body.Events.current_at = 1f;
            body.Events.AttackEnded();
            body.Ctx.Loop.Step(Frame);
            // The first step ran at once; each frame moves a tenth of the way.
            float moved = MathF.Abs(body.Anim.GetFloat("AttackType") - 1f);
            // One tenth was moved inside AttackEnded and one in the frame just run, 0.2 in all;
            // the direction is random, hence the absolute value.
            Assert.InRange(moved, 0.19f, 0.21f);
            for (int i = 0; i < 10; i++) body.Ctx.Loop.Step(Frame);
            if (body.Events.current_at == 2f) break;
            Assert.Same(body.Bite, body.Events.source!.clip);
        }
        Assert.Same(body.Roar, body.Events.source!.clip);
        Assert.True(body.Events.source.isPlaying);

        var silent = new Body(3, withSound: false);
        Assert.Equal(1f, silent.BlendFrom(0f)); // and nothing to play it on
    }

    [Fact]
    public void The_hit_moment_of_an_attack_clip_bites()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var root = new GameObject("Creature");
        var enemy = root.AddComponent<Enemy>();
        var body = new GameObject("Figure", root.transform);
        var anim = body.AddComponent<Animator>();
        // The clip lasts 1 s with its hit at 0.5 s, so the 70 frames below (about 1.17 s) run past
        // both events and back into locomotion.
        anim.Controller = CreatureAnimations.Build("Test", new MotionData { attack_length = 1f, attack_hit = 0.5f });
        body.AddComponent<NPCAnimations>();
        var seen = new List<string>();
        anim.OnEvent += seen.Add;
        ctx.Loop.Step(Frame);
        // The Enemy sits on the parent, not on the figure, so the component must have found it
        // further up the hierarchy by the end of the first frame.
        Assert.Same(enemy, body.GetComponent<NPCAnimations>()!.enemy_script);

        anim.SetTrigger("StartAttack");
        for (int i = 0; i < 70; i++) ctx.Loop.Step(Frame);
        Assert.Equal(new[] { "Attack", "AttackEnded" }, seen.Where(e => e != "IdleEnded"));
        Assert.Equal(CreatureAnimations.Locomotion, anim.CurrentState);
    }
}
