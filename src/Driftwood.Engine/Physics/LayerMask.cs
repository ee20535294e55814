namespace Driftwood.Engine;

/// <summary>
/// A set of the 32 object layers as bits. Layer names are one table for the whole game: the built-in ones
/// are fixed, the free slots are named by the game at start-up. Each game (<see cref="EngineContext"/>)
/// has its own table.
/// </summary>
public struct LayerMask
{
    private static readonly string[] BuiltIn = MakeBuiltIn();
    private static readonly ContextLocal<string[]> _names = new(() => (string[])BuiltIn.Clone());
    private static string[] Names => _names.Value;

    private static string[] MakeBuiltIn()
    {
        var names = new string[32];
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public int value { get; set; }

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed slot.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a free layer slot. The built-in layers keep their names.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        if (BuiltIn[layer] is { } fixedName && fixedName != name)
            throw new ArgumentException($"layer {layer} is the built-in layer '{fixedName}'");
        int other = NameToLayer(name);
        if (other >= 0 && other != layer) throw new ArgumentException($"layer name '{name}' is already layer {other}");
        Names[layer] = name;
    }

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
