/*
 * Plays on a small test island, quits or saves, starts again on the same data folder and compares
 * what came back with what was left. Island lays out the starting world, All finds the objects
 * standing in it, and Store reads the prefs file directly when a test must see the stored records
 * and not the running game. StaticData holds the current area, the coins and a pending backpack
 * transfer outside any one scene, so tests that change the area set it back before saving.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Persistence;

/// <summary>Play, quit, start again on the same data folder: the island and the player come back as they were left.</summary>
public sealed class IslandRestoreTests
{
    /// <summary>
    /// A Vector2, so C.Y supplies the Z of the world positions built from it.
    /// </summary>
    private static readonly Vector2 C = TestIsland.Centre;

    /// <summary>The test island with two trees, a supply crate (hand-placed, take-only loot) and a wooden chest.</summary>
    private static GameFixture Island() => GameFixture.Start(island =>
    {
        island.Trees.Add(new PlacedObject { Id = ItemIds.OakTree, X = C.X - 8, Z = C.Y - 8 });
        island.Trees.Add(new PlacedObject { Id = ItemIds.PineTree, X = C.X - 8, Z = C.Y + 8 });
        island.Objects.Add(new PlacedObject { Id = ItemIds.SupplyCrate, X = C.X + 8, Z = C.Y - 8 });
        island.Objects.Add(new PlacedObject { Id = ItemIds.WoodenChest, X = C.X + 8, Z = C.Y + 8, Loot = [ItemIds.Stone, ItemIds.Log] });
    });

    /// <summary>
    /// Counts what stands in the world: the object must be alive, have a parent, and not sit under
    /// a player, which leaves out an equipped tool. The result is a list taken at the time of the
    /// call, so call it again after anything is built, destroyed or reloaded.
    /// </summary>
    private static List<InteractableObject> All(GameFixture game, int id)
        => game.Ctx.Scenes.FindObjectsOfType<InteractableObject>().Where(o => o.ID == id && o.gameObject.IsAlive && o.transform.parent is not null
                                                                                  && o.GetComponentInParent<Driftwood.Game.Player.PlayerScript>() is null).ToList();

    private static Prefs Store(GameFixture game) => new(Path.Combine(game.DataDir, Content.PrefsFileName));

    /// <summary>
    /// Changes one thing of each kind the save has to carry, notes the expected values, quits, and
    /// checks them in a second game. Hand-placed objects and built ones are both changed, because
    /// they come back by different routes: the first as changes to the island's own layout, the
    /// second as entries in the saved list.
    /// </summary>
    [Fact]
    public void Quitting_and_starting_again_brings_back_the_player_the_world_and_every_container()
    {
        using var first = Island();
        var player = first.Player;
        var oak = All(first, ItemIds.OakTree).Single();
        GameObject.Destroy(oak.gameObject);                                   // felled
        var crate = All(first, ItemIds.SupplyCrate).Single();
        // Taken before the removal, as the check after the restart expects exactly one less than
        // this.
        int crateHeld = crate.loot_info.list.Count;
        crate.loot_info.Remove(crate.loot_info.list[0]);                      // one item taken from the hand-placed crate
        var chest = All(first, ItemIds.WoodenChest).Single();
        chest.loot_info.list.Clear();                                         // the hand-placed chest emptied

        var spot = new Vector3(C.X + 3, TestIsland.Ground, C.Y);
        IOCollection.Build(ItemIds.Campfire, spot);
        var built = IOCollection.Build(ItemIds.WoodenChest, spot + new Vector3(0, 0, 3));
        // Whatever the template put in the chest is cleared, so the check after loading can demand
        // the ingot and nothing else.
        built.loot_info.list.Clear();
        built.loot_info.Add(new IORef(ItemIds.IronIngot));
        // The value of the reference becomes the durability of the built object; 37 must come back
        // as 37 and not as the template's figure.
        IOCollection.Build(new IORef(ItemIds.StonePickaxe) { value = 37 }, spot + new Vector3(0, 0, -3));
        IOCollection.Build(ItemIds.Stone, spot + new Vector3(2, 0, -3));

        player.backpack.Add(new IORef(ItemIds.Log));
        player.backpack.Add(new IORef(ItemIds.StoneAxe) { value = 12 });
        player.EquipedItem = IOCollection.Create(new IORef(ItemIds.IronAxe) { value = 55.5f });
        player.hp.SetCurrentValue(123);
        player.hunger.SetCurrentValue(77);
        StaticData.Coins = 9;
        first.Main.total_xp = 140;
        player.transform.position = new Vector3(C.X + 1, TestIsland.Ground, C.Y + 2);
        first.Step(0.5f);
        // Read after the step, since the step may move the player from the spot just set; the
        // place to restore is where the player stood when the game quit.
        var stood = player.transform.position;
        first.Ctx.App.Quit();

        using var again = first.Reopen();
        var p = again.Player;
        Assert.True(Vector3.Distance(stood, p.transform.position) < 0.01f, $"{p.transform.position} is not {stood}");
        Assert.Equal(123, p.hp.CurrentValue);
        Assert.Equal(77, p.hunger.CurrentValue);
        Assert.Equal(9, StaticData.Coins);
        Assert.Equal(140, again.Main.total_xp);
        Assert.Equal(ItemIds.IronAxe, p.EquipedItem.ID);
        Assert.Equal(55.5f, p.EquipedItem.equipable_info.durability);
        // Both sides are sorted, so the contents and the axe's value of 12 are checked but not the
        // order in the backpack.
        Assert.Equal(new[] { new IORef(ItemIds.Log), new IORef(ItemIds.StoneAxe) { value = 12 } }.Order(),
            p.backpack.GetContainer().Order());

        again.Step(0.1f);
        Assert.Empty(All(again, ItemIds.OakTree));                            // cut stays cut
        Assert.Single(All(again, ItemIds.PineTree));
        Assert.Equal(crateHeld - 1, All(again, ItemIds.SupplyCrate).Single().loot_info.list.Count);
        var chests = All(again, ItemIds.WoodenChest);
        // One is the hand-placed chest, which must stay empty and not be refilled with its stone
        // and log; the other is the built one with the ingot.
        Assert.Equal(2, chests.Count);
        Assert.Contains(chests, c => c.loot_info.list.Count == 0);
        Assert.Contains(chests, c => c.loot_info.list.SequenceEqual([new IORef(ItemIds.IronIngot)]));
        Assert.Single(All(again, ItemIds.Campfire));
        Assert.Equal(37f, All(again, ItemIds.StonePickaxe).Single().equipable_info.durability);
        Assert.True(Vector3.Distance(spot, All(again, ItemIds.Campfire).Single().transform.position) < 0.01f);

        var saved = PlayerPrefsSerializer.LoadPrefData<LevelDataV2>(Store(again), "Level9Data2")!;
        // Stone has no durability to wear down, and the record stores that as positive infinity.
        // The Single calls below also show that only the built chest is in this list, as the
        // hand-placed one would make a second match.
        Assert.Equal(float.PositiveInfinity, saved.list.Single(e => e.id == ItemIds.Stone).durability);
        // A built chest's contents are the very entry it was saved as, after a load too.
        var chestEntry = saved.list.Single(e => e.id == ItemIds.WoodenChest);
        Assert.Same(chestEntry, saved.attached_loot.Single().object_save_id);
    }

    /// <summary>
    /// A key is put together as Level, the area number, the tag and then the name: area 2 with
    /// Underground and Data2 gives Level2UndergroundData2. An empty tag or name simply adds
    /// nothing.
    /// </summary>
    [Fact]
    public void Each_area_has_its_own_keys_and_a_fresh_install_reads_nothing_old()
    {
        using var game = Island();
        Assert.Equal("Level9Data", StaticData.GetLevelKey("Data", ""));
        StaticData.LevelID = 2;
        Assert.Equal("Level2UndergroundData2", StaticData.GetLevelKey("Data2", "Underground"));
        Assert.Equal("Level2Underground", StaticData.GetLevelKey("", "Underground"));
        // Quit saves under the current area, so the number must be 9 again for the Level9 keys
        // checked below to be written.
        StaticData.LevelID = 9;

        game.Ctx.App.Quit();
        var prefs = Store(game);
        Assert.Equal(2, prefs.GetInt("version"));
        // The area is written in both record forms, under Data and Data2, next to the menu record
        // shared by the islands. The bare Data key belongs to the first format and must not
        // appear.
        Assert.True(prefs.HasKey("Level9Data") && prefs.HasKey("Level9Data2") && prefs.HasKey("MenuData"));
        Assert.False(prefs.HasKey("Data"));
        var menu = PlayerPrefsSerializer.LoadPrefData<MenuData>(prefs, "MenuData")!;
        Assert.Equal(9, menu.HigestOpenedLevel);
        Assert.Equal("", menu.GetLevelTag(9));
    }

    /// <summary>
    /// Writes a version 1 save by hand, with one record under the bare Data key, then starts the
    /// game on it. The old form stores loot as plain item ids, so durability has to be filled in
    /// from the item templates during the upgrade.
    /// </summary>
    [Fact]
    public void A_save_of_the_first_format_is_read_from_its_single_key_and_upgraded_with_its_built_chest_full()
    {
        using var seed = Island();
        var old = new LevelData { player_position = new Vector3(C.X + 2, TestIsland.Ground, C.Y + 2), hp = 150 };
        // The same entry object goes into the object list and into attached_loot below. That
        // shared reference is what ties the coal to this chest; an equal copy would not.
        var chestEntry = new LevelData.InterractableObjectLevelData { id = ItemIds.WoodenChest, position = new Vector3(C.X + 4, TestIsland.Ground, C.Y) };
        old.list.Add(chestEntry);
        var axe = new LevelData.InterractableObjectLevelData { id = ItemIds.StoneAxe, position = new Vector3(C.X - 4, TestIsland.Ground, C.Y) };
        old.list.Add(axe);
        old.attached_loot.Add(new LevelData.AttachedLootLevelData { object_save_id = chestEntry, loot = new Loot { list = [ItemIds.Coal, ItemIds.Coal], max_size = 12 } });
        old.player_loot.Add(ItemIds.StonePickaxe);
        var prefs = Store(seed);
        // Marks the store as the first format, which is what leads the loader to the single Data
        // key.
        prefs.SetInt("version", 1);
        PlayerPrefsSerializer.SavePrefData(prefs, "Data", old);
        prefs.Save();

        using var game = seed.Reopen();
        Assert.Equal(150, game.Player.hp.CurrentValue);
        // The old record knows only the pickaxe's id, so the expected value is the template's full
        // durability.
        var template = IOCollection.GetInfo(ItemIds.StonePickaxe).equipable_info.durability;
        Assert.Equal([new IORef(ItemIds.StonePickaxe) { value = template }], game.Player.backpack.GetContainer());
        game.Step(0.1f);
        // The island also has a hand-placed chest at +8, +8, so the built one is picked out by its
        // saved position.
        var chest = All(game, ItemIds.WoodenChest).Single(c => Vector3.Distance(c.transform.position, chestEntry.position) < 0.01f);
        Assert.Equal([new IORef(ItemIds.Coal), new IORef(ItemIds.Coal)], chest.loot_info.list);
        Assert.Equal(IOCollection.GetInfo(ItemIds.StoneAxe).equipable_info.durability,
            All(game, ItemIds.StoneAxe).Single().equipable_info.durability);

        game.Ctx.App.Quit();
        // The upgrade is complete once the game has saved: the stored version goes from 1 to 2.
        Assert.Equal(2, Store(game).GetInt("version"));
    }

    /// <summary>
    /// The saved backpack and the carried one are made to differ on purpose. The record holds a
    /// rope, the player an axe and coal, so a rope after the load would mean the record had won
    /// over the transfer.
    /// </summary>
    [Fact]
    public void Walking_into_a_cave_carries_the_backpack_in_and_the_areas_own_backpack_stays_behind()
    {
        using var game = Island();
        game.Player.backpack.Add(new IORef(ItemIds.Rope));
        StaticData.Save();                                          // the area's own record holds the rope
        game.Player.backpack.Remove(new IORef(ItemIds.Rope));
        game.Player.backpack.Add(new IORef(ItemIds.IronAxe) { value = 3 });
        game.Player.backpack.Add(new IORef(ItemIds.Coal));
        // Puts the backpack into StaticData, where it outlives the scene. It must come after the
        // last backpack change and before the load.
        StaticData.TranferBackpack("Underground");

        // The next area comes up with a new game scene; here the same island stands in for the cave.
        var before = game.Main;
        game.Ctx.Scenes.LoadScene(game.Island.SceneName);
        // The old controller may still be there while the scene loads, so the wait asks for a
        // different instance as well as a loaded Game scene. The limit of 600 turns a load that
        // never ends into a failure.
        Assert.True(game.RunUntil(() => Driftwood.Game.Session.MainController.Instance is { } m && m != before && game.Ctx.Scenes.IsLoaded("Game"), 600));

        Assert.Equal(new[] { new IORef(ItemIds.IronAxe) { value = 3 }, new IORef(ItemIds.Coal) }.Order(),
            game.Player.backpack.GetContainer().Order());
        // The transfer is used up on arrival: both the flag and the carried list are cleared, so a
        // later load falls back on the saved record.
        Assert.False(StaticData.transfer);
        Assert.Null(StaticData.backpack_transfer);
    }

    [Fact]
    public void A_hand_placed_container_the_save_does_not_know_keeps_what_its_template_gives_it()
    {
        using var first = GameFixture.Start(island =>
            island.Objects.Add(new PlacedObject { Id = ItemIds.WoodenChest, X = C.X + 8, Z = C.Y + 8, Loot = [ItemIds.Stone] }));
        first.Ctx.App.Quit();

        // The island gains a crate after the save (an update of the game): it is kept, with its contents.
        var file = Path.Combine(first.DataDir, first.Island.SceneName + ".json");
        // Added after the quit and before Reopen, so the second game finds a layout with one
        // object more than its save. The crate has no Loot of its own, which leaves the template
        // to fill it.
        first.Island.Objects.Add(new PlacedObject { Id = ItemIds.SupplyCrate, X = C.X - 8, Z = C.Y + 8 });
        using var again = first.Reopen();
        again.Step(0.1f);
        var crate = All(again, ItemIds.SupplyCrate).Single();
        Assert.NotEmpty(crate.loot_info.list);
        // The chest the save does know still holds its one stone, so the newcomer has not shifted
        // the saved contents onto the wrong object.
        Assert.Equal([new IORef(ItemIds.Stone)], All(again, ItemIds.WoodenChest).Single().loot_info.list);
        Assert.True(File.Exists(file));
    }
}
