using System.Globalization;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Session;

namespace Driftwood.Game.Persistence;

// The running island, written into fresh records at the start of every save. The hand-placed objects' list and
// their containers' contents are carried over as they are: the live objects keep those entries current.
public static partial class StaticData
{
    private static void Capture(MainController main)
    {
        var keptObjects = level_data?.existing_objects_list ?? new List<LevelData.DefaultInterractableObjectLevelData>();
        var keptLoot = level_data_v2?.existing_objects_attached_loot ?? new List<LevelDataV2.AttachedLootLevelDataV2>();
        var old = level_data;
        var data = new LevelData();
        var data2 = new LevelDataV2();

        foreach (var io in IOCollection.AllInteractableObjectsOnScene)
        {
            if (!io.Alive()) continue;
            var entry = new LevelDataV2.InterractableObjectLevelDataV2
            {
                id = io.ID,
                position = io.transform.position,
                durability = io.is_equipable && io.equipable_info.has_durability ? io.equipable_info.durability : float.PositiveInfinity,
            };
            data2.list.Add(entry);
            if (io.is_container)
                data2.attached_loot.Add(new LevelDataV2.AttachedLootLevelDataV2 { object_save_id = entry, loot = io.loot_info });
        }

        var player = main.player;
        data2.player_loot = player.backpack.GetContainer();
        data.player_position = player.transform.position;
        data.destroyed_trees = TreeLoader.DestroyedTreesIDs;
        data.hp = player.hp.CurrentValue;
        data.hunger = player.hunger.CurrentValue;
        data.existing_objects_list = keptObjects;
        data2.existing_objects_attached_loot = keptLoot;

        // An island the tutorial never ran on keeps the progress it was read with.
        bool tutored = main.tutor is { Started: true };
        data.tutor_state = tutored ? main.tutor!.current_state : old?.tutor_state ?? 0;
        data.tutor_value = tutored ? main.tutor!.SavedCount : old?.tutor_value ?? -2;

        data2.coins = Coins;
        var held = player.EquipedItem;
        data2.eqiped_item = held == player.default_equiped_item || !held.Alive() ? new IORef(0) : new IORef(held);
        data2.date = Today().ToString("d", CultureInfo.CurrentCulture);

        level_data = data;
        level_data_v2 = data2;
    }
}
