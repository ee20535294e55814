using Driftwood.Game.Tests.Support;
using Driftwood.Game.Tutorial;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Tutorial;

/// <summary>The real game on a first island (the only one that teaches) with a lesson written for the test.</summary>
public static class TutorialKit
{
    /// <summary>Steps as the JSON of the authored file: type, item, count, message, message_CN.</summary>
    public static string Steps(params (TutorType type, int item, int count, string message)[] steps)
        => "{\"steps\":[" + string.Join(",", steps.Select(s =>
            $"{{\"type\":\"{s.type}\",\"item\":{s.item},\"count\":{s.count},\"message\":\"{s.message}\",\"message_CN\":\"中 {s.message}\"}}")) + "]}";

    public static GameFixture Start(string steps, Action<IslandData>? edit = null, int level = 1, bool chinese = false)
    {
        var game = GameFixture.Start(i => { i.Level = level; edit?.Invoke(i); }, start: false, chinese: chinese);
        game.Ctx.Resources.Register(TutorialSteps.Path, steps);
        game.Begin();
        return game;
    }

    public static TutorialController Tutor(this GameFixture game) => game.Main.tutor!;

    public static string PanelText(this GameFixture game) => game.Tutor().messager!.label!.text;

    /// <summary>Steps until the panel has played everything queued on it.</summary>
    public static void SettlePanel(this GameFixture game)
    {
        var panel = game.Tutor().messager!;
        Assert.True(game.RunUntil(() => !panel.InAction && !panel.InQueue, 60 * 60), "the tutorial panel never came to rest");
    }
}
