using Driftwood.Game.Items;

namespace Driftwood.Game.Persistence;

/// <summary>
/// The second saved form of an island area, written beside <see cref="LevelData"/>: the built objects with
/// their durability, container contents as item references, the backpack, the equipped item, coins and the
/// date of the save.
/// </summary>
public sealed class LevelDataV2
{
    public List<InterractableObjectLevelDataV2> list = new();
    public List<AttachedLootLevelDataV2> attached_loot = new();
    /// <summary>Contents of the hand-placed containers, in the traversal order of the containers.</summary>
    public List<AttachedLootLevelDataV2> existing_objects_attached_loot = new();
    public List<IORef> player_loot = new();
    /// <summary>The equipped item, or none; id 0 is bare hands.</summary>
    public IORef? eqiped_item;
    public int coins;
    /// <summary>The local date of the save, as the device's short date text.</summary>
    public string date = "";

    /// <summary>A built object with the durability it had (+infinity for things that do not wear out).</summary>
    public sealed class InterractableObjectLevelDataV2 : LevelData.InterractableObjectLevelData
    {
        public float durability = float.PositiveInfinity;

        public InterractableObjectLevelDataV2() { }

        /// <summary>An entry of the first form, with the durability its item has now.</summary>
        public InterractableObjectLevelDataV2(LevelData.InterractableObjectLevelData old, float durability)
        {
            id = old.id;
            x = old.x;
            y = old.y;
            z = old.z;
            this.durability = durability;
        }
    }

    /// <summary>The contents of a container, held with the object record it belongs to (by reference).</summary>
    public sealed class AttachedLootLevelDataV2
    {
        public LevelData.InterractableObjectLevelData object_save_id;
        public LootV2 loot;

        public AttachedLootLevelDataV2() { }

        /// <summary>
        /// Contents of the first form: the same object record, and the bare ids turned into references without
        /// durability.
        /// </summary>
        public AttachedLootLevelDataV2(LevelData.AttachedLootLevelData old)
        {
            object_save_id = old.object_save_id;
            loot = new LootV2(old.loot);
        }
    }
}
