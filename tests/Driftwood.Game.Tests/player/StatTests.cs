/*
 * Checks that a Stat keeps its value between 0 and its maximum and passes that value on to the
 * NiceFillBar bound to it. Writing CurrentValue sends the bar moving towards the new fraction,
 * while SetCurrentValue and the binding itself put the fill there at once. Each test builds its
 * own bar through NewBar and binds it with ReferedSlider, which refuses null.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Player;

namespace Driftwood.Game.Tests.Player;

public sealed class StatTests
{
    /// <summary>
    /// xUnit builds the class anew for every test, so this context is in place before NewBar
    /// creates objects. The readout test also steps its loop.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    private static NiceFillBar NewBar()
    {
        var go = new GameObject("Bar");
        var bar = go.AddComponent<NiceFillBar>();
        bar.main_fill = new GameObject("Front", go.transform).AddComponent<Image>();
        bar.aux_fill = new GameObject("Back", go.transform).AddComponent<Image>();
        return bar;
    }

    /// <summary>
    /// The fraction is the held value over the maximum of 125: 62.5 gives 0.5, and 130 is first cut
    /// to 125 and gives 1. NaN has to end as 0, which a plain pair of comparisons would let
    /// through.
    /// </summary>
    [Theory]
    [InlineData(130f, 125f, 1f)]
    [InlineData(-4f, 0f, 0f)]
    [InlineData(62.5f, 62.5f, 0.5f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Writing_the_value_keeps_it_within_its_bounds_and_the_bar_heads_for_it(float set, float held, float fill)
    {
        var bar = NewBar();
        var stat = new Stat("hunger", 125f, 125f) { ReferedSlider = bar };

        stat.CurrentValue = set;

        Assert.Equal(held, stat.CurrentValue);
        Assert.Equal(fill, bar.Value);
        Assert.True(bar.animating);
    }

    [Fact]
    public void SetCurrentValue_clamps_the_same_way_and_sets_the_bar_at_once()
    {
        var bar = NewBar();
        var stat = new Stat("hp", 200f, 200f) { ReferedSlider = bar };
        stat.SetCurrentValue(250f);
        Assert.Equal(200f, stat.CurrentValue);
        stat.SetCurrentValue(50f);
        Assert.Equal(0.25f, bar.main_fill.fillAmount);
        Assert.Equal(0.25f, bar.aux_fill.fillAmount);
        Assert.False(bar.animating);
    }

    [Fact]
    public void A_lowered_maximum_leaves_the_value_above_it_until_the_next_write()
    {
        var bar = NewBar();
        var stat = new Stat("hp", 200f, 200f) { ReferedSlider = bar };

        // Changing the maximum rescales the bar without clamping the value: 200 / 100 gives a
        // Value of 2, while the drawn fill stops at 1.
        stat.MaxValue = 100f;

        Assert.Equal(200f, stat.CurrentValue);
        Assert.Equal(2f, bar.Value);
        Assert.Equal(1f, bar.main_fill.fillAmount);
        // Not a no-op: the setter clamps again, now against 100.
        stat.CurrentValue = stat.CurrentValue;
        Assert.Equal(100f, stat.CurrentValue);
    }

    [Fact]
    public void Binding_a_bar_shows_the_value_at_once_and_a_bar_must_be_given()
    {
        var bar = NewBar();
        var stat = new Stat("hp", 50f, 200f);
        stat.ReferedSlider = bar;
        Assert.Equal(0.25f, bar.main_fill.fillAmount);
        Assert.Same(stat, bar.bound);
        Assert.Throws<ArgumentNullException>(() => stat.ReferedSlider = null);
    }

    [Fact]
    public void A_bar_with_a_readout_shows_its_stat_in_whole_numbers()
    {
        var bar = NewBar();
        bar.value_label = new GameObject("Value").AddComponent<Text>();
        var stat = new Stat("hp", 200f, 200f) { ReferedSlider = bar };
        var shown = new List<string>();
        // 147.2 must read 148, so the readout rounds up and not to the nearest. The same figure
        // returns after 200, then under a new maximum, to show that no stale text is kept.
        foreach (var (current, max) in new[] { (147.2f, 200f), (200f, 200f), (147.2f, 200f), (147.2f, 300f), (0f, 300f) })
        {
            // The maximum goes first because a write to the value is clamped to the maximum held
            // at that moment.
            stat.MaxValue = max;
            stat.CurrentValue = current;
            _ctx.Loop.Step(1 / 60f);
            shown.Add(bar.value_label.text);
        }
        // figures read back the same when they come round again, and follow a new maximum
        Assert.Equal(["148 / 200", "200 / 200", "148 / 200", "148 / 300", "0 / 300"], shown);
    }
}
