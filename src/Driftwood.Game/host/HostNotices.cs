/*
 * Queues notice texts and plays them in order of arrival. Show finds or creates the component and
 * enqueues; Update moves the oldest text into Current, times it with _shownFor and redraws through
 * RefreshView.
 */
using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>Short on-screen notices from the host (alerts and toasts), one at a time, each for a few seconds.</summary>
public sealed partial class HostNotices : Component
{
    private readonly Queue<string> _queue = new();
    private float _shownFor;

    public string? Current { get; private set; }
    public float SecondsEach { get; set; } = 2.5f;

    public static void Show(EngineContext ctx, string text)
    {
        var notices = ctx.Scenes.FindObjectOfType<HostNotices>();
        if (notices is null)
        {
            var go = new GameObject("HostNotices");
            GameObject.DontDestroyOnLoad(go);
            notices = go.AddComponent<HostNotices>();
        }
        notices._queue.Enqueue(text);
        ctx.Log.Info($"notice: {text}");
    }

    public override void Update()
    {
        if (Current is not null)
        {
            // Unscaled, so a notice still runs out while the time scale is zero.
            _shownFor += Context.Time.unscaledDeltaTime;
            if (_shownFor < SecondsEach) { RefreshView(); return; }
            // Falls through, so the next queued text takes over in the same frame.
            Current = null;
        }
        if (_queue.Count == 0) { RefreshView(); return; }
        Current = _queue.Dequeue();
        _shownFor = 0f;
        RefreshView();
    }

}
