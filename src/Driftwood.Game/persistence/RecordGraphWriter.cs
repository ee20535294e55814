/*
 * Turns a record and what it reaches into one block of bytes through an NrbfWriter. Write checks
 * the root, gives it the first id and writes it; a member that is an object is written as a
 * reference, and IdOf queues that object the first time it is met. Writing a queued object may
 * queue more, so the graph is complete when the queue is empty. WriteStart must come before the
 * first object and WriteEnd after the last. The ids, the queue and the buffer belong to one call
 * of Write.
 */
using System.Runtime.InteropServices;
using Driftwood.Game.Items;
using static Driftwood.Game.Persistence.LevelData;
using static Driftwood.Game.Persistence.LevelDataV2;
using L = Driftwood.Game.Persistence.RecordLayouts;

namespace Driftwood.Game.Persistence;

/// <summary>
/// Walks a saved record and writes every object of it once: the root first, then each object it reaches in
/// the order it was first reached. An object reached twice (a container's entry in the object list and in its
/// attached loot) is written once and referred to by id, so the reader gets one shared object back. Item
/// references are values and are written in place. A missing text is saved as an empty one: the game never
/// tells the two apart, and a loaded record never holds a null text.
/// </summary>
internal sealed class RecordGraphWriter
{
    private readonly NrbfWriter _w;
    /// <summary>
    /// Compares by identity, so two records with equal contents stay two objects in the save.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects whose id is given out but whose contents are not yet written. References to them
    /// therefore point forward, to a record later in the bytes.
    /// </summary>
    private readonly Queue<(object Value, int Id)> _pending = new();

    private RecordGraphWriter(int capacity) => _w = new NrbfWriter(capacity);

    // The item array of a list is an object of its own in the format, owned by that one list.
    private sealed record ListItems(object List);

