/*
 * Checks how renderers enter and leave the lists of a RenderWorld, and what corners, widths,
 * colours and positions sprites and lines work out from their transforms. Each test first makes a
 * new current EngineContext for the GameObjects it then creates. After that it sets a few
 * properties and asks the component directly, so nothing is drawn. The numbers are small enough to
 * work out by hand.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.Rendering;

public class WorldSpriteAndLineTests
{
    [Fact]
    public void Renderers_are_listed_for_drawing_only_while_enabled_and_active()
    {
        var ctx = EngineContext.CreateCurrent();
        var world = RenderWorld.For(ctx);
        var go = new GameObject("thing");
        var line = go.AddComponent<LineRenderer>();
        var sprite = go.AddComponent<SpriteRenderer>();
        var fx = go.AddComponent<ParticleEmitter>();
        var mesh = go.AddComponent<MeshRenderer>();
        Assert.Equal((1, 1, 1, 1), (world.lines.Count, world.sprites.Count, world.emitters.Count, world.meshRenderers.Count));

        // Disabling one component takes only that one out; the object stays active, so the other
        // three lists are checked after SetActive(false) below.
        sprite.enabled = false;
        Assert.Empty(world.sprites);
        go.SetActive(false);
        Assert.Equal((0, 0, 0), (world.lines.Count, world.emitters.Count, world.meshRenderers.Count));
        go.SetActive(true);
        Assert.Single(world.lines);
        GameObject.DestroyImmediate(go);
        Assert.Equal((0, 0, 0, 0), (world.lines.Count, world.sprites.Count, world.emitters.Count, world.meshRenderers.Count));
        Assert.Empty(RenderWorld.For(EngineContext.CreateCurrent()).lines); // each game has its own
    }

    [Fact]
    public void A_ground_sprite_lies_flat_and_its_z_spin_turns_it_on_the_ground()
    {
        EngineContext.CreateCurrent();
        var marker = new GameObject("marker").AddComponent<SpriteRenderer>();
        marker.alignment = SpriteAlignment.Ground;
        // Without a depth offset the corners follow from position and size alone: centre (4, 1, 0)
        // and half size 1 give x from 3 to 5 and z from -1 to 1.
        marker.depthOffset = 0;
        marker.size = new Vector2(2, 2);
        marker.transform.position = new Vector3(4, 1, 0);
        var c = new Vector3[4];

        marker.Corners(new Vector3(0, 10, -10), Vector3.UnitY, c);
        Assert.All(c, p => Assert.Equal(1f, p.Y, 4));
        Assert.Equal(new Vector3(3, 1, -1), Round(c[0]));
        Assert.Equal(new Vector3(5, 1, 1), Round(c[2]));

        for (int i = 0; i < 15; i++) marker.transform.Rotate(new Vector3(0, 0, 3)); // the marker's spin: 45°
        marker.Corners(new Vector3(0, 10, -10), Vector3.UnitY, c);
        Assert.All(c, p => Assert.Equal(1f, p.Y, 4));
        Assert.Equal(0f, c[0].X - 4, 3); // a corner now points straight along z
        // Half the diagonal of a 2 by 2 square is √2. Abs accepts a spin in either direction.
        Assert.Equal(MathF.Sqrt(2), MathF.Abs(c[0].Z), 3);
    }

    [Fact]
    public void A_billboard_faces_the_eye_and_keeps_its_scaled_size()
    {
        EngineContext.CreateCurrent();
        var glow = new GameObject("glow").AddComponent<SpriteRenderer>();
        glow.depthOffset = 0;
        glow.transform.localScale = new Vector3(3, 3, 3);
        var eye = new Vector3(0, 5, -5);
        var c = new Vector3[4];
        glow.Corners(eye, Vector3.UnitY, c);
        // The sprite sits at the origin, so the eye's position is also the direction towards the
        // eye. Abs lets the corners run either way round.
        var normal = Vector3.Normalize(Vector3.Cross(c[1] - c[0], c[3] - c[0]));
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(normal, Vector3.Normalize(eye))), 3);
        Assert.Equal(3f, Vector3.Distance(c[0], c[1]), 3);
        Assert.Equal(3f, Vector3.Distance(c[0], c[3]), 3);
    }

    [Fact]
    public void A_local_line_follows_its_object_and_blends_width_and_colour_along_its_length()
    {
        EngineContext.CreateCurrent();
        var line = new GameObject("bolt").AddComponent<LineRenderer>();
        // Points are now relative to the object, so moving it to x = 5 after they are set still
        // carries (0, 10, 0) to (5, 10, 0).
        line.useWorldSpace = false;
        line.positionCount = 2;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(0, 10, 0));
        line.startWidth = 0.2f; line.endWidth = 0.6f;
        line.startColor = Color.White; line.endColor = Color.Black;
        line.transform.position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 10, 0), line.WorldPosition(1));
        // Halfway between 0.2 and 0.6 is 0.4; halfway from white to black leaves green at 0.5.
        Assert.Equal(0.4f, line.WidthAt(0.5f), 4);
        Assert.Equal(0.5f, line.ColorAt(0.5f).g, 4);
        Assert.True(line.bounds.Contains(new Vector3(5, 5, 0)));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
