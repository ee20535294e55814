using System.Text.Json;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using static Driftwood.Game.Persistence.LevelData;
using static Driftwood.Game.Persistence.LevelDataV2;

namespace Driftwood.Game.Tests.Persistence;

/// <summary>Records as a played island leaves them, and a structural comparison for what comes back.</summary>
internal static class SavedRecords
{
    /// <summary>
    /// The first form of an island after some play: a hand-placed chest (object 1) and a felled tree (object 2),
    /// an old built chest with contents, two felled trees, the player hurt and hungry, mid-tutorial.
    /// </summary>
    public static LevelData PlayedV1()
    {
        var chest = new DefaultInterractableObjectLevelData { id = 12, transform_index = 0 };
        var tree = new DefaultInterractableObjectLevelData { id = 3, transform_index = 1, destroyed = true };
        var builtChest = new InterractableObjectLevelData { id = 12, x = 4.5f, y = 0.25f, z = -7f };
        var data = new LevelData
        {
            list = { builtChest, new InterractableObjectLevelData { id = 30, x = 1, y = 2, z = 3 } },
            player_loot = { 5, 5, 9 },
            destroyed_trees = { 17, 42 },
            existing_objects_list = { chest, tree },
            player_position = new(10.5f, 0.5f, -3.25f),
            hp = 143.5f,
            hunger = 61f,
            tutor_state = 4,
            tutor_value = 2,
        };
        data.attached_loot.Add(new AttachedLootLevelData
        {
            object_save_id = builtChest,
            loot = new Loot { list = { 5, 9 }, max_size = 12, only_get = false },
        });
        data.existing_objects_attached_loot.Add(new AttachedLootLevelData
        {
            object_save_id = chest,
            loot = new Loot { list = { 7 }, max_size = 6, only_get = true },
        });
        return data;
    }

    /// <summary>
    /// The second form after some play: a campfire, a built chest holding a worn axe, a pickaxe on the ground at
    /// durability 37, a stone; a hand-placed chest; the backpack and the equipped axe.
    /// </summary>
    public static LevelDataV2 PlayedV2()
    {
        var campfire = Built(21, 3, 0, 4, float.PositiveInfinity);
        var chest = Built(12, -2, 0, 6.5f, float.PositiveInfinity);
        var pickaxe = Built(8, 1, 0.1f, 1, 37f);
        var stone = Built(2, 0, 0, 0, float.PositiveInfinity);
        var handPlacedChest = new DefaultInterractableObjectLevelData { id = 12, transform_index = 3 };
        var data = new LevelDataV2
        {
            list = { campfire, chest, pickaxe, stone },
            player_loot = { new IORef(5), new IORef(5), new IORef(7) { value = 80f }, new IORef(9) { data = "gift" } },
            eqiped_item = new IORef(7) { value = 37.5f },
            coins = 1234,
            date = "12/25/2026",
        };
        data.attached_loot.Add(new AttachedLootLevelDataV2
        {
            object_save_id = chest,
            loot = new LootV2 { list = { new IORef(7) { value = 12f }, new IORef(2) }, max_size = 12 },
        });
        data.existing_objects_attached_loot.Add(new AttachedLootLevelDataV2
        {
            object_save_id = handPlacedChest,
            loot = new LootV2 { list = { new IORef(4), new IORef(4) }, max_size = 6, only_get = true },
        });
        return data;
    }

    public static InterractableObjectLevelDataV2 Built(int id, float x, float y, float z, float durability)
        => new() { id = id, x = x, y = y, z = z, durability = durability };

    public static MenuData ThreeIslands()
    {
        var menu = new MenuData { HigestOpenedLevel = 3 };
        menu.SetLevelTag(2, "Underground");
        return menu;
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Every public field and property, nested, as text: two records with the same text hold the same data.</summary>
    public static string Dump(object record) => record.GetType().Name + JsonSerializer.Serialize(record, record.GetType(), Options);
}
