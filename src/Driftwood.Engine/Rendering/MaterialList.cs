/*
 * Wraps a renderer's list of materials so that an edit which alters it calls the owner's Changed,
 * through which static batching learns of it; reads go straight to the inner list.
 */
using System.Collections;

namespace Driftwood.Engine;

/// <summary>A renderer's extra passes: a plain list that tells its renderer when it changes.</summary>
public sealed class MaterialList : IReadOnlyList<Material>
{
    private readonly List<Material> _items = new();
    private readonly MeshRenderer _owner;

    internal MaterialList(MeshRenderer owner) { _owner = owner; }

    public int Count => _items.Count;
    public Material this[int index] => _items[index];

    public void Add(Material m) { _items.Add(m); _owner.Changed(); }

    public bool Remove(Material m)
    {
        // A material that was not in the list changes nothing, so the owner is not told.
        if (!_items.Remove(m)) return false;
        _owner.Changed();
        return true;
    }

    public void Clear()
    {
        if (_items.Count == 0) return;
        _items.Clear();
        _owner.Changed();
    }

    public bool Contains(Material m) => _items.Contains(m);
    public void CopyTo(Material[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>
    /// A foreach over this type uses the list's struct enumerator and allocates nothing; the
    /// interface versions box it.
    /// </summary>
    public List<Material>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<Material> IEnumerable<Material>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
