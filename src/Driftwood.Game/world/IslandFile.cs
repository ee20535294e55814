/*
 * Finds island files by scene name and turns one into its data plus a decoded terrain, or an
 * exception that names the file. Loading reads the text and hands it to the parser, which
 * deserializes it and passes the result to a checker. The checker gathers messages in a list
 * instead of stopping at the first, and the parser throws them together. Terrain is decoded midway
 * through the checks, only if nothing is wrong so far, and the position checks after it depend on
 * it.
 */
using System.Globalization;
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.Creatures;

namespace Driftwood.Game.World;

/// <summary>Reads and checks island files. A broken file fails here, with its path, not at the player's first step.</summary>
public static class IslandFile
{
    public const string Folder = "Islands";

    // Bounds on what a file may ask for: a count far past them is a typing slip, and honouring it would keep
    // start-up busy for minutes or run out of memory before the first picture.
    public const int MaxCellsPerSide = 2048;
    public const int MaxSpawnZones = 64;
    public const int MaxCreaturesPerZone = 50;
    /// <summary>
    /// Trees and other objects share this limit: 15,000 of one and 6,000 of the other is too many.
    /// </summary>
    public const int MaxPlacedObjects = 20_000;

    /// <summary>The file an island scene is built from.</summary>
    public static string PathOf(string assetsRoot, string sceneName) => Path.Combine(assetsRoot, Folder, sceneName + ".json");

    /// <summary>The island files under an assets folder, by scene name ("Level1", "Level1Underground").</summary>
    public static IReadOnlyDictionary<string, string> Find(string assetsRoot)
    {
        var dir = Path.Combine(assetsRoot, Folder);
        // Ordinal order compares characters, not numbers: "Level10" comes before "Level2". No file
        // is opened here, so a broken one is still listed.
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // A missing folder means no islands; enumerating it would throw.
        if (!Directory.Exists(dir)) return found;
        foreach (var file in Directory.EnumerateFiles(dir, "Level*.json"))
            found[Path.GetFileNameWithoutExtension(file)] = file;
        return found;
    }

    /// <summary>Loads, decodes and checks one file; <paramref name="itemExists"/> checks ids against the catalogue.</summary>
    public static (IslandData data, IslandTerrain terrain) Load(string path, Func<int, bool>? itemExists = null)
    {
        return Parse(ContentFile.ReadText(path), path, itemExists);
    }

