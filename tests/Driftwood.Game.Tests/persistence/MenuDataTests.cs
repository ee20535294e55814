/*
 * Checks the list of opened islands and the tag kept for each. Islands count from 1 and tags sit
 * in a list from 0, so raising HigestOpenedLevel or setting a tag further on pads the list with
 * empty tags, while lowering it leaves the list alone.
 */
using Driftwood.Game.Persistence;

namespace Driftwood.Game.Tests.Persistence;

public class MenuDataTests
{
    [Fact]
    public void A_new_list_has_island_one_open_with_one_empty_tag()
    {
        var menu = new MenuData();
        Assert.Equal(1, menu.HigestOpenedLevel);
        Assert.Equal(new[] { "" }, menu.level_tags);
    }

    [Fact]
    public void Opening_islands_adds_a_tag_for_each_and_lowering_removes_none()
    {
        var menu = new MenuData { HigestOpenedLevel = 3 };
        menu.SetLevelTag(3, "Underground");
        Assert.Equal(new[] { "", "", "Underground" }, menu.level_tags);

        menu.HigestOpenedLevel = 2;
        Assert.Equal(2, menu.HigestOpenedLevel);
        Assert.Equal(3, menu.level_tags.Count);

        // Raising it again appends one tag per island added since the lowered value, so the list can end
        // longer than the islands opened; the extra tags are empty and harmless.
        menu.HigestOpenedLevel = 4;
        // Going from 2 to 4 appends two tags to the three already there, which makes five.
        Assert.Equal(new[] { "", "", "Underground", "", "" }, menu.level_tags);
    }

    /// <summary>
    /// With three islands opened, 5 lies past the end of the list and 0 before its start; both give
    /// an empty tag and not an exception.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "Underground")]
    [InlineData(5, "")]
    [InlineData(0, "")]
    public void The_tag_of_an_island_is_the_one_recorded_or_empty(int island, string tag)
    {
        var menu = new MenuData { HigestOpenedLevel = 3 };
        menu.SetLevelTag(2, "Underground");
        Assert.Equal(tag, menu.GetLevelTag(island));
    }

    [Fact]
    public void A_tag_beyond_a_short_list_grows_the_list()
    {
        var menu = new MenuData();
        // The new list has one tag, so setting the third adds an empty one for island 2 first.
        menu.SetLevelTag(3, "Underground");
        Assert.Equal(new[] { "", "", "Underground" }, menu.level_tags);
    }
}
