using System.Globalization;

namespace Driftwood.Game.Items;

/// <summary>
/// One item held by a container, a loot list or a saved game: its id and, for an equipable item, the
/// durability left. A value type, so two slots never share one reference and an empty slot is simply
/// <c>default</c>, which equals <c>new IORef()</c>. Nothing stacks: five logs are five references.
/// </summary>
public readonly struct IORef : IEquatable<IORef>, IComparable<IORef>, IComparable
{
    // Stored as "set" plus a number so that default(IORef) means "unset" (+infinity), as a fresh reference does.
    private readonly float _value;
    private readonly bool _valueSet;
    private readonly string? _data;

    /// <summary>Item id; 0 for no item.</summary>
    public int id { get; init; }

    /// <summary>Durability left on an equipable item; +infinity (unset) for every other item.</summary>
    public float value
    {
        get => _valueSet ? _value : float.PositiveInfinity;
        init
        {
            _valueSet = !float.IsPositiveInfinity(value);
            _value = _valueSet ? value : 0f;
        }
    }

    /// <summary>Kept with the reference in saved games; no rule reads it.</summary>
    public string data { get => _data ?? ""; init => _data = value; }

    public IORef() : this(0) { }

    public IORef(int id)
    {
        this.id = id;
        _valueSet = false;
        _value = 0f;
        _data = "";
    }

    /// <summary>The reference of a world object or template: its durability when it is equipable.</summary>
    public IORef(InteractableObject io) : this(io.ID)
    {
        if (io.is_equipable) value = io.equipable_info.durability;
    }

    /// <summary>The same item with another value (durability).</summary>
    public IORef WithValue(float newValue) => this with { value = newValue };

    public bool Equals(IORef other) => id == other.id && value.Equals(other.value);
    public override bool Equals(object? obj) => obj is IORef other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(id, value);

    public static bool operator ==(IORef a, IORef b) => a.Equals(b);
    public static bool operator !=(IORef a, IORef b) => !a.Equals(b);

    public static implicit operator int(IORef ior) => ior.id;

    /// <summary>Smaller id first, then smaller value; +infinity (unset) after every durability.</summary>
    public int CompareTo(IORef other)
    {
        int byId = id.CompareTo(other.id);
        return byId != 0 ? byId : value.CompareTo(other.value);
    }

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        IORef other => CompareTo(other),
        _ => throw new ArgumentException($"an item reference cannot be compared with a {obj.GetType().Name}", nameof(obj)),
    };

    public override string ToString() => float.IsPositiveInfinity(value)
        ? $"ITEM{id}"
        : string.Create(CultureInfo.InvariantCulture, $"ITEM{id} ({value:0.##})");
}
