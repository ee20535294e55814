using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.Session;

// Rebuilding the island area from its records when the game scene starts: the player's place, health, hunger,
// held item and backpack, the hand-placed objects that are gone removed again, the built ones rebuilt, and every
// container given its contents back.
public sealed partial class MainController
{
    /// <summary>Restores the island area of <see cref="StaticData.LevelID"/> and <see cref="StaticData.LevelTag"/>.</summary>
    public void LoadLevel()
    {
        StaticData.Load();
        // Arriving from another area: the carried backpack (with the held item in it) replaces this area's own.
        bool arriving = StaticData.transfer;
        var data = StaticData.level_data;
        if (data is not null)
        {
            var data2 = StaticData.level_data_v2;
            if (data2 is null)
            {
                data2 = new LevelDataV2();
                UpgradeToV2(data, data2);
                StaticData.level_data_v2 = data2;
            }

            player.transform.position = data.player_position;
            if (player.agent.enabled) player.agent.Warp(data.player_position);
            player.hp.SetCurrentValue(data.hp);
            player.hunger.SetCurrentValue(data.hunger);
            player.UpdateHpPopup();

            if (!arriving && data2.eqiped_item is { id: not 0 } held && held.id <= IOCollection.Count)
                player.EquipedItem = IOCollection.Create(held);

            StaticData.Coins = data2.coins;
            total_xp = StaticData.XPOnStart;

            if (default_content_parent.Alive())
            {
                int objects = 0, containers = 0;
                DestroyDestroyedObjectsRecursivly(default_content_parent!, data, data2, ref objects, ref containers);
            }
            RebuildBuiltObjects(data2);

            FillBackpack(arriving ? StaticData.backpack_transfer ?? new List<IORef>() : data2.player_loot);
        }
        else
        {
            data = new LevelData { player_position = player.transform.position };
            var data2 = new LevelDataV2();
            if (default_content_parent.Alive()) FillDefaultLevelDataRecursivly(default_content_parent!, data, data2);
            StaticData.level_data = data;
            StaticData.level_data_v2 = data2;
            total_xp = StaticData.XPOnStart;
            if (arriving) FillBackpack(StaticData.backpack_transfer ?? new List<IORef>());
        }
        if (arriving) SceneChange.TakeHeldItem(player);
    }

    /// <summary>The backpack gets new references of the stored ids and values (the data text is not carried); a pending transfer is used up.</summary>
    private void FillBackpack(List<IORef> items)
    {
        // Copied first: the transfer may be this very backpack's list.
        var refs = items.Where(r => r.id >= 1 && r.id <= IOCollection.Count).Select(r => new IORef(r.id) { value = r.value }).ToList();
        foreach (var r in refs)
            if (!player.backpack.Add(r))
                Debug.LogWarning($"item {r.id} did not fit in the backpack when the island was restored");
        StaticData.transfer = false;
        StaticData.backpack_transfer = null;
    }

    private static void RebuildBuiltObjects(LevelDataV2 data2)
    {
        foreach (var entry in data2.list)
        {
            if (entry.id < 1 || entry.id > IOCollection.Count)
            {
                Debug.LogWarning($"a saved object of item {entry.id} is not in the catalogue; left out");
                continue;
            }
            var io = IOCollection.Build(new IORef(entry.id) { value = entry.durability }, entry.position);
            if (!io.is_container) continue;
            var loot = data2.attached_loot.FirstOrDefault(a => ReferenceEquals(a.object_save_id, entry));
            if (loot?.loot is not null) io.loot_info = loot.loot;
        }
    }

    /// <summary>
    /// First visit: an entry per hand-placed object in traversal order, flagged when the object is destroyed, and
    /// each container's own loot shared with its entry.
    /// </summary>
    public void FillDefaultLevelDataRecursivly(Transform parent, LevelData data, LevelDataV2 data2)
    {
        foreach (var io in HandPlaced(parent))
        {
            var entry = new LevelData.DefaultInterractableObjectLevelData { id = io.ID, transform_index = data.existing_objects_list.Count };
            data.existing_objects_list.Add(entry);
            WatchDestroyed(io, entry);
            if (io.is_container)
                data2.existing_objects_attached_loot.Add(new LevelDataV2.AttachedLootLevelDataV2 { object_save_id = entry, loot = io.loot_info });
        }
    }

