using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>The platform's game service: sign-in, achievement progress and the achievements screen.</summary>
public interface IGameService
{
    bool SignedIn { get; }
    void SignIn(Action<bool>? done = null);
    /// <summary>Reports progress in percent (100 = unlocked); <paramref name="done"/> gets whether it was accepted.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? done = null);
    void ShowAchievements();
}

/// <summary>Where game code finds the running game service; a silent one until the executable or a test sets it.</summary>
public static class GameServices
{
    private static readonly ContextLocal<IGameService> currentLocal = new(() => new NullGameService());
    public static IGameService Current { get => currentLocal.Value; set => currentLocal.Value = value; }

    private sealed class NullGameService : IGameService
    {
        public bool SignedIn => false;
        public void SignIn(Action<bool>? done = null) => done?.Invoke(false);
        public void ReportProgress(string achievementId, double percent, Action<bool>? done = null) => done?.Invoke(false);
        public void ShowAchievements() { }
    }
}
