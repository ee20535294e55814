using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Session;

internal static class ClickKit
{
    public static Vector3 Ground(float x, float z) => new(x, TestIsland.Ground, z);

    /// <summary>A new object of <paramref name="id"/> standing on the test island, <paramref name="dx"/> east of the start.</summary>
    public static InteractableObject Place(int id, float dx, float dz = 0f)
        => IOCollection.Build(id, Ground(TestIsland.Centre.X + dx, TestIsland.Centre.Y + dz));

    public static string Names(IEnumerable<AdvancedOption> options) => string.Join(",", options.Select(o => o.MethodName));

    /// <summary>The action buttons now up, in order.</summary>
    public static RotateInterractionButton[] ShownButtons(this GameFixture game)
        => game.Main.inter_controller.buttons.Where(b => b.gameObject.activeSelf).ToArray();

    /// <summary>Clicks action button <paramref name="index"/> where it is on the screen, once its row has popped up.</summary>
    public static void ClickButton(this GameFixture game, int index = 0)
    {
        game.Step(InteractionController.AnimationTime + 0.05f);
        var button = game.Main.inter_controller.buttons[index];
        Assert.True(button.gameObject.activeInHierarchy, $"button {index} is not up");
        var at = button.RectTrans.screenRect.center;
        game.ClickScreen(at.X, at.Y);
    }

    public static bool Queued(string text) => MessageQueue.queue.Any(m => m.text == text);

    /// <summary>Holds a new item of <paramref name="id"/> (fresh from its template).</summary>
    public static InteractableObject Hold(this GameFixture game, int id)
    {
        var item = IOCollection.Create(id);
        game.Player.EquipedItem = item;
        return item;
    }
}
