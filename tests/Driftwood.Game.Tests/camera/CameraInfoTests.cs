/*
 * Checks CameraInfo against a running game, going from world to screen and back. A ground point
 * near the player is projected through the main camera, the mouse is put on that pixel, and
 * CameraInfo.mousePosition must return the same point. The visible ground rectangle is then
 * compared with the player's position.
 */
using System.Numerics;
using Driftwood.Game.Cameras;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Cameras;

public sealed class CameraInfoTests
{
    [Fact]
    public void The_pointer_finds_the_ground_under_it_and_the_visible_rectangle_holds_the_player()
    {
        using var game = GameFixture.Start();
        // Runs half a second of game time, so the camera is read after it has been updated.
        game.Step(0.5f);
        var cam = Engine.Camera.main!;
        // Keeps the player's height, so the point counts as ground only where the ground is level
        // with the player.
        var target = game.Player.transform.position + new Vector3(3f, 0f, 2f);
        var screen = cam.WorldToScreenPoint(target);
        game.Ctx.Input.SetMousePosition(new Vector2(screen.X, screen.Y));

        var p = CameraInfo.mousePosition;
        Assert.True(Vector3.Distance(target, p) < 0.1f, $"pointer at {p}, ground point {target}");

        var b = CameraInfo.bounds;
        var player = game.Player.transform.position;
        // The bounds are a flat rectangle on the ground, so only X and Z carry meaning.
        Assert.Equal(0f, b.size.Y);
        Assert.True(player.X > b.min.X && player.X < b.max.X && player.Z > b.min.Z && player.Z < b.max.Z, $"{player} outside {b.min}..{b.max}");
        // Seen from the south at an angle, the view reaches further north of the player than south of it.
        Assert.True(b.max.Z - player.Z > player.Z - b.min.Z);
    }
}