    /// <summary>
    /// The path only labels errors here; the text comes entirely from the first argument.
    /// </summary>
    public static (IslandData data, IslandTerrain terrain) Parse(string json, string path, Func<int, bool>? itemExists = null)
    {
        IslandData? data;
        try { data = JsonSerializer.Deserialize<IslandData>(json, IslandData.JsonOptions); }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}: " : "";
            // The library ends its message with the JSON path and position; the cut drops that
            // tail. When the marker is absent the index is -1 and the message stays whole.
            int cut = e.Message.IndexOf(" Path: ", StringComparison.Ordinal);
            throw new ContentException(path, where + (cut > 0 ? e.Message[..cut] : e.Message), e);
        }
        // A file holding just the word null is valid JSON and deserializes without an exception.
        if (data is null) throw new ContentException(path, "the file holds null");

        var problems = new List<string>();
        // The list must go in empty, since the checker decodes no terrain while it holds anything.
        // A null terrain therefore comes with at least one problem, which is why the return below
        // can rule null out.
        var terrain = Check(data, problems, itemExists);
        if (problems.Count > 0) throw new ContentException(path, "not a valid island:\n  " + string.Join("\n  ", problems));
        return (data, terrain!);
    }

    /// <summary>Collects every problem of the data; returns the terrain when the height map itself is usable.</summary>
    public static IslandTerrain? Check(IslandData d, List<string> problems, Func<int, bool>? itemExists = null)
    {
        if (d.Level < 1) problems.Add($"level must be 1 or more, got {d.Level}");
        if (d.CellsX < 1 || d.CellsZ < 1) problems.Add($"the map needs at least 1 x 1 cells, got {d.CellsX} x {d.CellsZ}");
        else if (d.CellsX > MaxCellsPerSide || d.CellsZ > MaxCellsPerSide)
            problems.Add($"the map may be at most {MaxCellsPerSide} x {MaxCellsPerSide} cells, got {d.CellsX} x {d.CellsZ}");
        if (d.SpawnZones.Count > MaxSpawnZones) problems.Add($"there may be at most {MaxSpawnZones} spawn zones, got {d.SpawnZones.Count}");
        if (d.Trees.Count + d.Objects.Count > MaxPlacedObjects)
            problems.Add($"there may be at most {MaxPlacedObjects} trees and objects, got {d.Trees.Count + d.Objects.Count}");
        // Written as a negated comparison so that NaN is refused too; a plain "zero or less" test
        // would let it through.
        if (!(d.CellSize > 0f)) problems.Add($"cellSize must be positive, got {d.CellSize}");
        if (!(d.Sun.Direction.Y < 0f)) problems.Add("sun.direction must point down (negative y)");
        if (d.Palette is not null && !TerrainPalette.IsKnown(d.Palette))
            problems.Add($"palette '{d.Palette}' is not one of {string.Join(", ", Enum.GetNames<TerrainPalette.Kind>())}");
        if (d.Atmosphere.Fog && !(d.Atmosphere.FogEnd > d.Atmosphere.FogStart)) problems.Add("atmosphere.fogEnd must lie beyond fogStart");

        IslandTerrain? terrain = null;
        // Decoding relies on the sizes checked above. An earlier problem of whatever kind, even a
        // wrong palette name, leaves the terrain null, so misplaced objects may be reported only
        // once that is corrected.
        if (problems.Count == 0)
        {
            // Samples outnumber cells by one per side: 64 x 64 cells need 65 x 65 = 4225 heights,
            // or 8450 bytes.
            try { terrain = new IslandTerrain(d, d.Heights.Decode(d.SamplesX * d.SamplesZ)); }
            catch (FormatException e) { problems.Add(e.Message); }
        }

        if (d.StartPoints.Count == 0) problems.Add("there is no start point (entrance 0)");
        for (int i = 0; i < d.StartPoints.Count; i++)
        {
            var s = d.StartPoints[i];
            if (terrain is not null && !terrain.IsDry(s.X, s.Z, 0.2f))
                problems.Add($"start point {i} '{s.Name}' at ({F(s.X)}, {F(s.Z)}) is not on dry land");
        }
        CheckPlaced(d.Trees, "tree", terrain, problems, itemExists);
        CheckPlaced(d.Objects, "object", terrain, problems, itemExists);

        foreach (var z in d.SpawnZones)
        {
            string name = $"spawn zone '{z.Name}'";
            if (z.Kinds.Length == 0) problems.Add($"{name} has no creature kinds");
            if (z.Count < 1) problems.Add($"{name} must make at least one creature, got {z.Count}");
            else if (z.Count > MaxCreaturesPerZone) problems.Add($"{name} may make at most {MaxCreaturesPerZone} creatures, got {z.Count}");
            foreach (var kind in z.Kinds)
                if (!IsCreatureKind(kind)) problems.Add($"{name} names '{kind}', which is not a creature path such as \"{CreatureContent.Folder}/Rabbit\"");
            if (!(z.Radius > 0f)) problems.Add($"{name} needs a positive radius, got {z.Radius}");
            if (z.RespawnDelay < 0f) problems.Add($"{name} has a negative respawn delay");
            if (terrain is not null && !terrain.IsDry(z.X, z.Z)) problems.Add($"{name} is centred off dry land");
        }
        return terrain;
    }

    /// <summary>A kind names a template under "Enemies/" by a plain name: no climbing out, no sub-folders.</summary>
    private static bool IsCreatureKind(string kind)
    {
        var prefix = CreatureContent.Folder + "/";
        // A JSON array can hold null despite the declared type, hence the test.
        if (kind is null || !kind.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var name = kind[prefix.Length..];
        // Neither dots nor slashes pass, so "Enemies/../Rabbit" fails. The length test is needed
        // because All is true for an empty name.
        return name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
    }

    private static void CheckPlaced(List<PlacedObject> list, string what, IslandTerrain? terrain, List<string> problems, Func<int, bool>? itemExists)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            string name = $"{what} {i} ({o})";
            if (o.Id < 1) problems.Add($"{name} has no item id");
            else if (itemExists is not null && !itemExists(o.Id)) problems.Add($"{name}: the catalogue has no item {o.Id}");
            if (o.Scale is { } s && !(s > 0f)) problems.Add($"{name} has a scale of {s}");
            // Without terrain only the id and scale can be judged.
            if (terrain is null) continue;
            // Being outside is tested first, so such an object gets one position message, not two.
            // InWater lifts only the dry-land rule, and leaving it unset counts as false.
            if (!terrain.Contains(o.X, o.Z)) problems.Add($"{name} lies outside the map");
            else if (o.InWater != true && !terrain.IsDry(o.X, o.Z)) problems.Add($"{name} stands in water");
        }
    }

    /// <summary>
    /// The invariant culture keeps a decimal point: 12.5 never becomes "12,5", which would blur
    /// with the comma between coordinates.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