    /// <summary>The whole graph of <paramref name="root"/>, as the bytes of the format.</summary>
    public static byte[] Write(object root, int capacity = 1024)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!IsRecord(root))
            throw new ArgumentException($"a {root.GetType().Name} is not one of the saved record types", nameof(root));
        var g = new RecordGraphWriter(capacity);
        int rootId = g._w.NewId();
        // The root is written directly and not through IdOf, so its id is entered by hand. Without
        // the entry, a reference back to the root would give it a second id and write it twice.
        g._ids.Add(root, rootId);
        g._w.WriteStart(rootId, L.Library);
        g.WriteObject(root, rootId);
        while (g._pending.TryDequeue(out var next)) g.WriteObject(next.Value, next.Id);
        g._w.WriteEnd();
        return g._w.Written.ToArray();
    }

    /// <summary>
    /// The base class covers its derived ones, so InterractableObjectLevelDataV2 and
    /// DefaultInterractableObjectLevelData count as records without being named.
    /// </summary>
    public static bool IsRecord(object value) => value is LevelData or LevelDataV2 or MenuData
        or InterractableObjectLevelData or AttachedLootLevelData or AttachedLootLevelDataV2 or Loot or LootV2;

    private void WriteObject(object value, int id)
    {
        // The calls in a case must follow the member order of the layout given to BeginClass,
        // since values are written without names. With hp and hunger swapped here, a save would
        // load without an error and with the two exchanged.
        switch (value)
        {
            case LevelData d:
                _w.BeginClass(L.LevelData, id);
                Member(d.list);
                Member(d.attached_loot);
                Member(d.player_loot);
                Member(d.destroyed_trees);
                Member(d.existing_objects_list);
                Member(d.existing_objects_attached_loot);
                _w.Single(d.x);
                _w.Single(d.y);
                _w.Single(d.z);
                _w.Single(d.hp);
                _w.Single(d.hunger);
                _w.Int32(d.tutor_state);
                _w.Int32(d.tutor_value);
                break;
            case LevelDataV2 d:
                _w.BeginClass(L.LevelDataV2, id);
                Member(d.list);
                Member(d.attached_loot);
                Member(d.existing_objects_attached_loot);
                Member(d.player_loot);
                // The item reference is written in place; when there is none, a null record must
                // fill the member's slot, or the values after it would shift.
                if (d.eqiped_item is { } equipped) InlineIORef(equipped);
                else _w.Null();
                _w.Int32(d.coins);
                _w.StringValue(d.date ?? "");
                break;
            case MenuData m:
                _w.BeginClass(L.MenuData, id);
                Member(m.level_tags);
                _w.Int32(m.HigestOpenedLevel);
                break;
            // The derived object classes stand before their base class because the first matching
            // case wins. The base case covers them too, and would leave out durability,
            // transform_index and destroyed.
            case InterractableObjectLevelDataV2 o:
                _w.BeginClass(L.ObjectV2, id);
                Position(o);
                _w.Single(o.durability);
                break;
            case DefaultInterractableObjectLevelData o:
                _w.BeginClass(L.DefaultObject, id);
                Position(o);
                _w.Int32(o.transform_index);
                _w.Boolean(o.destroyed);
                break;
            case InterractableObjectLevelData o:
                _w.BeginClass(L.Object, id);
                Position(o);
                break;
            case AttachedLootLevelData a:
                _w.BeginClass(L.AttachedLoot, id);
                Member(a.object_save_id);
                Member(a.loot);
                break;
            case AttachedLootLevelDataV2 a:
                _w.BeginClass(L.AttachedLootV2, id);
                Member(a.object_save_id);
                Member(a.loot);
                break;
            case Loot l:
                _w.BeginClass(L.Loot, id);
                Member(l.list);
                _w.Int32(l.max_size);
                _w.Boolean(l.only_get);
                break;
            case LootV2 l:
                _w.BeginClass(L.LootV2, id);
                Member(l.list);
                _w.Int32(l.max_size);
                _w.Boolean(l.only_get);
                break;
            case List<int> list: List(L.ListOfInt32, list, list.Count, id); break;
            case List<string> list: List(L.ListOfString, list, list.Count, id); break;
            case List<IORef> list: List(L.ListOfIORef, list, list.Count, id); break;
            case List<InterractableObjectLevelData> list: List(L.ListOfObject, list, list.Count, id); break;
            case List<DefaultInterractableObjectLevelData> list: List(L.ListOfDefaultObject, list, list.Count, id); break;
            case List<AttachedLootLevelData> list: List(L.ListOfAttachedLoot, list, list.Count, id); break;
            case List<InterractableObjectLevelDataV2> list: List(L.ListOfObjectV2, list, list.Count, id); break;
            case List<AttachedLootLevelDataV2> list: List(L.ListOfAttachedLootV2, list, list.Count, id); break;
            case ListItems items: WriteItems(items.List, id); break;
            // Reached for an object in the graph that has no case above. The exception leaves
            // Write without a result, so no partial record gets stored.
            default: throw new InvalidOperationException($"no layout for a {value.GetType().Name} in a saved record");
        }
    }

    private void Position(InterractableObjectLevelData o)
    {
        _w.Int32(o.id);
        _w.Single(o.x);
        _w.Single(o.y);
        _w.Single(o.z);
    }

    private void List(ClassLayout layout, object list, int count, int id)
    {
        _w.BeginClass(layout, id);
        // The item array takes its id here and is queued without IdOf: its wrapper is new and a
        // list is written once, so no other reference to the array can arise.
        int itemsId = _w.NewId();
        _pending.Enqueue((new ListItems(list), itemsId));
        _w.Reference(itemsId);
        _w.Int32(count);
        _w.Int32(0); // the items are written as a fresh array, as if the list had just been made from it
    }

    private void WriteItems(object list, int id)
    {
        switch (list)
        {
            case List<int> ints:
                // The span covers Count elements and not the spare capacity, so the array length
                // equals the _size written by List. It is a view of the list's own storage, so the
                // list must not change size meanwhile.
                _w.ArrayOfInt32(id, CollectionsMarshal.AsSpan(ints));
                break;
            case List<string> strings:
                _w.BeginArrayOfStrings(id, strings.Count);
                foreach (string? s in CollectionsMarshal.AsSpan(strings)) _w.StringValue(s ?? "");
                break;
            case List<IORef> refs:
                _w.BeginArrayOfClass(id, refs.Count, L.IORefName);
                foreach (var r in CollectionsMarshal.AsSpan(refs)) InlineIORef(r);
                break;
            case List<InterractableObjectLevelData> l: References(l, L.ObjectName, id); break;
            case List<DefaultInterractableObjectLevelData> l: References(l, L.DefaultObjectName, id); break;
            case List<AttachedLootLevelData> l: References(l, L.AttachedLootName, id); break;
            case List<InterractableObjectLevelDataV2> l: References(l, L.ObjectV2Name, id); break;
            case List<AttachedLootLevelDataV2> l: References(l, L.AttachedLootV2Name, id); break;
            default: throw new InvalidOperationException($"no layout for the items of a {list.GetType().Name}");
        }
    }

    private void References<T>(List<T> list, string elementName, int id) where T : class
    {
        _w.BeginArrayOfClass(id, list.Count, elementName);
        for (int i = 0; i < list.Count; i++)
        {
            // The run covers several slots and the loop adds one step itself, hence the minus 1.
            // For a, null, null, b: at i = 1 the run is 2, i becomes 2, the loop moves on to 3 and
            // b is written.
            if (list[i] is null) i += NullRun(list, i) - 1;
            else _w.Reference(IdOf(list[i]));
        }
    }

    // Writes the nulls from index start on as one record and returns how many there were.
    private int NullRun<T>(List<T> list, int start) where T : class
    {
        int end = start;
        while (end < list.Count && list[end] is null) end++;
        _w.Nulls(end - start);
        return end - start;
    }

    private void InlineIORef(IORef r)
    {
        // The nested record needs an id, but it is a new one at each write and is not entered in
        // _ids, so two equal item references stay two records.
        _w.BeginClass(L.IORef, _w.NewId());
        _w.Int32(r.id);
        _w.Single(r.value);
        _w.StringValue(r.data);
    }

    private void Member(object? value)
    {
        if (value is null) _w.Null();
        else _w.Reference(IdOf(value));
    }

    private int IdOf(object value)
    {
        // The id is stored on the first visit and found on later ones, so an object in both the
        // level's list and an attached loot has one id and one place in the queue.
        if (!_ids.TryGetValue(value, out int id))
        {
            id = _w.NewId();
            _ids.Add(value, id);
            _pending.Enqueue((value, id));
        }
        return id;
    }
}
