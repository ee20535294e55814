using System.Collections;
using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Menus;

/// <summary>
/// The panel of short notices. Anyone queues one with <see cref="Add"/> and goes on; the panel shows them one
/// at a time, each fading in, staying for its time and fading out, on game time so a pause holds it.
/// </summary>
public sealed partial class MessageQueue : Component
{
    public const float FadeTime = 0.75f;

    public Image? icon;
    public Text? label;
    public Text? xp_label;
    public CanvasGroup? group;

    private static readonly ContextLocal<Queue<Message>> queueLocal = new(() => new Queue<Message>());
    /// <summary>Waiting notices; the one on show stays at the head until it has faded out.</summary>
    public static Queue<Message> queue { get => queueLocal.Value; private set => queueLocal.Value = value; }
    private static readonly ContextLocal<MessageQueue?> instanceLocal = new();
    public static MessageQueue? instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    /// <summary>The notice on show, or none.</summary>
    public static Message? Current => queue.Count > 0 && instance.Alive() && instance!.Showing ? queue.Peek() : null;

    private Routine? _show;
    private bool Showing => _show is { IsRunning: true };

    // The panel takes over when it is made, before anything in its scene wakes, so notices posted while the
    // scene starts up are kept for it.
    public MessageQueue()
    {
        queue = new Queue<Message>();
        instance = this;
    }

    /// <summary>
    /// Queues a notice; the show starts at once when nothing was on show. A notice of an item added joins one
    /// of the same item still waiting its turn ("Stick ×3 added" rather than three notices in a row).
    /// </summary>
    public static void Add(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var onShow = Current;
        foreach (var waiting in queue)
            if (waiting != onShow && waiting.TryAbsorb(message)) return;
        queue.Enqueue(message);
        if (queue.Count == 1 && instance.Alive() && instance!.gameObject is not null) instance.StartShow();
    }

    // A panel that was switched off mid-show picks the queue up again when it comes back.
    public override void OnEnable()
    {
        if (!Showing && queue.Count > 0) StartShow();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void StartShow() => _show = StartCoroutine(crt_Show());

    private IEnumerator crt_Show()
    {
        var message = queue.Peek();
        SetAlpha(0f);
        Fill(message);

        float timer = 0f;
        while (timer < FadeTime)
        {
            timer += Time.deltaTime;
            SetAlpha(timer / FadeTime);
            yield return null;
        }
        SetAlpha(1f);
        yield return new WaitForSeconds(message.time);

        while (timer > 0f)
        {
            timer -= Time.deltaTime;
            SetAlpha(timer / FadeTime);
            yield return null;
        }
        SetAlpha(0f);
        queue.Dequeue();
        _show = null;
        if (queue.Count > 0) StartShow();
    }

    private void Fill(Message message)
    {
        if (label is not null) label.text = Translator.Translate(message.text);
        if (icon is not null)
        {
            icon.sprite = message.icon;
            icon.enabled = message.icon is not null;
        }
        if (xp_label is not null) xp_label.text = XpText(message.xp);
    }

    /// <summary>The experience line of a notice: empty for 0.</summary>
    public static string XpText(int xp)
    {
        if (xp == 0) return "";
        string pattern = LanguageManager.Pick("+ {0} 经验", "+ {0} XP");
        return string.Format(CultureInfo.InvariantCulture, pattern, xp);
    }

    private void SetAlpha(float alpha)
    {
        if (group is not null) group.alpha = alpha;
    }
}
