/*
 * Holds the description of the save format that writer and reader share. RecordGraphWriter passes
 * a layout to BeginClass and writes the values in its member order; RecordGraphReader matches type
 * names against the constants and member names against the layouts. Static fields are set from top
 * to bottom, and ListMember reads the name of a list layout, so the list layouts must stay above
 * the records that use them. Moved below, they would still be null at that point and the class
 * would fail to initialise.
 */
using static Driftwood.Game.Persistence.NrbfWriter;

namespace Driftwood.Game.Persistence;

/// <summary>
/// The names and members under which every saved record is written, and read back. They are fixed here rather
/// than taken from the classes, so moving a class to another namespace or project never makes old saves
/// unreadable: the names are part of the save format.
/// </summary>
internal static class RecordLayouts
{
    /// <summary>
    /// Written at the start of a graph and compared by the reader as a simple name, hence without
    /// version or culture.
    /// </summary>
    public const string Library = "Driftwood.Game";

    /// <summary>
    /// These names are constants because the reader uses them as case labels. A plus joins a nested
    /// class to the class around it.
    /// </summary>
    public const string LevelDataName = "Driftwood.Game.Persistence.LevelData";
    public const string ObjectName = LevelDataName + "+InterractableObjectLevelData";
    public const string DefaultObjectName = LevelDataName + "+DefaultInterractableObjectLevelData";
    public const string AttachedLootName = LevelDataName + "+AttachedLootLevelData";
    public const string LevelDataV2Name = "Driftwood.Game.Persistence.LevelDataV2";
    public const string ObjectV2Name = LevelDataV2Name + "+InterractableObjectLevelDataV2";
    public const string AttachedLootV2Name = LevelDataV2Name + "+AttachedLootLevelDataV2";
    public const string MenuDataName = "Driftwood.Game.Persistence.MenuData";
    public const string IORefName = "Driftwood.Game.Items.IORef";
    public const string LootName = "Driftwood.Game.Items.Loot";
    public const string LootV2Name = "Driftwood.Game.Items.LootV2";

    public const string ListName = "System.Collections.Generic.List`1";
    public const string Int32Name = "System.Int32";
    public const string StringName = "System.String";
    // Lists and the element types of the base library carry the library name the standard writer gives them.
    private const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// The element's library goes inside the brackets: for IORef the list name is followed by
    /// [[Driftwood.Game.Items.IORef, Driftwood.Game]]. IsList in the reader takes such a name apart
    /// again.
    /// </summary>
    public static string ListOf(string elementName, bool system)
        => $"{ListName}[[{elementName}, {(system ? SystemLibrary : Library)}]]";

    // A list is written as its three fields: the item array (as long as the list, no spare room), the count and
    // the change counter, which no reader uses.
    private static ClassLayout List(string elementName, bool system, MemberLayout items) => new(
        ListOf(elementName, system), true,
        items, new("_size", TypePrimitive, PrimitiveInt32), new("_version", TypePrimitive, PrimitiveInt32));

    /// <summary>
    /// The item array is a member with a class name of its own, the element's name plus brackets:
    /// IORefName gives Driftwood.Game.Items.IORef[].
    /// </summary>
    private static ClassLayout ListOfClass(string elementName)
        => List(elementName, false, new("_items", TypeClass, ClassName: elementName + "[]"));

    public static readonly ClassLayout ListOfInt32 = List(Int32Name, true, new("_items", TypePrimitiveArray, PrimitiveInt32));
    public static readonly ClassLayout ListOfString = List(StringName, true, new("_items", TypeStringArray));
    public static readonly ClassLayout ListOfIORef = ListOfClass(IORefName);
    public static readonly ClassLayout ListOfObject = ListOfClass(ObjectName);
    public static readonly ClassLayout ListOfDefaultObject = ListOfClass(DefaultObjectName);
    public static readonly ClassLayout ListOfAttachedLoot = ListOfClass(AttachedLootName);
    public static readonly ClassLayout ListOfObjectV2 = ListOfClass(ObjectV2Name);
    public static readonly ClassLayout ListOfAttachedLootV2 = ListOfClass(AttachedLootV2Name);

