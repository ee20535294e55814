using Driftwood.Game.Session;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Placement;

internal static class FreshGame
{
    /// <summary>
    /// <see cref="GameFixture.Start"/>, then waits for this game's own coordinator: the one of the test before
    /// stays in <see cref="MainController.Instance"/> until the new game scene has woken.
    /// </summary>
    public static GameFixture Start(Action<IslandData>? edit = null)
    {
        var game = GameFixture.Start(edit);
        if (!game.RunUntil(() => MainController.Instance?.Context == game.Ctx, 600))
            throw new InvalidOperationException("the game scene of this test did not come up");
        return game;
    }
}