    /// <summary>
    /// Later visits: each hand-placed object is matched to its entry by its place in the traversal; one that was
    /// destroyed goes again, a container takes the stored contents as its own.
    /// </summary>
    public void DestroyDestroyedObjectsRecursivly(Transform parent, LevelData data, LevelDataV2 data2, ref int objects, ref int containers)
    {
        foreach (var io in HandPlaced(parent))
        {
            var list = data.existing_objects_list;
            if (objects >= list.Count)
            {
                // The island has more objects than when it was saved: a new entry, and the object stays.
                list.Add(new LevelData.DefaultInterractableObjectLevelData { position = io.transform.position });
            }
            var entry = list[objects];
            WatchDestroyed(io, entry);
            if (entry.destroyed)
            {
                GameObject.Destroy(io.gameObject);
            }
            else if (io.is_container)
            {
                var stored = data2.existing_objects_attached_loot;
                if (containers < stored.Count && stored[containers].loot is { } loot) io.loot_info = loot;
                else
                {
                    // A container the save does not know keeps what its template gives it, and is recorded from now on.
                    while (stored.Count < containers) stored.Add(new LevelDataV2.AttachedLootLevelDataV2 { object_save_id = entry, loot = new LootV2() });
                    if (containers >= stored.Count) stored.Add(new LevelDataV2.AttachedLootLevelDataV2 { object_save_id = entry, loot = io.loot_info });
                }
            }
            if (io.is_container) containers++;
            objects++;
        }
    }

    /// <summary>
    /// Fills the second record from the first: built objects and backpack ids get the catalogue's durability, and
    /// container contents become references. Built containers are matched to their contents by the new entry, so
    /// an old save's chest keeps what it held.
    /// </summary>
    public static void UpgradeToV2(LevelData data, LevelDataV2 data2)
    {
        var byOld = new Dictionary<LevelData.InterractableObjectLevelData, LevelDataV2.InterractableObjectLevelDataV2>(ReferenceEqualityComparer.Instance);
        foreach (var old in data.list)
        {
            var entry = new LevelDataV2.InterractableObjectLevelDataV2(old, TemplateDurability(old.id));
            data2.list.Add(entry);
            byOld[old] = entry;
        }
        foreach (var old in data.attached_loot)
        {
            var loot = new LevelDataV2.AttachedLootLevelDataV2(old);
            if (old.object_save_id is { } o && byOld.TryGetValue(o, out var entry)) loot.object_save_id = entry;
            data2.attached_loot.Add(loot);
        }
        foreach (var old in data.existing_objects_attached_loot)
            data2.existing_objects_attached_loot.Add(new LevelDataV2.AttachedLootLevelDataV2(old));
        foreach (int id in data.player_loot)
            data2.player_loot.Add(new IORef(id) { value = TemplateDurability(id) });
    }

    private static float TemplateDurability(int id)
    {
        if (id < 1 || id > IOCollection.Count) return float.PositiveInfinity;
        var template = IOCollection.GetInfo(id);
        return template.is_equipable ? template.equipable_info.durability : float.PositiveInfinity;
    }

    private static void WatchDestroyed(InteractableObject io, LevelData.DefaultInterractableObjectLevelData entry)
    {
        io.OnDestroyed += gone =>
        {
            // The island going away takes every object with it; only what went in play is recorded.
            if (gone.gameObject.scene is { isUnloading: true }) return;
            entry.destroyed = true;
        };
    }

    /// <summary>
    /// The hand-placed objects under <paramref name="parent"/> in the saved game's order: depth first in child order;
    /// an object with an interactable is an entry (its own children are not visited), another is descended into.
    /// </summary>
    private static IEnumerable<InteractableObject> HandPlaced(Transform parent)
    {
        var found = new List<InteractableObject>();
        Walk(parent, found);
        return found;

        static void Walk(Transform t, List<InteractableObject> found)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GetComponent<InteractableObject>() is { } io) found.Add(io);
                else Walk(child, found);
            }
        }
    }
}
