/*
 * Checks HighlightScript, which replaces the materials of its object's renderers, children
 * included, with outlined copies and puts the old ones back when it is destroyed. Draw makes the
 * swap, and later frames move the outline width. The first two tests build bare renderers and step
 * the loop themselves; the last goes through the game's IOClick and BreackSelection. MaterialsOf
 * takes the before and after snapshots that show whether each renderer got its own materials back.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Interaction;

public sealed class HighlightTests
{
    /// <summary>
    /// The green and blue parts are 235/255 and 4/255.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.9215686f, 0.0156863f, 1f);

    private static EngineContext Fresh()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.CatchComponentExceptions = false;
        return ctx;
    }

    /// <summary>A renderer with a base material and <paramref name="extras"/> extra passes, each its own.</summary>
    private static MeshRenderer Renderer(string name, Transform? parent, int extras, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Cube;
        // Each renderer gets Material instances of its own, so a restore that mixed up renderers
        // or passes would show.
        r.sharedMaterial = new Material(name + " base") { color = new Color(0.2f, 0.5f, 0.3f) };
        for (int i = 0; i < extras; i++) r.extraMaterials.Add(new Material($"{name} pass {i}"));
        return r;
    }

    private static readonly Mesh Cube = MakeCube();

    private static Mesh MakeCube()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.One, Color.White, Matrix4x4.Identity);
        return b.ToMesh("cube");
    }

    /// <summary>
    /// Base material first, then the extra passes in order. The result is a new array, so it keeps
    /// the old materials when the renderer's list changes.
    /// </summary>
    private static Material[] MaterialsOf(MeshRenderer r) => r.extraMaterials.Prepend(r.sharedMaterial).ToArray();

    [Fact]
    public void Every_material_of_every_renderer_gets_an_outlined_copy_whose_pulse_follows_its_renderers_scale()
    {
        var ctx = Fresh();
        var a = Renderer("a", null, extras: 2);
        // Being a child of a, this renderer is reached by the highlight on a.
        var b = Renderer("b", a.transform, extras: 2, scale: new Vector3(2f, 0.5f, 3f));
        var own = new[] { MaterialsOf(a), MaterialsOf(b) };

        var highlight = a.gameObject.AddComponent<HighlightScript>();
        highlight.Draw();

        // Two renderers with one base and two extra passes each.
        Assert.Equal(6, highlight.HighlightMaterials.Count);
        foreach (var (r, mine) in new[] { a, b }.Zip(own))
        {
            var drawn = MaterialsOf(r);
            Assert.Equal(3, drawn.Length);
            Assert.All(drawn, m =>
            {
                Assert.True(m.outline);
                Assert.Equal("Highlight", m.name);
                Assert.Equal(Yellow, m.GetColor("_Color"));
                // Both renderers start at the same width; the scale enters only once frames run.
                Assert.Equal(0.005f, m.GetFloat("_Outline"), 6);
            });
            Assert.DoesNotContain(drawn, mine.Contains);
        }

        ctx.Loop.Run(2f, 0.25f); // the crest of the pulse
        // At the crest a has 0.009, while b, whose scale has 0.5 as its smallest part, has half of
        // it, 0.0045.
        Assert.Equal(0.009f, a.sharedMaterial.GetFloat("_Outline"), 5);
        Assert.Equal(0.0045f, b.sharedMaterial.GetFloat("_Outline"), 5);

        // Destroy takes effect during the next frame, so the step must come before the materials
        // are compared.
        GameObject.Destroy(highlight);
        ctx.Loop.Step(0.02f);
        Assert.Equal(own[0], MaterialsOf(a));
        Assert.Equal(own[1], MaterialsOf(b));
    }

    /// <summary>
    /// Widths are thousandths of min and max, and the outline moves by 1/anti_speed per second, up
    /// and back. With 5, 9 and 500 it gains 0.002 a second: 0.005 at 0, 0.009 at 2, 0.005 again at
    /// 4. With 8, 11 and 200 the crest comes after 0.003 x 200 = 0.6 seconds.
    /// </summary>
    [Theory]
    [InlineData(5f, 9f, 500f, 0f, 0.005f)]
    [InlineData(5f, 9f, 500f, 1f, 0.007f)]
    [InlineData(5f, 9f, 500f, 2f, 0.009f)]
    [InlineData(5f, 9f, 500f, 4f, 0.005f)]
    [InlineData(8f, 11f, 200f, 0.6f, 0.011f)] // the tutorial's green one
    [InlineData(8f, 11f, 200f, 1.2f, 0.008f)]
    public void The_outline_swings_between_its_widths_on_game_time(float min, float max, float antiSpeed, float at, float width)
    {
        var ctx = Fresh();
        var r = Renderer("thing", null, extras: 0);
        var highlight = r.gameObject.AddComponent<HighlightScript>();
        highlight.min_value = min;
        highlight.max_value = max;
        highlight.anti_speed = antiSpeed;
        highlight.Draw();

        if (at > 0f) ctx.Loop.Run(at, at / 16f); // steps under the longest frame the clock allows
        else ctx.Loop.Step(0f);

        Assert.Equal(width, r.sharedMaterial.GetFloat("_Outline"), 5);
    }

    [Fact]
    public void Tapping_one_object_then_another_and_the_second_again_leaves_both_as_they_were()
    {
        using var game = GameFixture.Start();
        var a = IOCollection.Build(1, new Vector3(TestIsland.Centre.X + 4f, TestIsland.Ground, TestIsland.Centre.Y));
        var b = IOCollection.Build(5, new Vector3(TestIsland.Centre.X - 4f, TestIsland.Ground, TestIsland.Centre.Y));
        var ra = a.GetComponentInChildren<MeshRenderer>()!;
        var rb = b.GetComponentInChildren<MeshRenderer>()!;
        // Taken before any click, since later the renderers may hold highlight copies.
        var ownA = MaterialsOf(ra);
        var ownB = MaterialsOf(rb);

        game.Main.IOClick(a);
        game.Frame();
        Assert.True(ra.sharedMaterial.outline);
        game.Main.IOClick(b);
        game.Frame();
        Assert.Equal(ownA, MaterialsOf(ra));
        Assert.Equal(Yellow, rb.sharedMaterial.GetColor("_Color"));

        // Twice in one frame: the first highlight is still on its way out when the second is drawn.
        game.Main.IOClick(b);
        game.Main.IOClick(b);
        game.Frame();
        // The second highlight must not take the first one's copies for the object's own
        // materials, or the comparison with ownB after the selection breaks would fail.
        Assert.Single(b.gameObject.GetComponents<HighlightScript>());
        Assert.True(rb.sharedMaterial.outline);

        game.Main.BreackSelection();
        game.Frame();
        Assert.Equal(ownB, MaterialsOf(rb));
        Assert.False(rb.sharedMaterial.outline);
    }
}
