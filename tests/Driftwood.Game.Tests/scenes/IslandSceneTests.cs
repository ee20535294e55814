/*
 * Follows the handover from the island's own camera to the game's camera and checks that the
 * scenery batcher keeps one set of views throughout. The views recorded once the island map exists
 * must cover both cameras at a 16:9 aspect.
 */
using Driftwood.Engine;
using Driftwood.Game.Cameras;
using Driftwood.Game.Scenes;
using Driftwood.Game.Session;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Scenes;

public sealed class IslandSceneTests
{
    [Fact]
    public void The_island_tells_the_scenery_the_game_cameras_views_so_its_taking_over_builds_nothing_again()
    {
        // The fixture is held back from starting so that the test can boot the island scene itself
        // and look at the batcher before the game scene has loaded.
        using var game = GameFixture.Start(start: false);
        GameBoot.Start(game.Ctx, game.Island.SceneName);
        Assert.True(game.RunUntil(() => IslandMap.Find() is not null, 600));
        var batcher = RenderWorld.For(game.Ctx).Batcher;
        var told = batcher.views;
        Assert.NotNull(told);
        // the island's own camera looks within them
        var first = Engine.Camera.main!;
        Assert.True(told.Covers(first.transform.forward, first.transform.right, first.fieldOfView, 16f / 9f));

        Assert.True(game.RunUntil(() => MainController.Instance?.Context == game.Ctx && game.Ctx.Scenes.IsLoaded(LoadControllers.GameSceneName), 600));
        var zoom = game.Ctx.Scenes.FindObjectsOfType<CameraZoom>().Single();
        // The same instance, not merely an equal one, shows that the views were not replaced
        // during the handover.
        Assert.Same(told, batcher.views);
        Assert.True(told.Covers(zoom.transform.forward, zoom.transform.right, zoom.GetComponent<Engine.Camera>()!.fieldOfView, 16f / 9f));
    }
}
