/*
 * Plays the shipped lesson on a level 1 test island and checks that its steps are valid and that
 * progress survives a restart. A test plays, quits through the App, which saves, and then reopens
 * the same data folder as a new game. What was saved is read from static level data, so it is
 * checked before the next game starts.
 */
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.Tutorial;

namespace Driftwood.Game.Tests.Tutorial;

/// <summary>The shipped lesson of the first island: sound as authored, and resumed where the player left it.</summary>
public class TutorialSaveTests
{
    private static GameFixture FirstIsland() => GameFixture.Start(i => i.Level = 1);

    [Fact]
    public void The_authored_lesson_has_one_step_of_each_kind_and_names_only_things_that_exist()
    {
        using var game = FirstIsland();
        var steps = TutorialSteps.Load(game.Ctx.Resources);
        // Both sides are sorted, so the order of the lesson is free, but a missing or repeated
        // kind makes them differ.
        Assert.Equal(Enum.GetValues<TutorType>().Order(), steps.steps.Select(s => s.type).Order());
        // Recipe ids start at 1, so the last valid one equals the number of recipes.
        Assert.Empty(steps.Check(IOCollection.Contains, id => id >= 1 && id <= game.Main.io_collection.recipes.Length));
    }

    [Fact]
    public void A_fresh_island_starts_at_the_first_step_with_its_own_count()
    {
        using var game = FirstIsland();
        var tutor = game.Main.tutor!;
        Assert.Equal(0, tutor.current_state);
        game.SettlePanel();
        Assert.EndsWith(": 4", game.PanelText());
    }

    [Fact]
    public void Quitting_midway_keeps_the_step_and_its_count_and_the_next_visit_resumes_them()
    {
        using var first = FirstIsland();
        first.Player.backpack.Add(new IORef(ItemIds.Stone));
        first.Player.backpack.Add(new IORef(ItemIds.Stone));
        first.Ctx.App.Quit();
        // The saved value is what is left, not what is done: two stones off a count of 4 leave 2.
        Assert.Equal((0, 2), (StaticDataOf(first).tutor_state, StaticDataOf(first).tutor_value));

        using var again = first.Reopen();
        var tutor = again.Main.tutor!;
        Assert.Equal(0, tutor.current_state);
        Assert.Equal(2, tutor.Current!.count);
        again.SettlePanel();
        Assert.EndsWith(": 2", again.PanelText());

        // A stick counts as the stones did. The first takes the remaining 2 to 1, and the second
        // finishes the step.
        again.Player.backpack.Add(new IORef(ItemIds.Stick));
        Assert.Equal(0, tutor.current_state);
        again.Player.backpack.Add(new IORef(ItemIds.Stick));
        Assert.Equal(1, tutor.current_state);
        again.Ctx.App.Quit();
        // The second step has been reached but not begun, so its full count of 1 is saved.
        Assert.Equal((1, 1), (StaticDataOf(again).tutor_state, StaticDataOf(again).tutor_value));
    }

    [Fact]
    public void A_finished_lesson_is_saved_as_over_and_never_starts_again()
    {
        using var first = FirstIsland();
        var tutor = first.Main.tutor!;
        // The whole lesson, skipped by finishing each step as its events would.
        while (!tutor.Finished) tutor.Current!.FinishState();
        first.Ctx.App.Quit();
        // A finished lesson is saved as the index just past the last step.
        Assert.Equal(tutor.states.Count, StaticDataOf(first).tutor_state);

        using var again = first.Reopen();
        // The saved index points at no step, so the tutor is not started and its own index stays
        // at 0.
        Assert.False(again.Main.tutor!.Started);
        Assert.Equal(0, again.Main.tutor!.current_state);
    }

    /// <summary>
    /// The data is static and belongs to the game that is running, whichever fixture is passed in.
    /// </summary>
    private static LevelData StaticDataOf(GameFixture game) => StaticData.level_data!;
}
