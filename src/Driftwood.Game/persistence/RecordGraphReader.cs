/*
 * Rebuilds a saved record from a decoded graph, from the root down. ReadRoot calls ReadClass,
 * which passes the record to Build through Shared; Build picks the class by its saved name, checks
 * the member names and reads the values, going back into ReadClass or ReadList for what the record
 * holds. Names and layouts come from RecordLayouts, which the writer uses too. An instance carries
 * the objects built so far and the element limit, so it serves one graph. A mismatch found on the
 * way throws, and no partly filled record is returned.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Driftwood.Game.Items;
using static Driftwood.Game.Persistence.LevelData;
using static Driftwood.Game.Persistence.LevelDataV2;
using L = Driftwood.Game.Persistence.RecordLayouts;

namespace Driftwood.Game.Persistence;

/// <summary>
/// Builds the game's records from decoded records by hand: each class is looked up by the name it was saved
/// under, every member is read with the kind it must have, and nothing else is accepted. No type is ever
/// created from a name in the data. A record reached twice gives the same object twice, as it was when saved.
/// </summary>
internal sealed class RecordGraphReader
{
    /// <summary>
    /// Stands in _built for a record whose object is still under construction. It is compared by
    /// reference and not handed out, because Shared throws on meeting it.
    /// </summary>
    private static readonly object Building = new();

    // No array in a record can hold more elements than the value has bytes, so a longer one is a lie about
    // its size, told to make the reader allocate without end.
    private readonly long _maxElements;
    /// <summary>
    /// Holds game records, lists and item arrays alike, by their id in the graph. A value taken
    /// from it must have its type checked again, since it may have been built for a member of
    /// another kind.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _built = new();

    public RecordGraphReader(long payloadBytes) => _maxElements = payloadBytes;

    /// <summary>The record of type <typeparamref name="T"/> that the root of the graph holds.</summary>
    public T ReadRoot<T>(SerializationRecord root) where T : class
        => ReadClass(root, typeof(T)) as T
           ?? throw Unreadable($"the record is a {Describe(root)}, not a {typeof(T).Name}");

    // Any of the game's classes, as long as it is (or derives from) the expected type.
    private object ReadClass(SerializationRecord record, Type expected)
    {
        // The type is tested after Shared because the object may have been built earlier for
        // another member. A derived object passes: where an InterractableObjectLevelData is
        // expected, an InterractableObjectLevelDataV2 is accepted and a Loot is refused.
        if (record is not ClassRecord c) throw Unreadable($"expected a {expected.Name}, found a {Describe(record)}");
        object value = Shared(c, () => Build(c));
        return expected.IsInstanceOfType(value)
            ? value
            : throw Unreadable($"expected a {expected.Name}, found a {value.GetType().Name}");
    }

    /// <summary>
    /// Runs once per record, through Shared. A case that builds a record calls Members first, so
    /// the getters then ask for members known to be there. Values are fetched by name, so their
    /// order here is free, unlike the order of the writer's calls.
    /// </summary>
    private object Build(ClassRecord c)
    {
        TypeName name = c.TypeName;
        // Lists have a constructed generic type and are read by ReadList, so one found in the
        // place of a record is refused here.
        if (name.IsConstructedGenericType) throw Unreadable($"a {Describe(c)} is not a record of the game");
        // The switch compares full names alone, so without this check a class of the same name
        // from another library would match a case.
        if (!OwnLibrary(name)) throw Unreadable($"unknown type {name.AssemblyQualifiedName}");
        switch (name.FullName)
        {
            case L.LevelDataName:
                Members(c, L.LevelData);
                return new LevelData
                {
                    list = List(c, "list", L.ObjectName, r => (InterractableObjectLevelData)ReadClass(r, typeof(InterractableObjectLevelData))),
                    attached_loot = List(c, "attached_loot", L.AttachedLootName, r => (AttachedLootLevelData)ReadClass(r, typeof(AttachedLootLevelData))),
                    player_loot = Ints(c, "player_loot"),
                    destroyed_trees = Ints(c, "destroyed_trees"),
                    existing_objects_list = List(c, "existing_objects_list", L.DefaultObjectName, r => (DefaultInterractableObjectLevelData)ReadClass(r, typeof(DefaultInterractableObjectLevelData))),
                    existing_objects_attached_loot = List(c, "existing_objects_attached_loot", L.AttachedLootName, r => (AttachedLootLevelData)ReadClass(r, typeof(AttachedLootLevelData))),
                    x = Float(c, "x"),
                    y = Float(c, "y"),
                    z = Float(c, "z"),
                    hp = Float(c, "hp"),
                    hunger = Float(c, "hunger"),
                    tutor_state = Int(c, "tutor_state"),
                    tutor_value = Int(c, "tutor_value"),
                };
            case L.LevelDataV2Name:
                Members(c, L.LevelDataV2);
                // eqiped_item goes through Optional because nothing equipped is a valid state,
                // saved as null. A null list is an error, and a null date reads as an empty text.
                return new LevelDataV2
                {
                    list = List(c, "list", L.ObjectV2Name, r => (InterractableObjectLevelDataV2)ReadClass(r, typeof(InterractableObjectLevelDataV2))),
                    attached_loot = List(c, "attached_loot", L.AttachedLootV2Name, r => (AttachedLootLevelDataV2)ReadClass(r, typeof(AttachedLootLevelDataV2))),
                    existing_objects_attached_loot = List(c, "existing_objects_attached_loot", L.AttachedLootV2Name, r => (AttachedLootLevelDataV2)ReadClass(r, typeof(AttachedLootLevelDataV2))),
                    player_loot = IORefs(c, "player_loot"),
                    eqiped_item = Optional(c, "eqiped_item") is { } equipped ? ReadIORef(equipped) : null,
                    coins = Int(c, "coins"),
                    date = Text(c, "date"),
                };
            case L.MenuDataName:
            {
                Members(c, L.MenuData);
                var menu = new MenuData { level_tags = Strings(c, "level_tags") };
                menu.RestoreHigestOpenedLevel(Int(c, "higest_opened_level"));
                return menu;
            }
            case L.ObjectName:
                Members(c, L.Object);
                return Position(c, new InterractableObjectLevelData());
            case L.DefaultObjectName:
                Members(c, L.DefaultObject);
                return Position(c, new DefaultInterractableObjectLevelData
                {
                    transform_index = Int(c, "transform_index"),
                    destroyed = Bool(c, "destroyed"),
                });
            case L.ObjectV2Name:
                Members(c, L.ObjectV2);
                return Position(c, new InterractableObjectLevelDataV2 { durability = Float(c, "durability") });
            case L.AttachedLootName:
                Members(c, L.AttachedLoot);
                // Since ReadClass goes through Shared, an object that also stands in the level's
                // list comes back as that same instance, which ties the loot to it and not to a
                // copy.
                return new AttachedLootLevelData
                {
                    object_save_id = (InterractableObjectLevelData)Required(c, "object_save_id", typeof(InterractableObjectLevelData)),
                    loot = (Loot)Required(c, "loot", typeof(Loot)),
                };
            case L.AttachedLootV2Name:
                Members(c, L.AttachedLootV2);
                return new AttachedLootLevelDataV2
                {
                    object_save_id = (InterractableObjectLevelData)Required(c, "object_save_id", typeof(InterractableObjectLevelData)),
                    loot = (LootV2)Required(c, "loot", typeof(LootV2)),
                };
            case L.LootName:
                Members(c, L.Loot);
                return new Loot { list = Ints(c, "list"), max_size = Int(c, "max_size"), only_get = Bool(c, "only_get") };
            case L.LootV2Name:
                Members(c, L.LootV2);
                return new LootV2 { list = IORefs(c, "list"), max_size = Int(c, "max_size"), only_get = Bool(c, "only_get") };
            case L.IORefName:
                throw Unreadable("an item reference is a value held inside a record, not a record of its own");
            default:
                throw Unreadable($"unknown type {name.FullName}");
        }
    }

    /// <summary>
    /// Fills the four members the object classes share and returns the same instance, so a case can
    /// build and finish its object in one expression.
    /// </summary>
    private T Position<T>(ClassRecord c, T o) where T : InterractableObjectLevelData
    {
        o.id = Int(c, "id");
        o.x = Float(c, "x");
        o.y = Float(c, "y");
        o.z = Float(c, "z");
        return o;
    }

    // Item references are values: each is read afresh, never shared.
    private IORef ReadIORef(SerializationRecord record)
    {
        // This path does not pass through Build, so it checks name, library and members itself.
        if (record is not ClassRecord c || !IsClass(c.TypeName, L.IORefName))
            throw Unreadable($"expected an item reference, found a {Describe(record)}");
        Members(c, L.IORef);
        return new IORef(Int(c, "id")) { value = Float(c, "value"), data = Text(c, "data") };
    }

    /// <summary>
    /// An array of another primitive type fails as WrongItems. Checked must run before GetArray,
    /// because GetArray allocates the array at its claimed length.
    /// </summary>
    private List<int> Ints(ClassRecord holder, string member) => ReadList(holder, member, L.Int32Name, system: true,
        items => items is SZArrayRecord<int> a ? Checked(a).GetArray() : throw WrongItems(member));

    private List<string> Strings(ClassRecord holder, string member) => ReadList(holder, member, L.StringName, system: true,
        items => items is SZArrayRecord<string?> a
            ? Array.ConvertAll(Checked(a).GetArray(), s => s ?? "")
            : throw WrongItems(member));

    /// <summary>
    /// An item reference is a value with no null form, so a null item is an error here, while List
    /// keeps it.
    /// </summary>
    private List<IORef> IORefs(ClassRecord holder, string member) => ReadList(holder, member, L.IORefName, system: false,
        items => items is SZArrayRecord<SerializationRecord> a
            ? Array.ConvertAll(Checked(a).GetArray(), r => ReadIORef(r ?? throw Unreadable($"a null item in {member}")))
            : throw WrongItems(member));

    // A list of records of the game; a null element stays null, as the list held it.
    private List<T> List<T>(ClassRecord holder, string member, string elementName, Func<SerializationRecord, T> element)
        where T : class
        => ReadList(holder, member, elementName, system: false,
            items => items is SZArrayRecord<SerializationRecord> a
                ? Array.ConvertAll(Checked(a).GetArray(), r => r is null ? null! : element(r))
                : throw WrongItems(member));

    // A list: its own record, its item array and its count, read as the standard writer writes a list.
    private List<T> ReadList<T>(ClassRecord holder, string member, string elementName, bool system,
        Func<SerializationRecord, T[]> readItems)
    {
        var record = Required(holder, member);
        if (record is not ClassRecord list) throw Unreadable($"{member} is a {Describe(record)}, not a list");
        object value = Shared(list, () =>
        {
            if (!IsList(list.TypeName, elementName, system))
                throw Unreadable($"{member} is a {Describe(list)}, not a list of {elementName}");
            // Members looks at names and not at kinds, which is why one list layout can check
            // lists of any element type.
            Members(list, L.ListOfInt32); // every list has the same three members
            int size = Int(list, "_size");
            var itemsRecord = Required(list, "_items");
            T[] items = Shared(itemsRecord, () => readItems(itemsRecord)) as T[]
                ?? throw Unreadable($"the items of {member} are shared with a list of another kind");
            // The array may be longer than the list, as a list can carry spare room: 3 items in an
            // array of 4 are accepted, 5 are not. Zero and the full length are both valid.
            if (size < 0 || size > items.Length)
                throw Unreadable($"{member} claims {size} items but holds {items.Length}");
            // Read for the check of its kind; the value is dropped, as the new list keeps its own
            // counter.
            Int(list, "_version");
            // The constructor copies the first size elements, so spare slots fall away and the
            // list shares no storage with the array kept in _built.
            return new List<T>(new ArraySegment<T>(items, 0, size));
        });
        // Catches one list record used for two element types, for instance built as integers and
        // then reached as texts.
        return value as List<T> ?? throw Unreadable($"{member} is shared with a member of another kind");
    }

    private TArray Checked<TArray>(TArray array) where TArray : ArrayRecord
    {
        long length = array.Lengths[0];
        return length <= _maxElements
            ? array
            : throw Unreadable($"an array claims {length} elements in a value of {_maxElements} bytes");
    }

    // Builds the object of a record once; reaching it again gives the same object, and reaching it again while
    // it is still being built means the graph loops back on itself, which no saved record does.
    private object Shared(SerializationRecord record, Func<object> build)
    {
        if (_built.TryGetValue(record.Id, out var existing))
            return ReferenceEquals(existing, Building)
                ? throw Unreadable($"a {Describe(record)} contains itself")
                : existing;
        // The marker goes in before build runs, because build may come back to this record through
        // its members.
        _built.Add(record.Id, Building);
        object value = build();
        _built[record.Id] = value;
        return value;
    }

    // The record's members must be exactly the ones the game writes.
    private static void Members(ClassRecord c, ClassLayout layout)
    {
        // Unknown names are refused in the loop, so a lower count afterwards means a name is
        // missing: an Object record with id, x and y counts 3 against 4, and z is reported. Order
        // and kinds are not checked here; the getters check the kind.
        int count = 0;
        foreach (string name in c.MemberNames)
        {
            if (Array.FindIndex(layout.Members, m => m.Name == name) < 0)
                throw Unreadable($"{ShortName(c)} has a member '{name}' the game does not know");
            count++;
        }
        if (count != layout.Members.Length)
        {
            var missing = layout.Members.First(m => !c.HasMember(m.Name));
            throw Unreadable($"{ShortName(c)} lacks its member '{missing.Name}'");
        }
    }

    private object Required(ClassRecord c, string member, Type expected) => ReadClass(Required(c, member), expected);

    private static SerializationRecord Required(ClassRecord c, string member)
        => Optional(c, member) ?? throw Unreadable($"{ShortName(c)}.{member} is null");

    private static SerializationRecord? Optional(ClassRecord c, string member)
        => c.GetRawValue(member) switch
        {
            null => null,
            SerializationRecord r => r,
            var v => throw Unreadable($"{ShortName(c)}.{member} is a {v.GetType().Name} value, not an object"),
        };

    /// <summary>
    /// The pattern converts nothing: a 16-bit or 64-bit number is refused even when its value would
    /// fit. Float and Bool follow the same rule.
    /// </summary>
    private static int Int(ClassRecord c, string member)
        => c.GetRawValue(member) is int v ? v : throw WrongKind(c, member, "32-bit integer");

    private static float Float(ClassRecord c, string member)
        => c.GetRawValue(member) is float v ? v : throw WrongKind(c, member, "32-bit float");

    private static bool Bool(ClassRecord c, string member)
        => c.GetRawValue(member) is bool v ? v : throw WrongKind(c, member, "bool");

    private static string Text(ClassRecord c, string member) => c.GetRawValue(member) switch
    {
        string v => v,
        null => "",
        _ => throw WrongKind(c, member, "text"),
    };

    /// <summary>
    /// Compares the simple library name, so version and culture play no part. A type saved without
    /// a library gives null and does not match.
    /// </summary>
    private static bool OwnLibrary(TypeName name) => name.AssemblyName?.Name == L.Library;

    private static bool IsClass(TypeName name, string fullName)
        => !name.IsConstructedGenericType && name.FullName == fullName && OwnLibrary(name);

    private static bool IsList(TypeName name, string elementName, bool system)
    {
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != L.ListName) return false;
        var args = name.GetGenericArguments();
        if (args.Length != 1 || args[0].FullName != elementName) return false;
        return system ? args[0].AssemblyName?.Name is null or "mscorlib" or "System.Private.CoreLib" : OwnLibrary(args[0]);
    }

    private static string ShortName(ClassRecord c)
    {
        string full = c.TypeName.FullName;
        // Cuts after the last dot or plus, so Driftwood.Game.Items.Loot gives Loot. With neither
        // in the name the index is -1, the cut starts at 0 and the whole name stays.
        return full[(full.LastIndexOfAny(['.', '+']) + 1)..];
    }

    private static string Describe(SerializationRecord r) => r switch
    {
        ClassRecord c => c.TypeName.FullName,
        ArrayRecord => "array",
        PrimitiveTypeRecord p => p.Value.GetType().Name,
        _ => r.RecordType.ToString(),
    };

    private static UnreadableRecordException WrongKind(ClassRecord c, string member, string kind)
        => Unreadable($"{ShortName(c)}.{member} is not a {kind}");

    private static UnreadableRecordException WrongItems(string member) => Unreadable($"the items of {member} are of the wrong kind");

    /// <summary>
    /// Returns the exception instead of throwing it, so it can follow throw inside an expression.
    /// The key is not known at this depth; LoadPrefData adds it.
    /// </summary>
    private static UnreadableRecordException Unreadable(string reason) => new(reason);
}
