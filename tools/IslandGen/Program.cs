/*
 * Turns command-line options into one or more checked island files. Main reads the options and
 * picks a source, either Generator for a seed and level or an entry of Areas, and hands the data
 * to Emit. Emit runs the game's own checks before it touches the disk, then writes the JSON and,
 * if asked, the preview picture. The exit code is 0 on success, 1 when an island fails its checks
 * and 2 for an unknown option or area.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

/// <summary>
/// Writes an island file from a seed: the same seed always gives the same file.
/// Usage: dotnet run --project tools/IslandGen -- [--seed 1] [--level 1] [--out path.json] [--preview map.png]
///        dotnet run --project tools/IslandGen -- --area Level1Underground [--out path.json] [--preview map.png]
///        dotnet run --project tools/IslandGen -- --all
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int seed = 1, level = 1;
        string? outPath = null, preview = null, area = null;
        bool all = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Steps i forward, so the loop does not read the value as an option. When the value is
            // missing, i has not moved and the message names the right option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                // A value that is not a whole number throws from Parse instead of returning 2.
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--out": outPath = Next(); break;
                case "--preview": preview = Next(); break;
                case "--area": area = Next(); break;
                case "--all": all = true; break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}'");
                    return 2;
            }
        }
        // Takes precedence over the other options: --out, --preview, --area, --seed and --level
        // have no effect here. The first failing area ends the run, and files written before it
        // stay.
        if (all)
        {
            foreach (var (name, make) in Areas.All)
                if (Emit(make(), Path.Combine(RepoRoot(), "assets", "Islands", name + ".json"), null) != 0) return 1;
            return 0;
        }
        // An area is built without the seed or level; only --out and --preview still apply.
        if (area is not null)
        {
            if (!Areas.All.TryGetValue(area, out var make))
            {
                Console.Error.WriteLine($"unknown area '{area}'; the areas are {string.Join(", ", Areas.All.Keys)}");
                return 2;
            }
            return Emit(make(), outPath ?? Path.Combine(RepoRoot(), "assets", "Islands", area + ".json"), preview);
        }
        // RepoRoot is called only when no path was given, so --out also works outside the
        // repository.
        outPath ??= Path.Combine(RepoRoot(), "assets", "Islands", $"Level{level}.json");
        return Emit(Generator.Generate(seed, level), outPath, preview);
    }

    private static int Emit(IslandData data, string outPath, string? preview)
    {
        var problems = new List<string>();
        // Nothing is written while there are problems, so a failed run leaves an existing file as
        // it was.
        var terrain = IslandFile.Check(data, problems);
        if (problems.Count > 0)
        {
            Console.Error.WriteLine("the generated island does not pass the game's checks:\n  " + string.Join("\n  ", problems));
            return 1;
        }

        // The path is made full first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        var json = Write(data);
        File.WriteAllText(outPath, json);
        Console.WriteLine($"wrote {outPath}: {json.Length / 1024} KiB, {data.Trees.Count} trees, {data.Objects.Count} objects, " +
                          $"{data.SpawnZones.Count} spawn zones, {data.StartPoints.Count} start points");
        if (preview is not null)
        {
            // Relies on Check returning a terrain whenever it reports no problems.
            Preview.Write(preview, data, terrain!);
            Console.WriteLine($"wrote {preview}");
        }
        return 0;
    }

    private static string RepoRoot()
    {
        // Climbs from the working directory to the first folder that holds the solution file.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Driftwood.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run from inside the repository, or give --out");
    }

    /// <summary>Indented JSON with each placed object on one line, so a change to the island reads well in a diff.</summary>
    public static string Write(IslandData data)
    {
        var node = JsonSerializer.SerializeToNode(data, IslandData.JsonOptions)!;
        var sb = new StringBuilder();
        WriteNode(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Appends the node without leading indent or trailing newline; the caller has already written
    /// the key or padding and adds the comma.
    /// </summary>
    private static void WriteNode(StringBuilder sb, JsonNode? node, int depth)
    {
        string pad = new(' ', depth * 2), inner = new(' ', (depth + 1) * 2);
        switch (node)
        {
            // Below the root, an object is spread over lines only if it holds another object or an
            // array of more than three entries. One with just numbers and a three-part colour
            // falls to the default case and stays on one line.
            case JsonObject obj when depth == 0 || obj.Any(kv => kv.Value is JsonObject or JsonArray { Count: > 3 }):
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    sb.Append(inner).Append(JsonSerializer.Serialize(key)).Append(": ");
                    WriteNode(sb, value, depth + 1);
                    sb.Append(++i < obj.Count ? ",\n" : "\n");
                }
                sb.Append(pad).Append('}');
                break;
            case JsonArray arr when arr.Any(v => v is JsonObject):
                sb.Append("[\n");
                for (int k = 0; k < arr.Count; k++)
                {
                    // Entries are written whole, without coming back through WriteNode, so a crate
                    // with four Loot ids still takes a single line.
                    sb.Append(inner).Append(arr[k]!.ToJsonString());
                    sb.Append(k + 1 < arr.Count ? ",\n" : "\n");
                }
                sb.Append(pad).Append(']');
                break;
            default:
                // A JSON null arrives as a null node, so the word has to be written out.
                sb.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }
}
