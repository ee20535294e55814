/*
 * Checks the order in which one call to Loop.Step drives component callbacks and coroutines.
 * Recorder appends the name of each callback to a list, and its coroutine adds two entries of its
 * own, so a test steps the loop and compares the list. The tests begin with
 * EngineContext.CreateCurrent, because the GameObjects are built without being handed a context.
 * The Step argument is the frame time in seconds, which also decides how many fixed steps run.
 */
using System.Collections;
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void Start() { Calls.Add("Start"); StartCoroutine(Routine()); }
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");

        /// <summary>
        /// Started from Start, it runs straight to the first yield, so it records nothing in the
        /// first frame. From the second frame on it adds "Routine" between Update and LateUpdate,
        /// and "EndOfFrame" last. It then waits for the next frame, giving one pair per frame.
        /// </summary>
        private IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Calls.Add("Routine");
                yield return WaitForEndOfFrame.Instance;
                Calls.Add("EndOfFrame");
            }
        }
    }

    [Fact]
    public void One_frame_runs_fixed_steps_then_update_routines_late_update_and_end_of_frame()
    {
        var ctx = EngineContext.CreateCurrent();
        // The exception test below leaves this at its default and expects a throwing component to
        // be logged and passed over.
        ctx.CatchComponentExceptions = false;
        var r = new GameObject("r").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        ctx.Loop.Step(0.02f);
        // Start waits for the first step, unlike Awake and OnEnable, which AddComponent has
        // already run. A frame of 0.02 holds exactly one fixed step.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);

        r.Calls.Clear();
        ctx.Loop.Step(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "Routine", "LateUpdate", "EndOfFrame" }, r.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_stops_routines()
    {
        var ctx = EngineContext.CreateCurrent();
        var go = new GameObject("r");
        var r = go.AddComponent<Recorder>();
        ctx.Loop.Step(0.02f);
        GameObject.Destroy(go);
        Assert.True(go.IsAlive);
        ctx.Loop.Step(0.02f);
        Assert.False(go.IsAlive);
        // The last two entries are enough, because the dying object still gets its ordinary
        // callbacks during this frame.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.TakeLast(2));
        // The routine loops forever, so the count can only reach zero if destruction removed it.
        Assert.Equal(0, ctx.Routines.Count);
    }

    [Theory]
    [InlineData(0.1f, 5)]   // five fixed steps of 0.02 fit in a 0.1 s frame
    [InlineData(0.01f, 0)]  // too short for one yet
    [InlineData(2.0f, 8)]   // a long stall runs at most the cap
    public void Fixed_steps_fit_the_scaled_frame_time(float dt, int expected)
    {
        var ctx = EngineContext.CreateCurrent();
        var r = new GameObject("r").AddComponent<Recorder>();
        // With fixed steps of 0.02, a 2.0 s frame would need 100 of them, yet only 8 may run.
        ctx.Loop.Step(dt);
        Assert.Equal(expected, r.Calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_and_fixed_steps_but_not_real_time()
    {
        var ctx = EngineContext.CreateCurrent();
        var r = new GameObject("r").AddComponent<Recorder>();
        ctx.Time.timeScale = 0f;
        ctx.Loop.Step(0.1f);
        Assert.Equal(0f, ctx.Time.time);
        Assert.Equal(0.1f, ctx.Time.unscaledTime, 5);
        Assert.DoesNotContain("FixedUpdate", r.Calls);
        Assert.Contains("Update", r.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_ends_their_routines()
    {
        var ctx = EngineContext.CreateCurrent();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        ctx.Loop.Step(0.02f);
        // The second step carries the routine through one full round, leaving it suspended at its
        // null wait when the parent goes inactive.
        ctx.Loop.Step(0.02f);
        parent.SetActive(false);
        Assert.Equal("OnDisable", r.Calls.Last());
        Assert.False(child.activeInHierarchy);
        int before = r.Calls.Count;
        ctx.Loop.Step(0.02f);
        // An equal count rules out callbacks and routine entries alike.
        Assert.Equal(before, r.Calls.Count);
        parent.SetActive(true);
        Assert.Equal("OnEnable", r.Calls.Last());
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var ctx = EngineContext.CreateCurrent();
        new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("r").AddComponent<Recorder>();
        ctx.Loop.Step(0.02f);
        // LateUpdate comes after the phase in which Thrower throws, so its presence shows that the
        // frame was not cut short.
        Assert.Contains("LateUpdate", r.Calls);
        Assert.True(ctx.Log.Contains("boom", LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
