/*
 * Checks the player's status display: counting experience into levels, and the low-food and low-HP
 * warnings. The constructor builds a PlayerFrame by hand from labels, images and bars, and xUnit
 * runs it anew for each test, so the recorded level-ups start empty. Experience tests call Init
 * first and then AddXP, while warning tests set FoodIsLow or HpIsLow directly and advance the
 * engine loop to see the pulse. Notices and the display language are static, so they are reached
 * through MessageQueue.queue and LanguageManager and not through the frame.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Player;

namespace Driftwood.Game.Tests.Player;

public sealed class PlayerFrameTests
{
    private static readonly int[] Hundreds = [100, 200, 300, 400, 500];
    /// <summary>
    /// Field initialisers run before the constructor body, so the context exists by the time the
    /// first GameObject is made.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    private readonly PlayerFrame _frame;
    private readonly List<int> _levelUps = new();

    public PlayerFrameTests()
    {
        // The language is static and one test switches it to Chinese, so it is set back here
        // before each test.
        LanguageManager.mLanguage = Language.English;
        var go = new GameObject("PlayerFrame");
        _frame = go.AddComponent<PlayerFrame>();
        _frame.level_label = new GameObject("Level", go.transform).AddComponent<Text>();
        _frame.xp_slider = new GameObject("Xp", go.transform).AddComponent<Image>();
        _frame.xp_slider.type = Image.Type.Filled;
        _frame.hp_slider = Bar(go, "Hp");
        _frame.food_slider = Bar(go, "Food");
        _frame.add_hp = new GameObject("AddHp", go.transform).transform;
        _frame.add_food = new GameObject("AddFood", go.transform).transform;
        // Subscribed before any Init, because Init itself can raise level-ups when it counts a
        // whole experience total.
        _frame.OnLevelUp += _levelUps.Add;
        new GameObject("Notices").AddComponent<MessageQueue>();
    }

    private static NiceFillBar Bar(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.transform);
        var bar = go.AddComponent<NiceFillBar>();
        bar.main_fill = new GameObject("Front", go.transform).AddComponent<Image>();
        bar.aux_fill = new GameObject("Back", go.transform).AddComponent<Image>();
        return bar;
    }

    /// <summary>
    /// The expected values follow from subtracting the threshold passed from the amount being
    /// added, then adding the rest, even a negative one, to that threshold. For 250 from 0: 250 -
    /// 100 leaves 150 on top of 100 at level 2; that passes 200, so 150 - 200 = -50 gives 200 - 50
    /// = 150 at level 3, and the bar is 150 / 300. For 95 and 10: 100 + (10 - 100) = 10. Reaching a
    /// threshold exactly is enough to rise, and a loss stops at 0 without lowering level 1.
    /// </summary>
    public static TheoryData<int, int, int[], int, int, float> Counting => new()
    {
        // start experience, added, level-ups raised, level, experience, bar
        { 0, 250, [2, 3], 3, 150, 0.5f },
        { 95, 10, [2], 2, 10, 0.05f },
        { 0, 99, [], 1, 99, 0.99f },
        { 0, 100, [2], 2, 100, 0.5f },
        { 50, -80, [], 1, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Counting))]
    public void Experience_is_counted_level_by_level(int start, int added, int[] ups, int level, int xp, float bar)
    {
        _frame.Init(Hundreds, 1, start);
        _frame.AddXP(added);

        Assert.Equal(ups, _levelUps);
        Assert.Equal(level, _frame.lvl);
        Assert.Equal(xp, _frame.xp);
        Assert.Equal(bar, _frame.xp_slider!.fillAmount, 4);
        Assert.Equal(level.ToString(), _frame.level_label!.text);
    }

    [Fact]
    public void Init_with_the_whole_experience_starts_at_level_one_and_counts_it()
    {
        _frame.Init(DefaultValues.XPValues, 350);
        // level 2 keeps 100 and gets the 250 left (capped at 200); level 3 keeps 200 and gets the 50 left
        Assert.Equal(new[] { 2, 3 }, _levelUps);
        Assert.Equal(3, _frame.lvl);
        Assert.Equal(250, _frame.xp);
        Assert.Equal(300, _frame.CurrentLvlXPTrashold);
    }

    /// <summary>
    /// 4900 + 200 reaches the top level. After that, large gains and losses leave the level alone
    /// and raise no further event.
    /// </summary>
    [Fact]
    public void The_top_level_fills_the_bar_and_stops_counting()
    {
        _frame.Init(DefaultValues.XPValues, 19, 4900);
        _frame.AddXP(200);

        Assert.Equal(new[] { 20 }, _levelUps);
        Assert.Equal(20, _frame.lvl);
        Assert.True(_frame.maxed);
        Assert.Equal(1f, _frame.xp_slider!.fillAmount);
        Assert.Equal("20", _frame.level_label!.text);

        _frame.AddXP(5000);
        _frame.AddXP(-5000);
        Assert.Equal(20, _frame.lvl);
        Assert.Single(_levelUps);
    }

    /// <summary>
    /// Level 9 lies past the five entries of the table; the label still shows the level as given
    /// and is not clamped.
    /// </summary>
    [Fact]
    public void A_level_beyond_the_table_starts_at_the_top()
    {
        _frame.Init(Hundreds, 9, 0);
        Assert.True(_frame.maxed);
        Assert.Equal("9", _frame.level_label!.text);
    }

    [Fact]
    public void Low_food_says_so_once_per_crossing_and_pulses_until_cleared()
    {
        _frame.FoodIsLow = true;
        // Setting the flag again while it is already true posts nothing; a notice needs a change
        // from false to true.
        _frame.FoodIsLow = true;
        Assert.Single(MessageQueue.queue);
        Assert.Equal("I'm so hungry!", MessageQueue.queue.Peek().text);
        Assert.Equal(0, MessageQueue.queue.Peek().xp);
        Assert.Equal(2.5f, MessageQueue.queue.Peek().time);

        _ctx.Loop.Run(0.6f);
        Assert.NotEqual(Vector3.One, _frame.add_food!.localScale);
        Assert.NotEqual(Color.White, _frame.food_slider!.main_fill.color);
        Assert.Equal(Vector3.One, _frame.add_hp!.localScale);

        // Clearing the flag restores scale and colour inside the setter, as no frame runs before
        // the asserts.
        _frame.FoodIsLow = false;
        Assert.Equal(Vector3.One, _frame.add_food.localScale);
        Assert.Equal(Color.White, _frame.food_slider.main_fill.color);
        _frame.FoodIsLow = true;
        Assert.Equal(2, MessageQueue.queue.Count);
    }

    [Fact]
    public void The_hunger_warning_speaks_the_display_language()
    {
        // Set after the frame was built in English, so the text has to be chosen when the notice
        // is posted.
        LanguageManager.mLanguage = Language.Chinese;
        _frame.FoodIsLow = true;
        Assert.Equal("我太饿了", MessageQueue.queue.Peek().text);
    }

    [Fact]
    public void Low_HP_pulses_its_mark_between_one_and_a_quarter_more_and_blushes_the_bar()
    {
        _frame.HpIsLow = true;
        var scales = new List<float>();
        var greens = new List<float>();
        // 120 steps of 1/60 s cover two seconds, one full turn from white to red and back. The
        // ranges below leave a little slack because a peak can fall between two frames.
        for (int i = 0; i < 120; i++)
        {
            _ctx.Loop.Step(1 / 60f);
            scales.Add(_frame.add_hp!.localScale.X);
            greens.Add(_frame.hp_slider!.main_fill.color.g);
        }
        Assert.InRange(scales.Min(), 1f, 1.02f);
        Assert.InRange(scales.Max(), 1.23f, 1.25f);
        // white at whole even seconds, red at the odd ones
        Assert.InRange(greens.Min(), 0f, 0.02f);
        Assert.InRange(greens.Max(), 0.98f, 1f);
        Assert.Empty(MessageQueue.queue);

        _frame.HpIsLow = false;
        Assert.Equal(Vector3.One, _frame.add_hp!.localScale);
        Assert.Equal(Color.White, _frame.hp_slider!.main_fill.color);
    }

    /// <summary>
    /// The wave climbs to 0.25 and is back at 0 by 0.5: t = 0.4 gives 0.5 - 0.4 = 0.1, and t = 0.6
    /// is already 0.1 into the next rise.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.4f, 0.1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.6f, 0.1f)]
    public void PingPong_is_a_triangle_wave(float t, float expected)
        => Assert.Equal(expected, PlayerFrame.PingPong(t, 0.25f), 4);
}
