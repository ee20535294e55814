namespace Driftwood.Engine.Tests.Rendering;

public class FarDetailTests
{
    [Theory]
    [InlineData(40f, 720f)]
    [InlineData(40f, 1080f)]
    [InlineData(60f, 720f)]
    public void The_switch_lies_where_a_unit_covers_the_set_number_of_pixels(float fov, float height)
    {
        float d = FarDetail.SwitchDistance(fov, height);
        // a unit seen straight on at d: the screen's height spans 2 d tan(fov / 2) units
        float pixelsPerUnit = height / (2f * d * MathF.Tan(fov * Mathf.Deg2Rad / 2f));
        Assert.Equal(FarDetail.PixelsPerUnit, pixelsPerUnit, 3);
        Assert.True(FarDetail.SwitchDistance(fov, height * 2) > d * 1.99f, "a taller window keeps the full look further out");
    }

    [Theory]
    // distance as a share of the switching distance, how it was drawn, how it is drawn now
    [InlineData(0.5f, false, false)]
    [InlineData(1.05f, false, false)] // just past the switch, coming from near: stays near
    [InlineData(1.1f, false, true)]
    [InlineData(1.05f, true, true)]   // just inside, coming from far: stays far
    [InlineData(0.95f, true, true)]
    [InlineData(0.9f, true, false)]
    [InlineData(3f, true, true)]
    public void The_choice_lags_either_side_of_the_switch(float share, bool wasFar, bool far)
    {
        const float at = 50f;
        Assert.Equal(far, FarDetail.IsFar(share * at, at, wasFar));
    }

    [Fact]
    public void A_crowded_view_draws_far_from_the_first_chunk_over_its_budget_but_never_onto_the_near_trees()
    {
        var chunks = new List<(float, int)> { (20f, 10_000), (24f, 15_000), (30f, 10_000), (36f, 10_000) };
        Assert.Equal(30f, FarDetail.BudgetDistance(chunks, 30_000));
        Assert.Equal(float.PositiveInfinity, FarDetail.BudgetDistance(chunks, 45_000));

        float floor = FarDetail.SwitchDistance(40f, 720f, FarDetail.CrowdedPixelsPerUnit);
        Assert.True(floor < FarDetail.SwitchDistance(40f, 720f), "the crowded switch lies nearer than the plain one");
        Assert.Equal(floor, FarDetail.CrowdedSwitchDistance(40f, 720f, floor / 2f)); // a budget met only near the eye stops at the floor
        Assert.Equal(floor * 1.2f, FarDetail.CrowdedSwitchDistance(40f, 720f, floor * 1.2f));
        Assert.Equal(float.PositiveInfinity, FarDetail.CrowdedSwitchDistance(40f, 720f, float.PositiveInfinity));
    }

    [Fact]
    public void Cards_come_only_in_a_crowded_view_past_where_a_unit_covers_their_pixels_and_past_the_view_s_focus()
    {
        float floor = FarDetail.SwitchDistance(40f, 720f, FarDetail.CardPixelsPerUnit);
        Assert.True(floor > FarDetail.SwitchDistance(40f, 720f, FarDetail.CrowdedPixelsPerUnit), "cards lie beyond the nearest far stand-ins");
        Assert.Equal(float.PositiveInfinity, FarDetail.CardSwitchDistance(40f, 720f, float.PositiveInfinity, 1f));
        Assert.Equal(floor, FarDetail.CardSwitchDistance(40f, 720f, floor / 3f, floor / 2f));
        Assert.Equal(floor * 1.5f, FarDetail.CardSwitchDistance(40f, 720f, floor * 1.5f, floor / 2f));
        // a view from far off, where every tree is small: the ones round what it centres on keep their look
        Assert.Equal(floor * 2f * FarDetail.CardsPastFocus, FarDetail.CardSwitchDistance(40f, 720f, floor / 3f, floor * 2f), 3);
    }

    [Fact]
    public void Pictures_come_only_in_a_crowded_view_wherever_a_unit_is_small_and_nearer_than_cards()
    {
        float floor = FarDetail.SwitchDistance(40f, 720f, FarDetail.CrowdedPixelsPerUnit);
        Assert.Equal(float.PositiveInfinity, FarDetail.PictureSwitchDistance(40f, 720f, float.PositiveInfinity));
        Assert.Equal(floor, FarDetail.PictureSwitchDistance(40f, 720f, floor / 3f));
        Assert.Equal(floor, FarDetail.PictureSwitchDistance(40f, 720f, floor * 1.5f)); // however far the budget reaches
        Assert.Equal(floor / 2f, FarDetail.PictureSwitchDistance(40f, 360f, floor * 1.5f), 3); // a window half as high
        Assert.True(FarDetail.PictureSwitchDistance(40f, 720f, floor * 1.5f) < FarDetail.CrowdedSwitchDistance(40f, 720f, floor * 1.5f));
        // seen from far off, where a card would wait for what the view centres on, a picture does not
        Assert.True(FarDetail.PictureSwitchDistance(40f, 720f, floor / 3f) < FarDetail.CardSwitchDistance(40f, 720f, floor / 3f, floor * 2f));
    }

    [Fact]
    public void The_budget_s_distance_eases_in_and_out_and_lets_go_past_the_view_s_reach()
    {
        // a first crowded frame takes its distance at once; afterwards it moves a tenth of the way in a frame
        Assert.Equal(30f, FarDetail.EaseBudgetDistance(float.PositiveInfinity, 30f, 100f));
        Assert.Equal(29f, FarDetail.EaseBudgetDistance(30f, 20f, 100f), 4);
        // outwards by a small share of itself, so a wood left behind gives its chunks back a few at a time
        float d = 30f;
        int frames = 0;
        while (!float.IsPositiveInfinity(d) && frames < 1000) { d = FarDetail.EaseBudgetDistance(d, float.PositiveInfinity, 100f); frames++; }
        Assert.InRange(frames, 20, 200);
        Assert.Equal(30.6f, FarDetail.EaseBudgetDistance(30f, 31f, 100f), 4);
        Assert.Equal(30.3f, FarDetail.EaseBudgetDistance(30f, 30.3f, 100f), 4);
    }
}
