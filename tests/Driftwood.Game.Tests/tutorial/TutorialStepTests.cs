/*
 * Raises game events such as picking, building, crafting, equipping and sleeping, and checks how
 * lessons of one or two steps answer. TutorialKit.Start turns the steps into JSON, registers them
 * before the game begins and boots an island of level 1 unless told otherwise. Counts and the step
 * index change as soon as the event is raised, while messages pass through the panel's queue, so
 * texts are read after it has settled or time has run. A closing Sleep step in many lessons lets
 * the tested step finish without ending the lesson.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.Tutorial;
using Driftwood.Game.World;
using static Driftwood.Game.Tests.Tutorial.TutorialKit;

namespace Driftwood.Game.Tests.Tutorial;

/// <summary>The steps of the lesson counting the game's own events, one step at a time.</summary>
public class TutorialStepTests
{
    /// <summary>
    /// Places the sticks two cells apart in a row, at X 20 and 22 for n = 2, on the dry part of the
    /// island.
    /// </summary>
    private static void AddSticks(IslandData island, int n)
    {
        for (int i = 0; i < n; i++) island.Objects.Add(new PlacedObject { Id = ItemIds.Stick, X = 20 + 2 * i, Z = 20 });
    }

    [Fact]
    public void A_pick_step_counts_down_only_its_item_shows_the_count_and_hands_over_after_Completed()
    {
        using var game = Start(Steps((TutorType.Pick, ItemIds.Stick, 3, "Pick up 3 sticks"), (TutorType.Sleep, 0, 1, "Sleep now")));
        var tutor = game.Tutor();
        var backpack = game.Player.backpack;
        game.SettlePanel();
        Assert.Equal("Pick up 3 sticks", game.PanelText());

        backpack.Add(new IORef(ItemIds.Stone));
        Assert.Equal(3, tutor.Current!.count);
        backpack.Add(new IORef(ItemIds.Stick));
        game.SettlePanel();
        Assert.Equal(2, tutor.Current!.count);
        // The number in the message is replaced by the count left, so "3 sticks" has become "2
        // sticks".
        Assert.Equal("Pick up 2 sticks", game.PanelText());

        backpack.Add(new IORef(ItemIds.Stick));
        backpack.Add(new IORef(ItemIds.Stick));
        // The step has changed already, although the panel still has its messages to play.
        Assert.Equal(1, tutor.current_state);
        var seen = new List<string>();
        game.RunUntil(() =>
        {
            // Runs with each check of the condition and adds a text only when it differs from the
            // last one, so the list holds the messages in the order they appeared.
            if (seen.LastOrDefault() != game.PanelText()) seen.Add(game.PanelText());
            return !tutor.messager!.InAction && !tutor.messager.InQueue;
        }, 60 * 60);
        Assert.Contains("Completed!", seen);
        // IndexOf gives -1 for a missing text, which would pass as the smaller index, so the
        // Contains above has to come first.
        Assert.True(seen.IndexOf("Completed!") < seen.IndexOf("Sleep now"));
        Assert.Equal("Sleep now", game.PanelText());

        // The finished step no longer listens.
        backpack.Add(new IORef(ItemIds.Stick));
        Assert.Equal(1, tutor.current_state);
    }

    public static TheoryData<TutorType, int, bool> Wildcards => new()
    {
        // type, item_to_complete, whether an event of another id counts
        { TutorType.Pick, 0, true },
        { TutorType.Pick, -1, true },
        { TutorType.Pick, ItemIds.Log, false },
        { TutorType.Build, 0, false },
        { TutorType.Build, ItemIds.Campfire, false },
    };

    [Theory, MemberData(nameof(Wildcards))]
    public void Zero_or_less_is_any_id_except_for_build_and_craft_steps(TutorType type, int item, bool counts)
    {
        using var game = Start(Steps((type, item, 2, "Do it 2 times"), (TutorType.Sleep, 0, 1, "Sleep")));
        var step = game.Tutor().Current!;
        // Both events use an id that none of the rows name, so the count drops from 2 to 1 only
        // where the step accepts any id.
        if (type == TutorType.Pick) game.Player.backpack.Add(new IORef(ItemIds.Stone));
        else IOCollection.Build(ItemIds.WoodenChest, new Vector3(26, 1, 24));
        Assert.Equal(counts ? 1 : 2, step.count);
    }

    [Fact]
    public void A_build_step_counts_only_the_exact_building()
    {
        using var game = Start(Steps((TutorType.Build, ItemIds.Campfire, 2, "Build 2 fires"), (TutorType.Sleep, 0, 1, "Sleep")));
        var step = game.Tutor().Current!;
        // The log is a different building and leaves the count at 2; the first campfire takes it
        // to 1 and the second ends the step.
        IOCollection.Build(ItemIds.Log, new Vector3(26, 1, 24));
        IOCollection.Build(ItemIds.Campfire, new Vector3(27, 1, 24));
        Assert.Equal(1, step.count);
        IOCollection.Build(ItemIds.Campfire, new Vector3(28, 1, 24));
        Assert.Equal(1, game.Tutor().current_state);
    }

    [Fact]
    public void A_craft_step_counts_its_recipe_and_bubbles_its_card_only_while_the_window_is_open()
    {
        // For a craft step the item field holds a recipe id, the same 1 by which the card is
        // looked up below.
        using var game = Start(Steps((TutorType.Craft, 1, 1, "Craft 1 axe"), (TutorType.Sleep, 0, 1, "Sleep")));
        var menu = game.Main.craft_menu;
        var backpack = game.Player.backpack;
        // Emptied first, so the crafting below uses just the two sticks, two stones and one fibre
        // added next.
        backpack.Remove(backpack.GetContainer().ToArray());
        foreach (int id in new[] { ItemIds.Stick, ItemIds.Stick, ItemIds.Stone, ItemIds.Stone, ItemIds.Fibre }) backpack.Add(new IORef(id));
        Assert.Empty(game.Ctx.Scenes.FindObjectsOfType<BubbleHighlight>());

        menu.ShowDefaultCraftMenu();
        game.Step(1f);
        var card = menu.GetCardWithRecipeID(1)!;
        Assert.NotNull(card.GetComponent<BubbleHighlight>());
        menu.Close();
        // The bubble is gone from the card a frame after the window closes.
        game.Frame();
        Assert.Null(card.GetComponent<BubbleHighlight>());

        menu.ShowDefaultCraftMenu();
        game.Step(1f);
        // The card is looked up again after the window has been reopened, instead of reusing the
        // earlier reference.
        menu.GetCardWithRecipeID(1)!.OnCraft();
        Assert.Equal(1, game.Tutor().current_state);
        game.Frame();
        // Passes whether the card has gone or is still there without its bubble.
        Assert.Null(menu.GetCardWithRecipeID(1)?.GetComponent<BubbleHighlight>());
    }

    [Fact]
    public void An_equip_step_lights_the_slots_holding_its_item_and_counts_the_equip()
    {
        using var game = Start(Steps((TutorType.Eqip, ItemIds.StoneAxe, 1, "Equip 1 axe"), (TutorType.Sleep, 0, 1, "Sleep")));
        var backpack = game.Player.backpack;
        backpack.Remove(backpack.GetContainer().ToArray());
        backpack.Add(new IORef(ItemIds.Stone));
        backpack.Add(new IORef(ItemIds.StoneAxe));
        game.Frame();
        // Counts slots and not bubbles, inactive ones included; the stone's slot must stay unlit.
        var lit = backpack.GetContainerSlots().Where(s => s.GetComponentsInChildren<BubbleHighlight>(true).Count > 0).ToList();
        Assert.Single(lit);
        Assert.Equal(ItemIds.StoneAxe, lit[0].io!.Value.id);

        // The axe is created here and not taken from the lit slot, so the step goes by the item's
        // id.
        game.Player.EquipedItem = IOCollection.Create(ItemIds.StoneAxe);
        Assert.Equal(1, game.Tutor().current_state);
        game.Frame();
        Assert.Empty(backpack.GetComponentsInChildren<BubbleHighlight>(true));
    }

    [Fact]
    public void A_pick_step_outlines_every_object_of_its_item_also_new_ones_and_lets_go_when_done()
    {
        using var game = Start(Steps((TutorType.Pick, ItemIds.Stick, 1, "Pick 1 stick"), (TutorType.Sleep, 0, 1, "Sleep")), i => AddSticks(i, 2));
        // Checks colour and item id together, so a highlight of another colour or on another kind
        // of object is not counted.
        static int Outlined(GameFixture g) => g.Ctx.Scenes.FindObjectsOfType<HighlightScript>()
            .Count(h => h.my_color == ObjectHighlight.OutlineColor && h.GetComponent<InteractableObject>()?.ID == ItemIds.Stick);
        Assert.Equal(2, Outlined(game));
        // The new stick is outlined as soon as it is built, without a frame in between.
        IOCollection.Build(ItemIds.Stick, new Vector3(30, 1, 30));
        Assert.Equal(3, Outlined(game));

        // This adds to the backpack without taking a stick off the ground. All three objects
        // remain, so a count of 0 means that their outlines were removed.
        game.Player.backpack.Add(new IORef(ItemIds.Stick));
        game.Frame();
        Assert.Equal(0, Outlined(game));
    }

    [Fact]
    public void A_sleep_step_finishes_on_the_first_sleep_whatever_its_count()
    {
        using var game = Start(Steps((TutorType.Sleep, 0, 5, "Sleep 5 times")));
        // One sleep finishes a step with a count of 5. As it is the only step, the lesson ends
        // too, and the tutor's object is switched off.
        game.Main.Sleep();
        Assert.True(game.RunUntil(() => game.Tutor().Finished, 60 * 10));
        Assert.False(game.Tutor().gameObject.activeSelf);
    }

    [Fact]
    public void A_kill_step_sends_a_small_weak_wolf_from_behind_that_always_finds_the_player()
    {
        using var game = Start(Steps((TutorType.Kill, 0, 1, "Beat 1 wolf"), (TutorType.Sleep, 0, 1, "Sleep")));
        var wolf = game.Tutor().Current!.Wolf!;
        var player = game.Player.transform.position;
        // Behind means 10 units lower in Z, give or take half a unit for the wolf's placing.
        Assert.Equal(player.Z - 10f, wolf.transform.position.Z, 0.5f);
        // No distance exceeds infinity, so the wolf finds the player from anywhere.
        Assert.Equal(float.PositiveInfinity, wolf.target_find_distance);
        Assert.Equal((2f, 5f, 5f), (wolf.attack_damage, wolf.max_hp, wolf.current_hp));
        Assert.Equal("Small wolf", wolf.Name);
        Assert.True(wolf.Visible);
    }

    [Fact]
    public void Progress_text_is_left_alone_when_the_english_message_lacks_the_count()
    {
        using var game = Start(Steps((TutorType.Pick, 0, 3, "Pick up some things"), (TutorType.Sleep, 0, 1, "Sleep")));
        game.SettlePanel();
        game.Player.backpack.Add(new IORef(ItemIds.Stone));
        game.Step(3f);
        // The message holds no "3" to replace, so the text stays as it is while the count still
        // falls to 2.
        Assert.Equal("Pick up some things", game.PanelText());
        Assert.Equal(2, game.Tutor().Current!.count);
    }

    [Fact]
    public void The_last_step_plays_the_farewell_and_the_panel_ends_hidden()
    {
        using var game = Start(Steps((TutorType.Pick, 0, 1, "Pick 1 thing")));
        var tutor = game.Tutor();
        game.Player.backpack.Add(new IORef(ItemIds.Stone));
        // The lesson counts as finished at once, while the farewell is still to be played, which
        // is why the panel is followed to its end below.
        Assert.True(tutor.Finished);
        var seen = new HashSet<string>();
        game.RunUntil(() => { seen.Add(game.PanelText()); return !tutor.messager!.InAction && !tutor.messager.InQueue; }, 60 * 60);
        Assert.Contains("Tutorial completed!", seen);
        // The last text stays on the label after the panel has faded out, so it can be read at an
        // alpha of 0.
        Assert.Equal("Survive at island! Good luck!", game.PanelText());
        Assert.Equal(0f, tutor.messager!.group!.alpha);
    }

    [Fact]
    public void Messages_are_in_chinese_for_a_chinese_player()
    {
        using var game = Start(Steps((TutorType.Pick, 0, 2, "Pick 2 things"), (TutorType.Sleep, 0, 1, "Sleep")), chinese: true);
        game.SettlePanel();
        Assert.Equal("中 Pick 2 things", game.PanelText());
        game.Player.backpack.Add(new IORef(ItemIds.Stone));
        game.SettlePanel();
        // The count is replaced in the Chinese message as well. Only the number changes, hence "1
        // things".
        Assert.Equal("中 Pick 1 things", game.PanelText());
    }

    [Fact]
    public void A_cave_of_the_first_island_does_not_start_the_lesson_over()
    {
        // The level is still 1, so it is the tag alone that keeps the lesson from starting.
        using var game = Start(Steps((TutorType.Pick, 0, 1, "Pick 1 thing")), i => i.Tag = "Underground");
        Assert.False(game.Tutor().Started);
    }

    [Fact]
    public void No_other_island_starts_the_tutorial()
    {
        using var game = Start(Steps((TutorType.Pick, 0, 1, "Pick 1 thing")), level: 9);
        Assert.False(game.Tutor().Started);
        // An event that would finish the only step must do nothing here, as the tutor was not
        // started.
        game.Player.backpack.Add(new IORef(ItemIds.Stone));
        Assert.Equal(0, game.Tutor().current_state);
        Assert.False(game.Tutor().messager!.gameObject.activeSelf);
    }
}
