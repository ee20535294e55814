using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Driftwood.Engine;

namespace Driftwood.Game.World;

/// <summary>
/// One island area as it is stored in assets/Islands/Level{n}{tag}.json: the height map, the sea, the light,
/// the hand-placed objects, the trees, the start points and the creature zones. Plain data; the island scene
/// builder turns it into a scene. Positions are world X/Z; heights come from the terrain under them.
/// </summary>
public sealed class IslandData
{
    public int Level { get; set; } = 1;
    /// <summary>The area within the island: "" for the surface, "Underground" for its cave.</summary>
    public string Tag { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>The generator seed the file was made from (0 for a hand-made file).</summary>
    public int Seed { get; set; }

    public int CellsX { get; set; }
    public int CellsZ { get; set; }
    public float CellSize { get; set; } = 1f;
    /// <summary>World X and Z of the first height sample (the map's south-west corner).</summary>
    public float OriginX { get; set; }
    public float OriginZ { get; set; }
    /// <summary>Written last, so the readable part of the file comes first.</summary>
    [JsonPropertyOrder(1)] public HeightMap Heights { get; set; } = new();

    public float WaterLevel { get; set; }
    /// <summary>The water surface's colour; its alpha is the surface's opacity.</summary>
    public Color SeaColor { get; set; } = new(0.18f, 0.53f, 0.65f, 0.75f);
    /// <summary>Height of the flat sea floor that reaches past the map to the horizon.</summary>
    public float SeaFloor { get; set; } = -7f;

    /// <summary>The ground's colours: null for island 1's grass, "Desert" for a dry island, "Cave" for rock underground.</summary>
    public string? Palette { get; set; }
    /// <summary>False for an area with no sea round it (a cave): no water surface, no floor to the horizon.</summary>
    public bool? Sea { get; set; }

    public SunData Sun { get; set; } = new();
    public Atmosphere Atmosphere { get; set; } = new();

    /// <summary>Start points, indexed by the entrance: 0 from the menu, 1 back from the cave, ...</summary>
    public List<StartPoint> StartPoints { get; set; } = new();
    /// <summary>The trees, in the order the tree registry numbers them; never reorder a shipped island's list.</summary>
    public List<PlacedObject> Trees { get; set; } = new();
    /// <summary>Every other hand-placed object, in the order the saved game matches them.</summary>
    public List<PlacedObject> Objects { get; set; } = new();
    public List<SpawnZoneData> SpawnZones { get; set; } = new();

    /// <summary>Samples along X and Z: one more than the cells.</summary>
    [JsonIgnore] public int SamplesX => CellsX + 1;
    [JsonIgnore] public int SamplesZ => CellsZ + 1;
    [JsonIgnore] public float SizeX => CellsX * CellSize;
    [JsonIgnore] public float SizeZ => CellsZ * CellSize;

    /// <summary>The scene this area is: "Level" + island number + tag.</summary>
    [JsonIgnore] public string SceneName => "Level" + Level + Tag;
    [JsonIgnore] public bool HasSea => Sea != false;
    [JsonIgnore] public TerrainPalette.Kind PaletteKind => TerrainPalette.Parse(Palette);

    /// <summary>The game's data-file rules (colours as "#rrggbb", vectors as arrays) with camelCase names.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new(Json.Options)
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = false,
    };
}

/// <summary>Heights as little-endian unsigned 16-bit values in Base64: height = offset + value * scale.</summary>
public sealed class HeightMap
{
    public const string U16Base64 = "u16le-base64";

    public string Encoding { get; set; } = U16Base64;
    public float Offset { get; set; }
    public float Scale { get; set; } = 0.001f;
    public string Data { get; set; } = "";

    /// <summary>Packs heights (row by row, z * samplesX + x) into the stored form, rounding to the scale.</summary>
    public static HeightMap Encode(float[] heights, float offset, float scale)
    {
        var bytes = new byte[heights.Length * 2];
        for (int i = 0; i < heights.Length; i++)
        {
            int v = (int)MathF.Round((heights[i] - offset) / scale);
            ushort u = (ushort)Math.Clamp(v, 0, ushort.MaxValue);
            bytes[2 * i] = (byte)u;
            bytes[2 * i + 1] = (byte)(u >> 8);
        }
        return new HeightMap { Offset = offset, Scale = scale, Data = Convert.ToBase64String(bytes) };
    }

    /// <summary>The heights; a <see cref="FormatException"/> says why they cannot be read.</summary>
    public float[] Decode(int expectedCount)
    {
        if (Encoding != U16Base64) throw new FormatException($"heights encoding '{Encoding}' is not '{U16Base64}'");
        if (!(Scale > 0f)) throw new FormatException($"heights scale must be positive, got {Scale}");
        byte[] bytes;
        try { bytes = Convert.FromBase64String(Data); }
        catch (FormatException) { throw new FormatException("heights data is not valid Base64"); }
        if (bytes.Length != expectedCount * 2)
            throw new FormatException($"heights hold {bytes.Length / 2} samples, the map needs {expectedCount}");
        var h = new float[expectedCount];
        for (int i = 0; i < expectedCount; i++) h[i] = Offset + (bytes[2 * i] | bytes[2 * i + 1] << 8) * Scale;
        return h;
    }
}

public sealed class PlacedObject
{
    /// <summary>Item id: the template "Items/ITEM" + id.</summary>
    public int Id { get; set; }
    public float X { get; set; }
    public float Z { get; set; }
    /// <summary>Turn about the vertical axis in degrees (0 faces +Z).</summary>
    public float RotY { get; set; }
    public float? Scale { get; set; }
    /// <summary>Set for things meant to stand in water; everything else must stand on dry land.</summary>
    public bool? InWater { get; set; }
    /// <summary>Contents that replace a container template's own loot (item ids).</summary>
    public int[]? Loot { get; set; }

    public override string ToString() => $"item {Id} at ({X:0.##}, {Z:0.##})";
}

public sealed class StartPoint
{
    public string Name { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float RotY { get; set; }
}

/// <summary>A round area where creatures of the listed kinds live and come back after a delay.</summary>
public sealed class SpawnZoneData
{
    public string Name { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Radius { get; set; }
    /// <summary>Creature templates by resource path ("Enemies/Rabbit").</summary>
    public string[] Kinds { get; set; } = Array.Empty<string>();
    public int Count { get; set; }
    /// <summary>Seconds of game time between a death and its replacement.</summary>
    public float RespawnDelay { get; set; }
}

public sealed class SunData
{
    /// <summary>The way the light travels (pointing down into the ground).</summary>
    public Vector3 Direction { get; set; } = new(0.3f, -0.8f, 0.5f);
    public Color Color { get; set; } = new(1f, 0.95f, 0.84f);
    public float Intensity { get; set; } = 1f;
}

public sealed class Atmosphere
{
    public Color Ambient { get; set; } = new(0.55f, 0.61f, 0.71f);
    public float AmbientIntensity { get; set; } = 1f;
    public Color Sky { get; set; } = new(0.55f, 0.77f, 0.91f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.65f, 0.81f, 0.91f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;
}