    private static MemberLayout Int(string name) => new(name, TypePrimitive, PrimitiveInt32);
    private static MemberLayout Float(string name) => new(name, TypePrimitive, PrimitiveSingle);
    private static MemberLayout Bool(string name) => new(name, TypePrimitive, PrimitiveBoolean);
    private static MemberLayout Text(string name) => new(name, TypeString);
    private static MemberLayout Class(string name, string className) => new(name, TypeClass, ClassName: className);
    /// <summary>
    /// The list type belongs to the base library even where its elements are the game's, so the
    /// member is marked as a system class.
    /// </summary>
    private static MemberLayout ListMember(string name, ClassLayout list) => new(name, TypeSystemClass, ClassName: list.Name);

    public static readonly ClassLayout IORef = new(IORefName, false, Int("id"), Float("value"), Text("data"));

    public static readonly ClassLayout Loot = new(LootName, false,
        ListMember("list", ListOfInt32), Int("max_size"), Bool("only_get"));

    public static readonly ClassLayout LootV2 = new(LootV2Name, false,
        ListMember("list", ListOfIORef), Int("max_size"), Bool("only_get"));

    /// <summary>
    /// DefaultObject and ObjectV2 begin with these four members in this order, because the writer's
    /// Position writes them first for all three.
    /// </summary>
    public static readonly ClassLayout Object = new(ObjectName, false, Int("id"), Float("x"), Float("y"), Float("z"));

    public static readonly ClassLayout DefaultObject = new(DefaultObjectName, false,
        Int("id"), Float("x"), Float("y"), Float("z"), Int("transform_index"), Bool("destroyed"));

    public static readonly ClassLayout ObjectV2 = new(ObjectV2Name, false,
        Int("id"), Float("x"), Float("y"), Float("z"), Float("durability"));

    public static readonly ClassLayout AttachedLoot = new(AttachedLootName, false,
        Class("object_save_id", ObjectName), Class("loot", LootName));

    /// <summary>
    /// object_save_id is declared with the base class, while its reference may lead to a derived
    /// object such as InterractableObjectLevelDataV2; the reader accepts both.
    /// </summary>
    public static readonly ClassLayout AttachedLootV2 = new(AttachedLootV2Name, false,
        Class("object_save_id", ObjectName), Class("loot", LootV2Name));

    /// <summary>
    /// The reader demands exactly these 13 members, so adding or removing one makes records saved
    /// with the former set unreadable.
    /// </summary>
    public static readonly ClassLayout LevelData = new(LevelDataName, false,
        ListMember("list", ListOfObject),
        ListMember("attached_loot", ListOfAttachedLoot),
        ListMember("player_loot", ListOfInt32),
        ListMember("destroyed_trees", ListOfInt32),
        ListMember("existing_objects_list", ListOfDefaultObject),
        ListMember("existing_objects_attached_loot", ListOfAttachedLoot),
        Float("x"), Float("y"), Float("z"), Float("hp"), Float("hunger"), Int("tutor_state"), Int("tutor_value"));

    public static readonly ClassLayout LevelDataV2 = new(LevelDataV2Name, false,
        ListMember("list", ListOfObjectV2),
        ListMember("attached_loot", ListOfAttachedLootV2),
        ListMember("existing_objects_attached_loot", ListOfAttachedLootV2),
        ListMember("player_loot", ListOfIORef),
        Class("eqiped_item", IORefName),
        Int("coins"), Text("date"));

    /// <summary>
    /// The spelling higest_opened_level is part of the saved data: with another spelling here,
    /// records that carry this one would be refused for an unknown member.
    /// </summary>
    public static readonly ClassLayout MenuData = new(MenuDataName, false,
        ListMember("level_tags", ListOfString), Int("higest_opened_level"));
}
