namespace Driftwood.Game.Items;

/// <summary>The loot list of the first saved-game format: bare item ids. Only read to convert old saves.</summary>
public sealed class Loot
{
    public List<int> list = new();
    public int max_size;
    public bool only_get;

    public event Action? OnValueChanged;

    public void Add(InteractableObject io) => Add(io.ID);

    public void Add(int id)
    {
        list.Add(id);
        OnValueChanged?.Invoke();
    }

    public void AddRange(int[] ids)
    {
        list.AddRange(ids);
        OnValueChanged?.Invoke();
    }

    public void Remove(int id)
    {
        list.Remove(id);
        OnValueChanged?.Invoke();
    }
}

/// <summary>
/// The loot of a chest or a creature: references with a slot count and a take-only flag. It never checks
/// <see cref="max_size"/> itself; the loot window does.
/// </summary>
public sealed class LootV2
{
    public List<IORef> list = new();
    public int max_size;
    public bool only_get;

    /// <summary>Raised after every change, and after a remove that found nothing; saves listen to mark the loot changed.</summary>
    public event Action? OnValueChanged;

    public LootV2() { }

    public LootV2(Loot old)
    {
        list = old.list.Select(id => new IORef(id)).ToList();
        max_size = old.max_size;
        only_get = old.only_get;
    }

    public void Add(InteractableObject io) => Add(new IORef(io));

    public void Add(IORef ior)
    {
        list.Add(ior);
        OnValueChanged?.Invoke();
    }

    public void AddRange(IORef[] refs)
    {
        list.AddRange(refs);
        OnValueChanged?.Invoke();
    }

    public void Remove(IORef ior)
    {
        list.Remove(ior);
        OnValueChanged?.Invoke();
    }

    /// <summary>The same contents and flags, without listeners: every world instance owns its loot.</summary>
    public LootV2 Copy() => new() { list = new List<IORef>(list), max_size = max_size, only_get = only_get };
}
