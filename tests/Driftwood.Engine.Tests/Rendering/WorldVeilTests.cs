namespace Driftwood.Engine.Tests.Rendering;

/// <summary>Two veils laid one over the other are one veil: the renderer mixes that one into the world's shading.</summary>
public class WorldVeilTests
{
    public static TheoryData<Color, Color> Pairs => new()
    {
        { new Color(0.72f, 0.54f, 0.29f, 0.25f), new Color(0.92f, 0.95f, 1f, 0.22f) }, // dust, then a flash
        { Color.Clear, new Color(0.02f, 0.03f, 0.08f, 0.16f) },                         // a dimming alone
        { new Color(0.1f, 0.2f, 0.3f, 0.5f), Color.Clear },                             // a veil alone
        { new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(1f, 1f, 1f, 1f) },                // a layer that hides all below
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Layered_veils_cover_any_picture_as_the_two_layers_do(Color under, Color over)
    {
        var one = RenderSettings.Layered(under, over);
        foreach (float x in new[] { 0f, 0.35f, 1f })
        {
            float twice = (x * (1 - under.a) + under.r * under.a) * (1 - over.a) + over.r * over.a;
            Assert.Equal(twice, x * (1 - one.a) + one.r * one.a, 5);
            twice = (x * (1 - under.a) + under.b * under.a) * (1 - over.a) + over.b * over.a;
            Assert.Equal(twice, x * (1 - one.a) + one.b * one.a, 5);
        }
    }

    [Fact]
    public void Two_clear_veils_are_clear()
        => Assert.Equal(Color.Clear, RenderSettings.Layered(Color.Clear, new Color(1f, 1f, 1f, 0f)));
}
