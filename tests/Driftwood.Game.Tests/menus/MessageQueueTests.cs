/*
 * Checks the notice panel, which shows queued messages one at a time with a fade in, a stay and a
 * fade out. The constructor builds a panel with its parts wired by hand in a fresh engine context,
 * and Run steps that context in fixed frames while recording which message is current. The queue
 * and the active panel are static, so a message added through the class reaches whichever panel
 * was created last. A message stays in the queue while it is on show and leaves when its fade
 * ends.
 */
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;

namespace Driftwood.Game.Tests.Menus;

public sealed class MessageQueueTests
{
    private const float Dt = 0.05f; // a round frame keeps the sums exact enough to count frames
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    private readonly MessageQueue _panel;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this runs before each one. It
    /// resets the static language, which other cases change, and the new panel replaces the static
    /// queue's former state.
    /// </summary>
    public MessageQueueTests()
    {
        LanguageManager.mLanguage = Language.English;
        var go = new GameObject("MessageQueue");
        _panel = go.AddComponent<MessageQueue>();
        _panel.group = go.AddComponent<CanvasGroup>();
        _panel.label = new GameObject("Text", go.transform).AddComponent<Text>();
        _panel.xp_label = new GameObject("Xp", go.transform).AddComponent<Text>();
        _panel.icon = new GameObject("Icon", go.transform).AddComponent<Image>();
    }

    private float Alpha => _panel.group!.alpha;

