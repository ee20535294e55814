/*
 * Feeds damaged and forged bytes to PlayerPrefsSerializer and accepts just two outcomes: a record,
 * or an UnreadableRecordException. Damage starts from Saved, one serialized island that tests
 * truncate or clone before altering. Forgeries come from Payload, which wraps a hand-written
 * object graph in a valid start and end, so the test body controls what is wrong in between.
 * Refusal runs the read and hands back the stated reason, which many tests match so that a value
 * refused for some other cause does not pass.
 */
using System.Text;
using CsCheck;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using static Driftwood.Game.Persistence.NrbfWriter;

namespace Driftwood.Game.Tests.Persistence;

/// <summary>
/// Damaged and hostile values: whatever the bytes, reading gives a record or says it is unreadable, and never
/// fails in any other way.
/// </summary>
public class UnreadableRecordTests
{
    /// <summary>
    /// Shared by the tests of this class, so it must never be changed in place: clone it first, as
    /// Replace and the bit-flipping tests do. It holds nested lists, strings and infinite floats,
    /// which gives damage many kinds of data to land in.
    /// </summary>
    private static readonly byte[] Saved = PlayerPrefsSerializer.Serialize(SavedRecords.PlayedV2());

    /// <summary>
    /// Any exception other than UnreadableRecordException escapes and fails the test. The record
    /// itself is ignored, because a changed bit inside a number can still leave a readable value.
    /// </summary>
    private static void ReadsOrRefuses(byte[] bytes)
    {
        try
        {
            PlayerPrefsSerializer.Deserialize<LevelDataV2>(bytes);
        }
        catch (UnreadableRecordException)
        {
        }
    }

