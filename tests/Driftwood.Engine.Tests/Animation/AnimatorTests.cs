/*
 * Plays small animator controllers frame by frame and checks the states, parameters and events
 * that come out. Most tests get an animator from Make, which plugs in a controller and records its
 * events, then set parameters and advance the engine loop by hand with chosen step lengths.
 * Nothing moves between steps, so expected times follow from adding up the steps and dividing by
 * the state's length. The context and the event list are shared by the helpers and made anew for
 * each test, as xUnit builds a new instance of the class every time.
 */
namespace Driftwood.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    /// <summary>
    /// Filled by the handler that Make attaches, in the order the events are raised. An animator
    /// built without Make adds nothing here.
    /// </summary>
    private readonly List<string> _events = new();

    public AnimatorTests() => _ctx.Time.maximumDeltaTime = 1f; // some frames here are long on purpose

    // A creature: idles and walks by speed, attacks on a trigger, hits halfway, returns to idle; dies from anywhere.
    private static AnimatorController Wolf() => AnimatorController.Create("Wolf")
        .Float("Speed").Trigger("StartAttack").Bool("Death")
        .State("Idle", 2f, loop: true).Event("IdleEnded", 1f)
        .State("Walk", 1f, loop: true)
        .State("Attack", 1f).Event("Attack", 0.5f).Event("AttackEnded", 1f)
        .State("Die", 1.5f)
        .Transition("Idle", "Walk", AnimatorCondition.Greater("Speed", 0.1f))
        .Transition("Walk", "Idle", AnimatorCondition.Less("Speed", 0.1f))
        .FromAny("Attack", AnimatorCondition.Trigger("StartAttack"))
        .Exit("Attack", "Idle")
        .FromAny("Die", AnimatorCondition.Bool("Death", true))
        .Build();

    /// <summary>
    /// Without an argument the animator gets the Wolf controller, which starts in Idle, 2 s long
    /// and looping; many expected times below rest on that length.
    /// </summary>
    private Animator Make(AnimatorController? controller = null)
    {
        var anim = new GameObject("wolf").AddComponent<Animator>();
        anim.Controller = controller ?? Wolf();
        anim.OnEvent += _events.Add;
        return anim;
    }

    [Fact]
    public void Attack_hits_halfway_once_then_returns_to_idle()
    {
        var anim = Make();
        anim.SetTrigger("StartAttack");
        _ctx.Loop.Step(0.1f);
        Assert.Equal("Attack", anim.CurrentState);
        Assert.False(anim.GetBool("StartAttack")); // used up by the transition

        // The step that took the transition left Attack at time 0, so eight steps of 0.1 s in a
        // state of 1 s make 0.8. The halfway event at 0.5 was passed on the way and must be there
        // just once.
        for (int i = 0; i < 8; i++) _ctx.Loop.Step(0.1f);
        Assert.Equal(["Attack"], _events);
        Assert.Equal(0.8f, anim.NormalizedTime, 3);

        _ctx.Loop.Step(0.1f);
        Assert.Equal("Attack", anim.CurrentState);
        // 0.9 plus 0.15 runs past the end at 1, so this one step must both raise AttackEnded and
        // take the exit back to Idle.
        _ctx.Loop.Step(0.15f);
        Assert.Equal(["Attack", "AttackEnded"], _events);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void Looping_state_raises_its_event_every_loop_even_in_one_long_step()
    {
        var anim = Make();
        // The constructor's limit of 1 s would cut the steps of 1.9 s and 4 s short, so it is
        // raised here.
        _ctx.Time.maximumDeltaTime = 10f;
        _ctx.Loop.Step(1.9f);
        Assert.Empty(_events);
        // Idle lasts 2 s: 1.9 s is 0.95 of a loop, and 2.1 s is 1.05, just past the first end.
        _ctx.Loop.Step(0.2f);
        Assert.Equal(["IdleEnded"], _events);
        _ctx.Loop.Step(4f); // two more loops in one frame
        Assert.Equal(3, _events.Count);
        // 2.1 s plus 4 s is 6.1 s, or 3.05 loops: the normalized time keeps counting whole loops
        // and does not wrap to 0.05. Ends 2 and 3 were both passed in the last step, which makes
        // three events in all.
        Assert.Equal(3.05f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void Play_restarts_a_state_so_its_events_fire_again()
    {
        var anim = Make();
        anim.Play("Attack");
        _ctx.Loop.Run(0.6f, 0.1f);
        // Attack stands at about 0.6 here. Had Play let it run on, the next 0.6 s would pass the
        // end and raise AttackEnded; starting over from 0 passes the halfway mark a second time.
        anim.Play("Attack");
        _ctx.Loop.Run(0.6f, 0.1f);
        Assert.Equal(["Attack", "Attack"], _events);
    }

    [Fact]
    public void Trigger_stays_set_until_a_transition_uses_it()
    {
        var ctrl = AnimatorController.Create("Door").Trigger("Open").Bool("Unlocked")
            .State("Shut", 1f, loop: true).State("Open", 1f, loop: true)
            .Transition("Shut", "Open", AnimatorCondition.Trigger("Open"), AnimatorCondition.Bool("Unlocked", true))
            .Build();
        var anim = Make(ctrl);
        anim.SetTrigger("Open");
        _ctx.Loop.Run(1f, 0.1f);
        Assert.Equal("Shut", anim.CurrentState);
        Assert.True(anim.GetBool("Open"));

        anim.SetBool("Unlocked", true);
        _ctx.Loop.Step(0.1f);
        Assert.Equal("Open", anim.CurrentState);
        Assert.False(anim.GetBool("Open"));

        anim.SetTrigger("Open");
        anim.ResetTrigger("Open");
        Assert.False(anim.GetBool("Open"));
    }

    [Fact]
    public void Float_conditions_switch_states_and_a_held_bool_does_not_restart_its_state()
    {
        var anim = Make();
        anim.SetFloat("Speed", 1f);
        _ctx.Loop.Step(0.1f);
        Assert.Equal("Walk", anim.CurrentState);
        anim.SetFloat("Speed", 0f);
        _ctx.Loop.Step(0.1f);
        Assert.Equal("Idle", anim.CurrentState);

        anim.SetBool("Death", true);
        _ctx.Loop.Step(0.1f);
        // Death stays true, so the from-any transition to Die holds on every step. If it could
        // enter Die again from Die, the time would keep falling back to 0; left alone, 0.5 s of
        // 1.5 s gives about 0.33, above the 0.3 asked for below.
        _ctx.Loop.Run(0.5f, 0.1f);
        Assert.Equal("Die", anim.CurrentState);
        Assert.True(anim.NormalizedTime > 0.3f);
    }

    [Fact]
    public void Damped_float_approaches_its_target_smoothly()
    {
        var anim = Make();
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            // The damping happens in the call itself, with its own damp time (0.1 s) and time
            // step, so the loop is not stepped. Thirty calls of 1/60 s cover 0.5 s, five damp
            // times: enough to come within a tenth of the target, which it must not overshoot.
            anim.SetFloat("Speed", 1f, 0.1f, 1f / 60f);
            seen.Add(anim.GetFloat("Speed"));
        }
        Assert.True(seen[0] is > 0f and < 0.2f);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.InRange(seen[^1], 0.9f, 1f);
    }

    [Fact]
    public void Normal_animators_stand_still_at_time_scale_zero_unscaled_ones_do_not()
    {
        var normal = Make();
        var menu = Make();
        menu.updateMode = AnimatorUpdateMode.UnscaledTime;
        _ctx.Time.timeScale = 0f;
        _ctx.Loop.Step(0.5f);
        Assert.Equal(0f, normal.NormalizedTime);
        // 0.5 s of unscaled time in the 2 s Idle state is 0.25.
        Assert.Equal(0.25f, menu.NormalizedTime, 4);
    }

    [Fact]
    public void Disabled_animator_is_not_stepped()
    {
        var anim = Make();
        anim.enabled = false;
        _ctx.Loop.Step(0.5f);
        Assert.Equal(0f, anim.NormalizedTime);
        anim.enabled = true;
        _ctx.Loop.Step(0.5f);
        // Only the second 0.5 s counts. Time spent disabled is not made up for, or this would be
        // 0.5.
        Assert.Equal(0.25f, anim.NormalizedTime, 4);
    }

    [Fact]
    public void Event_in_seconds_and_an_event_handler_that_changes_state()
    {
        // With inSeconds the event times are seconds into the state; otherwise they are fractions
        // of its length, as in Wolf.
        var ctrl = AnimatorController.Create("Fish")
            .State("Cast", 2f).Event("Splash", 0.5f, inSeconds: true).Event("Late", 1.5f, inSeconds: true)
            .State("Reel", 1f, loop: true)
            .Build();
        var anim = Make(ctrl);
        // Added after Make's recording handler, so Splash is noted before this one leaves Cast in
        // the middle of the event.
        anim.OnEvent += e => { if (e == "Splash") anim.Play("Reel"); };
        _ctx.Loop.Step(0.6f);
        // Even held to the 1 s limit, this step would bring Cast to 1.6 s, past Late at 1.5 s, so
        // the event would show up if the old state were still running.
        _ctx.Loop.Step(2f);
        Assert.Equal(["Splash"], _events); // leaving the state skipped "Late"
        Assert.Equal("Reel", anim.CurrentState);
    }

    [Fact]
    public void Parameters_not_declared_are_added_on_first_set()
    {
        var anim = new GameObject("player").AddComponent<Animator>();
        Assert.False(anim.HasParameter("Forward"));
        anim.SetFloat("Forward", 0.5f);
        anim.SetInteger("Variant", 2);
        Assert.Equal(0.5f, anim.GetFloat("Forward"));
        Assert.Equal(2, anim.GetInteger("Variant"));
        Assert.Equal("", anim.CurrentState);
        _ctx.Loop.Step(0.1f); // no controller: nothing to play, nothing breaks
    }

    /// <summary>
    /// Both rows add a transition without conditions. The first also names a state that is not
    /// there, and the message must say that; the second names a real one, so the missing condition
    /// is the fault. Nothing is refused before Build.
    /// </summary>
    [Theory]
    [InlineData("Missing", "state 'Missing' does not exist")]
    [InlineData("Idle", "needs a condition or an exit time")]
    public void Bad_controllers_are_refused_with_the_reason(string to, string reason)
    {
        var b = AnimatorController.Create("Bad").State("Idle", 1f).State("Walk", 1f)
            .Transition("Walk", to);
        var e = Assert.Throws<ArgumentException>(() => b.Build());
        Assert.Contains(reason, e.Message);
        Assert.Contains("'Bad'", e.Message);
    }

    [Fact]
    public void Controller_reads_from_json()
    {
        // The comma after the last state is deliberate input: the reader accepts trailing commas.
        const string json = """
        {
          "Name": "Chest",
          "Parameters": [ { "Name": "Open", "Type": "Trigger" } ],
          "States": [
            { "Name": "Closed", "Length": 1, "Loop": true },
            { "Name": "Opening", "Length": 0.5, "Events": [ { "Name": "Creak", "Time": 0.5 } ] },
          ],
          "Transitions": [
            { "From": "Closed", "To": "Opening", "Conditions": [ { "Parameter": "Open", "Mode": "If" } ] }
          ]
        }
        """;
        var anim = Make(Json.Deserialize<AnimatorController>(json, "Animators/Chest.json"));
        anim.SetTrigger("Open");
        _ctx.Loop.Step(0.1f);
        // The first step only enters Opening. Its event time of 0.5 is a fraction of 0.5 s, so it
        // is due at 0.25 s and this step of 0.3 s passes it; read as seconds it would not be
        // reached.
        _ctx.Loop.Step(0.3f);
        Assert.Equal("Opening", anim.CurrentState);
        Assert.Equal(["Creak"], _events);
    }
}
