namespace Driftwood.Engine;

/// <summary>
/// The clock of one running game. Only <see cref="Loop"/> advances it; nothing in the game reads the wall clock,
/// so a test that steps the loop with chosen deltas sees exactly the same session every time.
/// </summary>
public sealed class Time
{
    /// <summary>Game speed: 0 pauses everything that runs on scaled time.</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>Scaled seconds of this frame (capped by <see cref="maximumDeltaTime"/> before scaling).</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime { get; internal set; }
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>At most this many fixed steps run in one frame, so a long stall cannot snowball.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 8;
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    public float realtimeSinceStartup => unscaledTime;

    /// <summary>The delta a component sees: the fixed step inside FixedUpdate, the frame's delta otherwise.</summary>
    public float DeltaForCaller => inFixedTimeStep ? fixedDeltaTime : deltaTime;
}
