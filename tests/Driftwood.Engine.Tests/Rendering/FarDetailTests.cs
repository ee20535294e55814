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
}
