/*
 * Checks the byte format of the saved records: what is written comes back equal, shared objects
 * stay shared, and the .NET decoder for the same format can read the result. Records supplies the
 * cases for the round trip, and SavedRecords.Dump turns a record into something that can be
 * compared by content. Identity is tested apart from content, because container contents refer to
 * their object by reference and a dump alone may not show a lost link.
 */
using System.Formats.Nrbf;
using System.Reflection;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using static Driftwood.Game.Persistence.LevelData;
using static Driftwood.Game.Persistence.LevelDataV2;

namespace Driftwood.Game.Tests.Persistence;

public class RecordRoundTripTests
{
    /// <summary>
    /// The cases run from fresh and played records to single nested parts, each of which must also
    /// work as the root of a text. New saved record types belong here too.
    /// </summary>
    public static TheoryData<string, object> Records()
    {
        var withGaps = new LevelData();
        withGaps.list.Add(new InterractableObjectLevelData { id = 1 });
        withGaps.list.Add(null!);
        // Together with the null before it this makes a run of 301 missing entries, more than the
        // 255 a one-byte count can hold. The entry with id 2 behind the run would land in the
        // wrong place if the count were off.
        withGaps.list.AddRange(Enumerable.Repeat<InterractableObjectLevelData>(null!, 300));
        withGaps.list.Add(new InterractableObjectLevelData { id = 2 });

        var many = new LevelDataV2();
        for (int i = 0; i < 1000; i++)
        {
            // Ids run from 1 to 40 and start over, so i = 41 gives id 2. Every third object has a
            // finite durability: i = 9 gives 9, i = 10 gives infinity.
            var o = SavedRecords.Built(i % 40 + 1, i, 0, -i, i % 3 == 0 ? i : float.PositiveInfinity);
            many.list.Add(o);
            // Every tenth object gets contents, 100 in all, and each refers to the very object
            // just added to the list, so links are tested at long distances too.
            if (i % 10 == 0) many.attached_loot.Add(new AttachedLootLevelDataV2 { object_save_id = o, loot = new LootV2 { list = { new IORef(i) } } });
        }

        return new()
        {
            { "a fresh first-form record", new LevelData() },
            { "a played first-form record", SavedRecords.PlayedV1() },
            { "a fresh second-form record, nothing equipped", new LevelDataV2() },
            { "a played second-form record", SavedRecords.PlayedV2() },
            { "bare hands are an equipped item of id 0", new LevelDataV2 { eqiped_item = new IORef(0) } },
            { "a fresh island list", new MenuData() },
            { "three islands, the second left in its cave", SavedRecords.ThreeIslands() },
            { "an island list whose highest island went down again", new MenuData { HigestOpenedLevel = 4 }.With(m => m.HigestOpenedLevel = 2) },
            { "odd numbers survive bit for bit", new LevelData { x = float.NaN, y = -0f, z = float.NegativeInfinity, hp = float.Epsilon, tutor_value = int.MinValue } },
            { "texts in any script", new LevelDataV2 { date = "2026年12月25日", player_loot = { new IORef(1) { data = "ÿ€𝄞" } } } },
            { "runs of missing list entries", withGaps },
            { "a thousand built objects", many },
            { "an old loot list", new Loot { list = { 1, 2, 3 }, max_size = 4, only_get = true } },
            { "a loot list", new LootV2 { list = { new IORef(1) { value = 0f } }, max_size = 1 } },
            { "a built object", new InterractableObjectLevelData { id = 9, x = 1, y = 2, z = 3 } },
            { "a hand-placed object", new DefaultInterractableObjectLevelData { id = 9, transform_index = 5, destroyed = true } },
            { "a built object with durability", SavedRecords.Built(8, 1, 2, 3, 37f) },
            { "old container contents", SavedRecords.PlayedV1().attached_loot[0] },
            { "container contents", SavedRecords.PlayedV2().attached_loot[0] },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_comes_back_as_it_was_written(string what, object record)
    {
        // Only names the case in the test results.
        _ = what;
        // Asking for object leaves the type to be found from the text alone, which the next check
        // relies on.
        var back = PlayerPrefsSerializer.FromText<object>(PlayerPrefsSerializer.ToText(record));

        Assert.IsType(record.GetType(), back);
        Assert.Equal(SavedRecords.Dump(record), SavedRecords.Dump(back));
    }

    /// <summary>
    /// Equal values are not enough here: loot is matched to its object by reference, so a copy with
    /// the same fields would leave a loaded chest without its contents.
    /// </summary>
    [Fact]
    public void Container_contents_still_belong_to_the_very_entries_of_the_object_list_after_a_load()
    {
        var v2 = PlayerPrefsSerializer.FromText<LevelDataV2>(PlayerPrefsSerializer.ToText(SavedRecords.PlayedV2()));
        Assert.Same(v2.list[1], v2.attached_loot[0].object_save_id);
        Assert.IsType<InterractableObjectLevelDataV2>(v2.attached_loot[0].object_save_id);

        var v1 = PlayerPrefsSerializer.FromText<LevelData>(PlayerPrefsSerializer.ToText(SavedRecords.PlayedV1()));
        Assert.Same(v1.list[0], v1.attached_loot[0].object_save_id);
        Assert.Same(v1.existing_objects_list[0], v1.existing_objects_attached_loot[0].object_save_id);
    }

    /// <summary>
    /// The two built entries have equal values but are separate objects, while both containers use
    /// one loot and one entry. Sharing must therefore follow identity; a writer that merged equal
    /// values would fail the last check.
    /// </summary>
    [Fact]
    public void Objects_shared_inside_a_record_are_shared_again_and_distinct_ones_stay_distinct()
    {
        var loot = new LootV2 { list = { new IORef(3) } };
        var entry = SavedRecords.Built(12, 0, 0, 0, float.PositiveInfinity);
        var data = new LevelDataV2
        {
            list = { entry, SavedRecords.Built(12, 0, 0, 0, float.PositiveInfinity) },
            attached_loot = { new() { object_save_id = entry, loot = loot }, new() { object_save_id = entry, loot = loot } },
        };

        var back = PlayerPrefsSerializer.FromText<LevelDataV2>(PlayerPrefsSerializer.ToText(data));

        Assert.Same(back.attached_loot[0].loot, back.attached_loot[1].loot);
        Assert.Same(back.list[0], back.attached_loot[1].object_save_id);
        Assert.NotSame(back.list[0], back.list[1]);
    }

    [Fact]
    public void A_shared_object_is_written_once()
    {
        var entry = SavedRecords.Built(12, 0, 0, 0, 1f);
        var once = new LevelDataV2 { list = { entry } };
        // Holds three mentions of the entry: the first writes it in full, the other two add 10
        // bytes. A reference is one byte for the record kind and four for the object's id.
        var twice = new LevelDataV2 { list = { entry, entry, entry } };

        // Each further mention of the entry costs one reference record (5 bytes), never a second copy.
        Assert.Equal(PlayerPrefsSerializer.Serialize(once).Length + 2 * 5, PlayerPrefsSerializer.Serialize(twice).Length);
    }

    // What another reader of the format sees: our classes under their own names and fields, and lists as the
    // standard writer lays them out, so the standard decoder's own list and type checks agree.
    [Fact]
    public void The_standard_decoder_sees_our_types_with_their_field_names_and_lists_laid_out_as_dotnet_writes_them()
    {
        var data = SavedRecords.PlayedV2();
        // The map holds the decoded records by id, nested ones included, so the loop at the end
        // can check each class and not just the root.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(PlayerPrefsSerializer.Serialize(data)), out var map);

        Assert.True(root.TypeNameMatches(typeof(LevelDataV2)));
        var backpack = root.GetClassRecord("player_loot")!;
        Assert.True(backpack.TypeNameMatches(typeof(List<IORef>)));
        // The item count and the array length must agree: four items in an array of four, with no
        // spare slots written.
        Assert.Equal(4, backpack.GetInt32("_size"));
        var items = (SZArrayRecord<SerializationRecord>)backpack.GetArrayRecord("_items")!;
        Assert.Equal(4, items.Length);
        var axe = (ClassRecord)items.GetArray()[2]!;
        Assert.Equal((7, 80f, ""), (axe.GetInt32("id"), axe.GetSingle("value"), axe.GetString("data")));

        var trees = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(PlayerPrefsSerializer.Serialize(SavedRecords.PlayedV1())))
            .As<ClassRecord>().GetClassRecord("destroyed_trees")!;
        Assert.True(trees.TypeNameMatches(typeof(List<int>)));
        // The ids sit in a plain array of numbers that ends with the last item, though a list in
        // memory may have room for more.
        Assert.Equal(new[] { 17, 42 }, ((SZArrayRecord<int>)trees.GetArrayRecord("_items")!).GetArray());

        // Constructed generic types such as the lists are left out, as their fields belong to .NET
        // and not to the game's records.
        foreach (var record in map.Values.OfType<ClassRecord>().Where(r => !r.TypeName.IsConstructedGenericType))
        {
            var type = typeof(LevelData).Assembly.GetType(record.TypeName.FullName)!;
            if (type == typeof(IORef)) continue; // a value with private storage; saved as its three public values
            // Both sides are sorted, so a renamed, missing or extra field fails the test but a
            // different order does not.
            Assert.Equal(FieldNames(type), record.MemberNames.Order());
        }
    }

    [Fact]
    public void Text_is_plain_base64_of_the_bytes()
    {
        var data = SavedRecords.PlayedV2();
        // Two separate calls are compared, so this also requires the same record to give the same
        // bytes each time.
        Assert.Equal(PlayerPrefsSerializer.Serialize(data), Convert.FromBase64String(PlayerPrefsSerializer.ToText(data)));
    }

    /// <summary>
    /// A list of numbers may appear inside a record but not as the root. Null gets its own
    /// exception type, and xunit's Throws accepts only the exact one.
    /// </summary>
    [Fact]
    public void Only_saved_record_types_can_be_written()
    {
        Assert.Throws<ArgumentException>(() => PlayerPrefsSerializer.Serialize(new List<int>()));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsSerializer.Serialize(null!));
    }

    // Every field a record class has, its base classes' included, except change notifications.
    private static IEnumerable<string> FieldNames(Type type)
    {
        // Reflection does not return a base class's private fields for a derived type, so the loop
        // climbs the chain and asks each class for its own. DeclaredOnly keeps inherited fields
        // from being listed twice.
        var names = new List<string>();
        for (var t = type; t != typeof(object); t = t.BaseType!)
            names.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType))
                .Select(f => f.Name));
        return names.Order();
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Applies a change and hands the value back, so it fits inside an expression. An object
    /// initialiser cannot set the same property twice, which the lowered island list needs. With a
    /// struct the change would reach only a copy.
    /// </summary>
    public static T With<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }

    /// <summary>
    /// A cast written as a call, so a chain can go on from it; a wrong type throws
    /// InvalidCastException.
    /// </summary>
    public static T As<T>(this object value) => (T)value;
}
