/*
 * Plays tutorial messages one animation at a time. AddAction queues closures that call Show, Wait,
 * Hide or SwapText; each of these sets in_action, runs its tweens and ends in PassTurn, which
 * clears the flag and runs the next closure. The turn passes only at the end of such an animation,
 * so a queued action has to start one for the rest to follow. Tweens are tied to the component or
 * its transform so that OnDestroy can stop them.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Tutorial;

/// <summary>
/// The tutorial's message panel: one short message at a time with an optional item icon. Callers queue actions;
/// each animation passes the turn to the next queued action when it ends, so messages never overlap.
/// </summary>
public sealed partial class TutorialMessage : Component
{
    private static readonly ContextLocal<TutorialMessage?> instanceLocal = new();
    public static TutorialMessage? Instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }

    public Image? icon;
    public Text? label;
    public CanvasGroup? group;
    public float animation_time = 0.6f;
    public float show_time = 2f;
    /// <summary>Where a shown message first appears, in the panel's parent (the resting place is the parent's origin).</summary>
    public RectTransform? show_position;

    private Queue<Action>? action_queue;
    private bool in_action;

    public bool InQueue => action_queue is { Count: > 0 };
    public bool InAction => in_action;

    private RectTransform Rect => GetComponent<RectTransform>()!;

    public void Init() => Instance = this;

    /// <summary>
    /// On an idle panel the oldest queued action runs before this returns; otherwise it waits for
    /// PassTurn. Queuing Hide, Show and Wait on an idle panel with nothing queued starts Hide at
    /// once and leaves two waiting.
    /// </summary>
    public void AddAction(Action action)
    {
        action_queue ??= new Queue<Action>();
        action_queue.Enqueue(action);
        if (!in_action) action_queue.Dequeue()();
    }

    /// <summary>Replaces the whole queue and runs its first action at once, whatever is playing.</summary>
    public void CastSequence(Queue<Action> action_stack)
    {
        // The caller's queue is adopted, not copied, so it empties as the actions run. An empty
        // one just drops whatever was waiting.
        action_queue = action_stack;
        if (action_queue.Count > 0) action_queue.Dequeue()();
    }

    public void Show(Sprite? image, string message)
    {
        in_action = true;
        gameObject.SetActive(true);
        if (icon is not null)
        {
            icon.enabled = image is not null;
            icon.sprite = image;
            SetAlpha(icon, 1f);
        }
        if (label is not null)
        {
            label.text = Translator.Translate(message);
            SetAlpha(label, 1f);
        }
        MakeRoomForIcon(image is not null);
        var rect = Rect;
        rect.anchoredPosition = show_position?.anchoredPosition ?? Vector2.Zero;
        // The fade spans both scale tweens, and the slide follows them: with the default times,
        // 0.6 + 0.6 + 2 = 3.2 seconds pass before the next action gets its turn.
        if (group is not null) FadeGroup(0.75f, 2f * animation_time);
        transform.DOScale(1.25f, animation_time).OnComplete(() =>
            transform.DOScale(1f, animation_time).OnComplete(() =>
            {
                var start = rect.anchoredPosition;
                Tween.Value(0f, 1f, show_time, t => rect.anchoredPosition = Vector2.Lerp(start, Vector2.Zero, t))
                    .SetEase(Ease.InSine).SetTarget(this).OnComplete(PassTurn);
            }));
    }

    public void Wait(float time)
    {
        in_action = true;
        float alpha = group?.alpha ?? 1f;
        // Tweens the alpha to the value it already has, so nothing changes on screen and the tween
        // serves as a timer that dies with the panel.
        Tween.To(() => group?.alpha ?? alpha, a => { if (group is not null) group.alpha = a; }, alpha, time).SetTarget(this).OnComplete(PassTurn);
    }

    public void Hide()
    {
        in_action = true;
        var rect = Rect;
        var from = rect.anchoredPosition;
        Tween.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = new Vector2(from.X, y), 50f, animation_time).SetTarget(this);
        // Only the fade passes the turn; the upward move lasts equally long but has no callback,
        // so one Hide gives one PassTurn.
        FadeGroup(0f, animation_time).OnComplete(PassTurn);
    }

    /// <summary>The same message in other words (the display language changed): no fade, nothing queued.</summary>
    public void Relabel(string text)
    {
        // An empty label means no message has been written yet, so there is nothing to relabel.
        if (label is not null && label.text.Length > 0) label.text = Translator.Translate(text);
    }

    public void SwapText(string new_text)
    {
        in_action = true;
        FadeLabel(0f).OnComplete(() =>
        {
            if (label is not null) label.text = Translator.Translate(new_text);
            FadeLabel(1f).OnComplete(PassTurn);
        });
    }

    public void SwapText(string new_text, Sprite? image)
    {
        in_action = true;
        if (icon is { } i)
        {
            // The icon fades beside the label over the same animation_time, so picture, layout and
            // text change while both are transparent. The label's fade alone passes the turn.
            Fade(() => i.color.a, a => SetAlpha(i, a), 0f).OnComplete(() =>
            {
                i.sprite = image;
                i.enabled = image is not null;
                MakeRoomForIcon(image is not null);
                Fade(() => i.color.a, a => SetAlpha(i, a), 1f);
            });
        }
        SwapText(new_text);
    }

    /// <summary>A message without an icon uses the icon's place too.</summary>
    private void MakeRoomForIcon(bool icon)
    {
        if (label?.GetComponent<RectTransform>() is not { } rt || GetComponent<RectTransform>() is not { } panel) return;
        // On a panel 500 wide, the text starts at 74 and is 406 wide with an icon, or starts at 20
        // and is 460 wide without one.
        float left = icon ? IconRoom : TextInset;
        rt.anchoredPosition = new Vector2(left, rt.anchoredPosition.Y);
        rt.sizeDelta = new Vector2(panel.sizeDelta.X - left - TextInset, rt.sizeDelta.Y);
    }

    private void PassTurn()
    {
        // Cleared before the next action runs, because that action sets it again when its own
        // animation starts.
        in_action = false;
        if (action_queue is { Count: > 0 }) action_queue.Dequeue()();
    }

    private Tween FadeGroup(float to, float time)
        => Tween.To(() => group?.alpha ?? 0f, a => { if (group is not null) group.alpha = a; }, to, time).SetTarget(this);

    /// <summary>
    /// Without a label, an empty delay of the same length stands in, so OnComplete still fires and
    /// the queue moves on.
    /// </summary>
    private Tween FadeLabel(float to) => label is { } l
        ? Fade(() => l.color.a, a => SetAlpha(l, a), to)
        : Tween.DelayedCall(animation_time, () => { }).SetTarget(this);

    private Tween Fade(Func<float> get, Action<float> set, float to) => Tween.To(get, set, to, animation_time).SetTarget(this);

    private static void SetAlpha(Graphic g, float a) { var c = g.color; g.color = new Color(c.r, c.g, c.b, a); }

    public override void OnDestroy()
    {
        // The scale tweens belong to the transform rather than to this component, so they need a
        // kill of their own.
        DOTween.Kill(this);
        transform.DOKill();
        if (Instance == this) Instance = null;
    }
}
