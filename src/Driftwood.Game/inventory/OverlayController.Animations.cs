using Driftwood.Engine;

namespace Driftwood.Game.Inventory;

public sealed partial class OverlayController
{
    public const string IdleState = "Idle";
    public const string SleepState = "Sleep";
    /// <summary>Seconds of the "Sleep" overlay: fade to night, a moment of dark, back to day.</summary>
    public const float SleepLength = 4f;

    /// <summary>The picture the overlay animations fade (the night of "Sleep").</summary>
    public Image? overlay_image;
    /// <summary>Shown over the night while sleeping.</summary>
    public Text? overlay_label;

    /// <summary>The overlay animations: "Sleep" marks its middle with "Action1" and its end with "AnimationEnd".</summary>
    public static AnimatorController BuildAnimations() => AnimatorController.Create("Overlay")
        .State(IdleState, 1f, loop: true)
        .State(SleepState, SleepLength).Event(nameof(Action1), 0.5f).Event(nameof(AnimationEnd), 1f)
        .Exit(SleepState, IdleState)
        .Default(IdleState)
        .Build();

    /// <summary>How dark the "Sleep" overlay is at a normalized time: in over the first 35%, out over the last 35%.</summary>
    public static float SleepDarkness(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        if (t < 0.35f) return t / 0.35f;
        if (t > 0.65f) return (1f - t) / 0.35f;
        return 1f;
    }

    // After the animator has stepped, so the picture matches the state's time this frame.
    public override void LateUpdate()
    {
        if (overlay_image is null) return;
        float dark = anim is not null && anim.IsInState(SleepState) ? SleepDarkness(anim.NormalizedTime) : 0f;
        bool shown = dark > 0f;
        if (overlay_image.enabled != shown) overlay_image.enabled = shown;
        if (!shown) { if (overlay_label is not null) overlay_label.enabled = false; return; }
        overlay_image.color = overlay_image.color with { a = dark };
        if (overlay_label is not null)
        {
            overlay_label.enabled = true;
            overlay_label.color = overlay_label.color with { a = dark };
        }
    }
}
