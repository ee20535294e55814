using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>
/// The desktop's rewarded video: a full-screen overlay that counts down in real time (it runs while the game is
/// paused). Watching to the end answers success; closing it early answers failure. It answers exactly once.
/// </summary>
public sealed partial class VideoOverlay : Component
{
    private Action<bool>? _answer;

    public string RewardTag { get; private set; } = "";
    public float Duration { get; private set; }
    public float Remaining { get; private set; }
    public bool Finished => _answer is null;

    public void Begin(string rewardTag, float seconds, Action<bool> answer)
    {
        RewardTag = rewardTag;
        Duration = Remaining = MathF.Max(0.1f, seconds);
        _answer = answer;
        BuildView();
    }

    public override void Update()
    {
        if (Finished) return;
        Remaining = MathF.Max(0f, Remaining - Context.Time.unscaledDeltaTime);
        RefreshView();
        if (Remaining <= 0f) End(true);
    }

    /// <summary>The close button: before the end this forfeits the reward.</summary>
    public void Close() => End(Remaining <= 0f);

    /// <summary>Removed without an answer, because a newer video replaced it.</summary>
    internal void Dismiss()
    {
        _answer = null;
        GameObject.Destroy(gameObject);
    }

    private void End(bool watched)
    {
        var a = _answer;
        if (a is null) return;
        _answer = null;
        GameObject.Destroy(gameObject);
        a(watched);
    }

}