    /// <summary>
    /// Assert.Throws wants exactly this exception type, so a derived one fails too.
    /// </summary>
    private static string Refusal<T>(byte[] bytes) where T : class
        => Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.Deserialize<T>(bytes)).Reason;

    [Fact]
    public void A_value_cut_short_anywhere_is_unreadable()
    {
        // Starts at 0, the empty input, and stops one byte short of the full value, so losing only
        // the last byte must also be noticed.
        for (int length = 0; length < Saved.Length; length++)
            Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.Deserialize<LevelDataV2>(Saved.AsSpan(0, length)));
    }

    [Fact]
    public void Stored_text_cut_short_anywhere_is_unreadable()
    {
        string text = Convert.ToBase64String(Saved);
        // Lengths that are not a multiple of 4 are broken base64; the others decode cleanly to a
        // shorter value. Both must end in the same exception.
        for (int length = 0; length < text.Length; length++)
            Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.FromText<LevelDataV2>(text[..length]));
    }

    [Fact]
    public void Flipped_bits_give_a_record_or_a_refusal()
    {
        // Picks one to six bit positions over the whole value. A position drawn twice flips back,
        // which is harmless because an intact record is an accepted outcome.
        Gen.Int[0, Saved.Length * 8 - 1].Array[1, 6].Sample(bits =>
        {
            var bytes = (byte[])Saved.Clone();
            // Bit 19, for example, is in byte 2 (19 / 8) under the mask 8 (1 shifted by 19 % 8 =
            // 3).
            foreach (int bit in bits) bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            ReadsOrRefuses(bytes);
        }, iter: 20_000);
    }

    [Fact]
    public void Random_bytes_after_a_valid_header_give_a_refusal()
    {
        Gen.Byte.Array[0, 300].Sample(tail =>
        {
            // The first 17 bytes are the stream header: a record type byte and four 32-bit
            // integers. The tail may be empty, which leaves a header with nothing after it.
            Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.Deserialize<LevelDataV2>([.. Saved.AsSpan(0, 17), .. tail]));
        }, iter: 20_000);
    }

    [Fact]
    public void Overwritten_runs_of_a_real_value_give_a_record_or_a_refusal()
    {
        Gen.Select(Gen.Int[0, Saved.Length - 1], Gen.Byte.Array[1, 8]).Sample((at, junk) =>
        {
            var bytes = (byte[])Saved.Clone();
            // Junk is clipped at the end of the value: with two bytes left, only two of eight are
            // written. Without the clip CopyTo would throw in the test itself.
            junk.AsSpan(0, Math.Min(junk.Length, bytes.Length - at)).CopyTo(bytes.AsSpan(at));
            ReadsOrRefuses(bytes);
        }, iter: 20_000);
    }

    /// <summary>
    /// A new name must be as long as the old one, since names are stored behind their length. That
    /// way the structure still parses and only the name is wrong.
    /// </summary>
    public static TheoryData<string, string, string> RenamedParts() => new()
    {
        { "an unknown type", "Driftwood.Game.Persistence.LevelDataV2", "Driftwood.Game.Persistence.LevelDataV9" },
        { "a type of another library", "Driftwood.Game", "Driftwood.Gamf" },
        { "an unknown member", "coins", "coinz" },
        { "an unknown list", "System.Collections.Generic.List`1", "System.Collections.Generic.Lisp`1" },
        { "an element type the list cannot hold", "Items.IORef, ", "Items.IOReg, " },
    };

    [Theory]
    [MemberData(nameof(RenamedParts))]
    public void Names_the_game_does_not_know_are_unreadable(string what, string name, string renamed)
    {
        // The description only labels the case in the test report.
        _ = what;
        Refusal<LevelDataV2>(Replace(Saved, name, renamed));
    }

    public static TheoryData<string> HostileTypeNames() => new()
    {
        "",
        " ",
        new string('A', 100_000),
        "Driftwood.Game.Persistence.LevelData[]",
        "Driftwood.Game.Persistence.LevelData*",
        "Driftwood.Game.Persistence.LevelData, Evil",
        RecordLayouts.ListName + string.Concat(Enumerable.Repeat("[[" + RecordLayouts.ListName, 200)),
        "System.Collections.Generic.List`1[[Driftwood.Game.Persistence.LevelData, Driftwood.Game]]",
    };

    [Theory]
    [MemberData(nameof(HostileTypeNames))]
    public void Hostile_type_names_are_unreadable(string name)
    {
        // One int is declared and one is written, so the reader does not run out of data and the
        // name has to be dealt with.
        var layout = new ClassLayout(name, false, new MemberLayout("x", TypePrimitive, PrimitiveInt32));
        var bytes = Payload((w, root) =>
        {
            w.BeginClass(layout, root);
            w.Int32(1);
        });
        Refusal<LevelData>(bytes);
    }

    [Fact]
    public void A_record_of_another_kind_is_unreadable()
    {
        // Both values are intact and are merely asked for as the wrong type. The first pair shares
        // a name prefix, so a match on the start of the name would not be enough.
        Assert.Contains("expected a LevelData, found a LevelDataV2", Refusal<LevelData>(Saved));
        Assert.Contains("expected a MenuData, found a LevelData", Refusal<MenuData>(PlayerPrefsSerializer.Serialize(new LevelData())));
    }

    [Fact]
    public void A_member_of_the_wrong_kind_is_unreadable()
    {
        // A built object whose item id was written as a float.
        var layout = new ClassLayout(RecordLayouts.ObjectName, false,
            new("id", TypePrimitive, PrimitiveSingle), new("x", TypePrimitive, PrimitiveSingle),
            new("y", TypePrimitive, PrimitiveSingle), new("z", TypePrimitive, PrimitiveSingle));
        var bytes = Payload((w, root) =>
        {
            w.BeginClass(layout, root);
            // A float takes four bytes just as an int does, so the data lines up and only the
            // declared kind gives it away. Read blindly as an int, 3f would become the item id
            // 1077936128.
            for (int i = 0; i < 4; i++) w.Single(3f);
        });
        Assert.Contains("InterractableObjectLevelData.id is not a 32-bit integer", Refusal<LevelData.InterractableObjectLevelData>(bytes));
    }

    [Fact]
    public void A_record_missing_a_member_is_unreadable()
    {
        // The value agrees with its own layout, so nothing is cut short. The missing member has to
        // be found by comparing the layout with what the game expects.
        var layout = new ClassLayout(RecordLayouts.MenuDataName, false, new MemberLayout("higest_opened_level", TypePrimitive, PrimitiveInt32));
        var bytes = Payload((w, root) =>
        {
            w.BeginClass(layout, root);
            w.Int32(3);
        });
        Assert.Contains("lacks its member 'level_tags'", Refusal<MenuData>(bytes));
    }

    [Fact]
    public void A_reference_to_nothing_is_unreadable()
    {
        var bytes = Payload((w, root) =>
        {
            w.BeginClass(RecordLayouts.MenuData, root);
            // No object with id 999 is ever written. The number after it completes the record,
            // leaving the dangling reference as the flaw.
            w.Reference(999);
            w.Int32(1);
        });
        Refusal<MenuData>(bytes);
    }

    [Fact]
    public void A_list_that_holds_itself_is_unreadable()
    {
        // An entry list whose only entry is the list again.
        var bytes = Payload((w, root) =>
        {
            // Ids are taken before the objects are written so that a reference can point forward,
            // and here also back to the list.
            int list = w.NewId(), items = w.NewId();
            w.BeginClass(RecordLayouts.LevelDataV2, root);
            // Member values carry no names in the data, so they must follow the layout's order:
            // the list, four nulls, a number and a string.
            w.Reference(list);
            for (int i = 0; i < 3; i++) w.Null();
            w.Null();
            w.Int32(0);
            w.StringValue("");
            w.BeginClass(RecordLayouts.ListOfObjectV2, list);
            w.Reference(items);
            w.Int32(1);
            w.Int32(0);
            w.BeginArrayOfClass(items, 1, RecordLayouts.ObjectV2Name);
            // Closes the loop: the list points to its array, whose one element points to the list.
            // A reader that simply followed references would never finish.
            w.Reference(list);
        });
        Assert.Contains("contains itself", Refusal<LevelDataV2>(bytes));
    }

    [Fact]
    public void A_list_claiming_more_items_than_its_array_holds_is_unreadable()
    {
        var bytes = Payload((w, root) =>
        {
            int list = w.NewId();
            w.BeginClass(RecordLayouts.Loot, root);
            w.Reference(list);
            w.Int32(4);
            w.Boolean(false);
            w.BeginClass(RecordLayouts.ListOfInt32, list);
            int items = w.NewId();
            w.Reference(items);
            // A list stores its array, its item count and a version number. The count says
            // 1,000,000 while the array below has two elements, so trusting it would run past the
            // array's end.
            w.Int32(1_000_000);
            w.Int32(0);
            w.ArrayOfInt32(items, [1, 2]);
        });
        Assert.Contains("claims 1000000 items but holds 2", Refusal<Loot>(bytes));
    }

    [Theory]
    [InlineData(1 << 20)]
    [InlineData(int.MaxValue - 64)]
    public void An_array_longer_than_the_value_can_hold_is_unreadable(int length)
    {
        // A few bytes of nulls that claim an enormous array: refused before anything that long is allocated.
        var bytes = Payload((w, root) =>
        {
            int list = w.NewId(), items = w.NewId();
            w.BeginClass(RecordLayouts.LootV2, root);
            w.Reference(list);
            w.Int32(4);
            w.Boolean(false);
            w.BeginClass(RecordLayouts.ListOfIORef, list);
            w.Reference(items);
            // The list itself claims no items, so its count does not contradict the array; the
            // refusal must come from the array's own length.
            w.Int32(0);
            w.Int32(0);
            w.BeginArrayOfClass(items, length, RecordLayouts.IORefName);
            w.Nulls(length);
        });
        Assert.Contains($"an array claims {length} elements", Refusal<LootV2>(bytes));
    }

    [Fact]
    public void A_primitive_array_longer_than_the_data_is_unreadable()
    {
        var bytes = Payload((w, root) =>
        {
            int list = w.NewId(), items = w.NewId();
            w.BeginClass(RecordLayouts.Loot, root);
            w.Reference(list);
            w.Int32(4);
            w.Boolean(false);
            w.BeginClass(RecordLayouts.ListOfInt32, list);
            w.Reference(items);
            w.Int32(2);
            w.Int32(0);
            w.ArrayOfInt32(items, [1, 2]);
        });
        // Claim 2^28 ints where two are written.
        int at = IndexOf(bytes, [RecordArraySinglePrimitive]) + 5;
        // The length follows the record's type byte and its 4-byte object id, hence the offset of
        // 5. This relies on the first byte of that value being the array record's. The claimed
        // ints would need 1 GiB.
        BitConverter.TryWriteBytes(bytes.AsSpan(at), 1 << 28);
        Refusal<Loot>(bytes);
    }

    [Fact]
    public void Deeply_nested_objects_are_unreadable_without_exhausting_the_stack()
    {
        var nest = new ClassLayout("Driftwood.Game.Persistence.Nest", false, new MemberLayout("inner", TypeClass, ClassName: "Driftwood.Game.Persistence.Nest"));
        var bytes = Payload((w, root) =>
        {
            w.BeginClass(nest, root);
            // A reader that recursed once per level would overflow the stack, and .NET cannot
            // catch that: the whole test process would die. The expected reason is the unknown
            // type name, not the depth.
            for (int i = 0; i < 200_000; i++) w.BeginClass(nest, w.NewId());
            w.Null();
        });
        Assert.Contains("unknown type", Refusal<LevelData>(bytes));
    }

    [Fact]
    public void A_value_larger_than_any_record_is_refused_unread()
    {
        // One byte over the limit. The value begins with a readable record, so its size is the
        // ground for refusal, both as bytes and as text.
        var big = new byte[PlayerPrefsSerializer.MaxRecordBytes + 1];
        Saved.CopyTo(big, 0);
        Assert.Contains("more than a record can be", Refusal<LevelDataV2>(big));
        Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.FromText<LevelDataV2>(Convert.ToBase64String(big)));
    }

    /// <summary>
    /// Text can fail while being decoded or afterwards as a record, and callers must see the same
    /// exception either way.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAEC")]
    [InlineData("")]
    public void Text_that_is_not_a_record_is_unreadable(string text)
        => Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.FromText<LevelDataV2>(text));

    // A graph written by hand: the header and library, whatever the test writes, and the end.
    private static byte[] Payload(Action<NrbfWriter, int> body)
    {
        var w = new NrbfWriter();
        // The root takes its id first, so ids the body asks for cannot clash with it. The body
        // must write the root object under this id, between the start and the end.
        int root = w.NewId();
        w.WriteStart(root, RecordLayouts.Library);
        body(w, root);
        w.WriteEnd();
        // Gives the test an array of its own, which it may patch afterwards.
        return w.Written.ToArray();
    }

    // Swaps one length-prefixed name for another of the same length, wherever it is written.
    private static byte[] Replace(byte[] bytes, string name, string renamed)
    {
        Assert.Equal(name.Length, renamed.Length);
        var from = Encoding.UTF8.GetBytes(name);
        var to = Encoding.UTF8.GetBytes(renamed);
        var result = (byte[])bytes.Clone();
        int count = 0;
        // Searches from the beginning after each swap and stops when IndexOf returns -1. The two
        // names must differ, or the loop would find the same place forever.
        for (int at = IndexOf(result, from); at >= 0; at = IndexOf(result, from))
        {
            to.CopyTo(result, at);
            count++;
        }
        // Without this check a name missing from the saved value would leave the bytes undamaged,
        // and the test would fail with a misleading message.
        Assert.True(count > 0, $"'{name}' is not in the value");
        return result;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> part) => bytes.AsSpan().IndexOf(part);
}
