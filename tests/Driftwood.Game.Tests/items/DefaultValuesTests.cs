/*
 * Pins the fallback data that DefaultValues supplies: the bare-hands item, the fishing time, and
 * the sprite and audio tables filled from the engine's resources. The last two depend on the
 * current EngineContext, so those tests create one before they touch DefaultValues.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Items;

public class DefaultValuesTests
{
    [Fact]
    public void The_bare_hands_hit_everything_for_2_and_cannot_fish()
    {
        var hands = DefaultValues.default_equiped_item_info;
        Assert.False(hands.has_durability);
        Assert.Equal(float.PositiveInfinity, hands.max_durability);
        Assert.Equal(2f, hands.effective_range);
        Assert.Equal(1f, hands.attack_cd);
        // Compares in enum order, so a newly added AttackType fails here until the hands get a
        // value for it.
        Assert.Equal(Enum.GetValues<AttackType>(), hands.damage_values.Select(d => d.type));
        Assert.All(hands.damage_values, d => Assert.Equal(d.type == AttackType.FISHING ? 0f : 2f, d.value));
        Assert.False(hands.Ranged);
        Assert.False(hands.UseConsumes);
    }

    [Fact]
    public void A_catch_takes_5_to_10_seconds_drawn_anew_each_time()
    {
        // The seed makes the 50 draws repeatable; the property is read anew for each one, so a
        // cached value would leave a single distinct result.
        EngineContext.CreateCurrent(7);
        var draws = Enumerable.Range(0, 50).Select(_ => DefaultValues.TimeToCatchFish).ToList();
        Assert.All(draws, t => Assert.InRange(t, 5f, 10f));
        Assert.True(draws.Distinct().Count() > 1);
    }

    [Fact]
    public void Duplicate_sprite_and_clip_names_keep_the_first_and_warn()
    {
        var ctx = EngineContext.CreateCurrent(1);
        var first = new Sprite("gather");
        ctx.Resources.Register("Image/ui/gather", first);
        // Same sprite name under another path: the table is keyed by name, and the sprite
        // registered first wins although "Image/old" sorts before "Image/ui".
        ctx.Resources.Register("Image/old/gather", new Sprite("gather"));
        ctx.Resources.Register("Image/pick", new Sprite("pick"));
        ctx.Resources.Register("Sounds/a/Craft", new AudioClip("Craft", 1f));
        ctx.Resources.Register("Sounds/b/Craft", new AudioClip("Craft", 2f));

        DefaultValues.LoadSprites();
        DefaultValues.LoadAudio();

        Assert.Same(first, DefaultValues.Sprites["gather"]);
        Assert.Equal(2, DefaultValues.Sprites.Count);
        Assert.Equal(1f, DefaultValues.Audio["Craft"].length);
        Assert.True(ctx.Log.Contains("Sprite with name gather already exists. Skipping...", LogLevel.Warning));
        Assert.True(ctx.Log.Contains("AudioClip with name Craft already exists. Skipping...", LogLevel.Warning));
    }
}