    /// <summary>Steps frames and records, per frame, the text on show (null when none).</summary>
    private List<string?> Run(float seconds)
    {
        var shown = new List<string?>();
        // Rounds rather than truncates, since a float quotient such as 0.4 / 0.05 may fall just
        // under 8 and would lose a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            _ctx.Loop.Step(Dt);
            // Sampled after the step, so an entry tells what the panel holds at the end of that
            // frame.
            shown.Add(MessageQueue.Current?.text);
        }
        return shown;
    }

    [Fact]
    public void Three_notices_added_together_show_one_after_another_each_for_its_own_time()
    {
        MessageQueue.Add(new Message("first", 1f));
        MessageQueue.Add(new Message("second", 2f));
        MessageQueue.Add(new Message("third"));
        Assert.Equal(3, MessageQueue.queue.Count);
        // The first notice is on the label as soon as it is added, before any frame has run.
        Assert.Equal("first", _panel.label!.text);

        var shown = Run(20f);

        // each: fade in 0.75 s, stay, fade out 0.75 s; the next starts as the last one leaves
        float Span(string text) => shown.Count(s => s == text) * Dt;
        // Expected spans are 2.5 s, 3.5 s and, with the default stay of 2.5 s, 4 s. The tolerance
        // of 0.11 allows two frames of 0.05 s either way, and the 10 s total fits well within the
        // 20 s run.
        Assert.Equal(0.75f + 1f + 0.75f, Span("first"), 0.11f);
        Assert.Equal(0.75f + 2f + 0.75f, Span("second"), 0.11f);
        Assert.Equal(0.75f + Message.DefaultTime + 0.75f, Span("third"), 0.11f);
        Assert.Equal(new[] { "first", "second", "third" }, shown.Where(s => s is not null).Distinct());
        int lastFirst = shown.LastIndexOf("first"), firstSecond = shown.IndexOf("second");
        // Neighbouring indices differ by 1, so this rules out an empty frame between two notices.
        Assert.InRange(firstSecond - lastFirst, 0, 1);
        Assert.Empty(MessageQueue.queue);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void A_notice_fades_in_stays_fully_visible_and_fades_out()
    {
        MessageQueue.Add(new Message("hello", 1f));
        Run(0.4f);
        // 0.4 s into a fade of 0.75 s gives 0.4 / 0.75, about 0.53.
        Assert.InRange(Alpha, 0.5f, 0.6f);
        Run(0.9f); // 1.3 s: fully visible for its second
        Assert.Equal(1f, Alpha);
        Run(0.4f); // 1.7 s
        // The stay ends at 0.75 + 1 = 1.75 s, so at 1.7 s the fade out has not begun.
        Assert.Equal(1f, Alpha);
        Run(0.5f); // 2.2 s: fading out
        // The notice ends at 2.5 s, so 0.3 s of the fade remain: 0.3 / 0.75 = 0.4. The wide range
        // absorbs a few frames of drift.
        Assert.InRange(Alpha, 0.35f, 0.65f);
        Run(0.6f); // 2.8 s: gone
        Assert.Equal(0f, Alpha);
        Assert.Empty(MessageQueue.queue);
    }

    [Fact]
    public void While_the_game_is_paused_the_notice_stays_where_it_is()
    {
        MessageQueue.Add(new Message("paused", 1f));
        Run(0.3f);
        float alpha = Alpha;

        Time.timeScale = 0f;
        // The frames still run, but game time stands still. Ten seconds is far more than the 2.5 s
        // this notice lives, so a panel on real time would have dropped it.
        Run(10f);
        Assert.Equal(alpha, Alpha);
        Assert.Equal("paused", MessageQueue.Current?.text);

        Time.timeScale = 1f;
        Run(3f);
        Assert.Null(MessageQueue.Current);
    }

    /// <summary>
    /// Lets the tests write Time.timeScale and reach the clock of their own context; the full type
    /// name is spelled out because the property has the same name as the type.
    /// </summary>
    private Driftwood.Engine.Time Time => _ctx.Time;

    [Theory]
    [InlineData(0, Language.English, "")]
    [InlineData(15, Language.English, "+ 15 XP")]
    [InlineData(15, Language.Chinese, "+ 15 经验")]
    [InlineData(-3, Language.English, "+ -3 XP")]
    public void The_experience_line_shows_the_figure_only_when_there_is_one(int xp, Language language, string expected)
    {
        // The language is set before Add because the experience line is written when the notice
        // comes on show, which here happens inside Add.
        LanguageManager.mLanguage = language;
        MessageQueue.Add(new Message("Crafted", null, xp));
        Assert.Equal(expected, _panel.xp_label!.text);
    }

    [Fact]
    public void The_icon_shows_only_for_a_notice_that_has_one()
    {
        var sprite = new Sprite("axe");
        MessageQueue.Add(new Message("with icon", sprite, 1f));
        MessageQueue.Add(new Message("without icon", 1f));
        Assert.True(_panel.icon!.enabled);
        Assert.Same(sprite, _panel.icon.sprite);

        // The limit of 200 frames is 10 s, while the first notice is gone after about 2.5 s. If
        // the change never came, the assertion below would still see the icon enabled.
        _ctx.Loop.RunUntil(() => MessageQueue.Current?.text == "without icon", 200, Dt);
        Assert.False(_panel.icon.enabled);
    }

    [Fact]
    public void The_text_is_translated_when_it_is_shown()
    {
        // The entries correspond by position: the first value under MULTI is the text as the code
        // writes it, and the first under Fr is its French form.
        _ctx.Resources.Register(LocalizationData.ResourcePath, Json.Serialize(new LocalizationData
        {
            data =
            {
                new() { lang = Languages.MULTI, values = ["Inventory full"] },
                new() { lang = Languages.En, values = ["Inventory full"] },
                new() { lang = Languages.Fr, values = ["Inventaire plein"] },
            },
        }));
        Translator.Init(Languages.Fr);
        var message = new Message("Inventory full");
        MessageQueue.Add(message);
        Assert.Equal("Inventaire plein", _panel.label!.text);
        // Translation touches the label and leaves the message's own text as it was written.
        Assert.Equal("Inventory full", message.text);
    }

    [Fact]
    public void Constructors_keep_the_defaults_of_what_they_do_not_take()
    {
        var icon = new Sprite("i");
        // The type of the number picks the overload: a whole number such as 7 is experience, a
        // float such as 4f is the time to stay. Writing 4 instead of 4f would silently change the
        // meaning.
        var cases = new (Message m, Sprite? icon, int xp, float time)[]
        {
            (new Message("t"), null, 0, 2.5f),
            (new Message("t", icon), icon, 0, 2.5f),
            (new Message("t", 7), null, 7, 2.5f),
            (new Message("t", icon, 7), icon, 7, 2.5f),
            (new Message("t", icon, 4f), icon, 0, 4f),
            (new Message("t", icon, 7, 4f), icon, 7, 4f),
            (new Message("t", 4f), null, 0, 4f),
        };
        foreach (var (m, i, xp, time) in cases)
        {
            Assert.Same(i, m.icon);
            Assert.Equal(xp, m.xp);
            Assert.Equal(time, m.time);
        }
    }

    [Fact]
    public void A_new_panel_starts_with_an_empty_queue_and_takes_over()
    {
        MessageQueue.Add(new Message("old"));
        // Creating a second panel clears the static queue, so the notice added for the first panel
        // is gone and new ones go to this panel.
        var fresh = new GameObject("Panel2").AddComponent<MessageQueue>();
        Assert.Empty(MessageQueue.queue);
        Assert.Same(fresh, MessageQueue.instance);
    }
}
