using System.Numerics;
using Driftwood.Game.Items;

namespace Driftwood.Game.Persistence;

/// <summary>
/// The first saved form of an island area. The hand-placed objects, the felled trees, the player's place,
/// health and hunger and the tutorial's progress are still kept here; the built objects, their contents and
/// the backpack of this form are only read to upgrade an old save.
/// </summary>
public sealed class LevelData
{
    public List<InterractableObjectLevelData> list = new();
    public List<AttachedLootLevelData> attached_loot = new();
    public List<int> player_loot = new();
    public List<int> destroyed_trees = new();
    public List<DefaultInterractableObjectLevelData> existing_objects_list = new();
    public List<AttachedLootLevelData> existing_objects_attached_loot = new();
    public float x, y, z;
    public float hp = DefaultValues.DefaultHP;
    public float hunger = DefaultValues.DefaultHunger;
    public int tutor_state;
    /// <summary>Progress count of the tutorial state; −2 lets the state's own count apply.</summary>
    public int tutor_value = -2;

    public Vector3 player_position
    {
        get => new(x, y, z);
        set => (x, y, z) = (value.X, value.Y, value.Z);
    }

    /// <summary>A built object: its item id and where it stands.</summary>
    public class InterractableObjectLevelData
    {
        public int id;
        public float x, y, z;

        public Vector3 position
        {
            get => new(x, y, z);
            set => (x, y, z) = (value.X, value.Y, value.Z);
        }
    }

    /// <summary>A hand-placed object, matched to the scene by its place in the traversal order.</summary>
    public sealed class DefaultInterractableObjectLevelData : InterractableObjectLevelData
    {
        public int transform_index;
        public bool destroyed;
    }

    /// <summary>The contents of a container; the entry is the very object record the container was saved as.</summary>
    public sealed class AttachedLootLevelData
    {
        public InterractableObjectLevelData object_save_id;
        public Loot loot;
    }
}
