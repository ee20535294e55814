using BenchmarkDotNet.Attributes;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using static Driftwood.Game.Persistence.LevelData;
using static Driftwood.Game.Persistence.LevelDataV2;

/// <summary>
/// The record half of a save and of a restore: the graph written to bytes, the bytes to text, and back. An
/// island after a long play has a few hundred built objects; the large case is ten times that, well past
/// what play leaves.
/// </summary>
[MemoryDiagnoser]
public class RecordBench
{
    [Params(300, 3000)]
    public int BuiltObjects;

    private LevelData _v1 = null!;
    private LevelDataV2 _v2 = null!;
    private byte[] _v1Bytes = null!, _v2Bytes = null!;
    private string _v2Text = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_v1, _v2) = Island(BuiltObjects);
        _v1Bytes = PlayerPrefsSerializer.Serialize(_v1);
        _v2Bytes = PlayerPrefsSerializer.Serialize(_v2);
        _v2Text = Convert.ToBase64String(_v2Bytes);
        Console.WriteLine($"// {BuiltObjects} built objects: first form {_v1Bytes.Length} bytes, second form {_v2Bytes.Length} bytes, {_v2Text.Length} characters of text");
    }

    [Benchmark] public byte[] WriteV2() => PlayerPrefsSerializer.Serialize(_v2);
    [Benchmark] public LevelDataV2 ReadV2() => PlayerPrefsSerializer.Deserialize<LevelDataV2>(_v2Bytes);
    [Benchmark] public byte[] WriteV1() => PlayerPrefsSerializer.Serialize(_v1);
    [Benchmark] public LevelData ReadV1() => PlayerPrefsSerializer.Deserialize<LevelData>(_v1Bytes);
    [Benchmark] public string Base64EncodeV2() => Convert.ToBase64String(_v2Bytes);
    [Benchmark] public byte[] Base64DecodeV2() => Convert.FromBase64String(_v2Text);
    [Benchmark] public string SaveTextV2() => PlayerPrefsSerializer.ToText(_v2);
    [Benchmark] public LevelDataV2 LoadTextV2() => PlayerPrefsSerializer.FromText<LevelDataV2>(_v2Text);

    // One container per ten built objects with six items each, a full backpack, 150 hand-placed objects with
    // 20 chests among them, and 400 felled trees.
    private static (LevelData, LevelDataV2) Island(int built)
    {
        var v1 = new LevelData { player_position = new(12, 0, -4), hp = 150, hunger = 80, tutor_state = 9 };
        var v2 = new LevelDataV2 { coins = 900, date = "12/25/2026", eqiped_item = new IORef(7) { value = 37 } };
        for (int i = 0; i < 400; i++) v1.destroyed_trees.Add(i * 3);
        for (int i = 0; i < 150; i++)
        {
            var entry = new DefaultInterractableObjectLevelData { id = i % 30 + 1, transform_index = i, destroyed = i % 4 == 0 };
            v1.existing_objects_list.Add(entry);
            if (i % 7 == 0)
                v2.existing_objects_attached_loot.Add(new AttachedLootLevelDataV2 { object_save_id = entry, loot = Loot(i, 6) });
        }
        for (int i = 0; i < built; i++)
        {
            var o = new InterractableObjectLevelDataV2 { id = i % 40 + 1, x = i * 0.5f, y = 0.1f, z = -i * 0.25f, durability = i % 5 == 0 ? 37 : float.PositiveInfinity };
            v2.list.Add(o);
            if (i % 10 == 0) v2.attached_loot.Add(new AttachedLootLevelDataV2 { object_save_id = o, loot = Loot(i, 6) });
        }
        for (int i = 0; i < 24; i++) v2.player_loot.Add(new IORef(i % 12 + 1) { value = i % 3 == 0 ? 50 : float.PositiveInfinity });
        return (v1, v2);
    }

    private static LootV2 Loot(int seed, int count)
    {
        var loot = new LootV2 { max_size = 12 };
        for (int i = 0; i < count; i++) loot.list.Add(new IORef((seed + i) % 20 + 1));
        return loot;
    }
}
