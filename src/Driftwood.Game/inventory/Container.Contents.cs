using Driftwood.Game.Items;

namespace Driftwood.Game.Inventory;

public partial class Container
{
    /// <summary>
    /// Adds one reference while the container holds fewer than <see cref="max_size"/>. The change events come
    /// either way, so listeners that count offers (the tutorial) see refused ones too.
    /// </summary>
    public virtual bool Add(IORef ior)
    {
        bool accepted = container.Count < max_size;
        if (accepted) container.Add(ior);
        Refresh();
        RaiseValueChanged();
        RaiseAdd(ior);
        return accepted;
    }

    /// <summary>All or nothing: a set that does not fit changes nothing and raises nothing.</summary>
    public virtual bool Add(IORef[] iors)
    {
        if (container.Count + iors.Length > max_size) return false;
        container.AddRange(iors);
        Refresh();
        RaiseValueChanged();
        foreach (var ior in iors) RaiseAdd(ior);
        return true;
    }

    /// <summary>Removes the first equal reference (same id and value); the events come even when none matched.</summary>
    public virtual void Remove(IORef ior)
    {
        container.Remove(ior);
        Refresh();
        RaiseValueChanged();
        RaiseRemove(ior);
    }

    /// <summary>Each listed reference takes out one stored equal reference, so listing an item twice removes two.</summary>
    public virtual void Remove(IORef[] iors)
    {
        foreach (var ior in iors) container.Remove(ior);
        Refresh();
        RaiseValueChanged();
        foreach (var ior in iors) RaiseRemove(ior);
    }
}
