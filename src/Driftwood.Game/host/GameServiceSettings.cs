using System.Text.Json.Serialization;
using Driftwood.Engine;

namespace Driftwood.Game.Host;

/// <summary>
/// The achievement identifiers of the platform's game service (assets/Data/GameService.json), looked up by the
/// game's own key. The identifiers are configuration: a channel may ship its own file.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GameServiceSettings
{
    public const string ResourcePath = "Data/GameService";

    // Keys of the achievements the game reports.
    public const string BuildHut = "BuildHut";
    public const string BuildWoodenWalls = "BuildWoodenWalls";
    public const string EquipIronSword = "EquipIronSword";
    public const string KillCreature = "KillCreature";
    public const string Fishing = "Fishing";
    public const string Survival = "Survival";

    public Achievement[] achievements { get; set; } = Array.Empty<Achievement>();

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class Achievement
    {
        public string key { get; set; } = "";
        public string id { get; set; } = "";
        public string name { get; set; } = "";
        public string name_CN { get; set; } = "";
    }

    /// <summary>The identifier for <paramref name="key"/>, or null when this file does not configure it.</summary>
    public string? Id(string key) => achievements.FirstOrDefault(a => a.key == key)?.id;

    /// <summary>The settings registered in the running game, or none.</summary>
    public static GameServiceSettings? Current => EngineContext.HasCurrent
        ? EngineContext.Current.Resources.Load<GameServiceSettings>(ResourcePath)
        : null;

    /// <summary>
    /// Registers the settings of <paramref name="assetsRoot"/> (assets/Data/GameService.json) in <paramref name="ctx"/>
    /// when the folder has them. The file is read once per process; later games reuse what was read.
    /// </summary>
    public static void Register(EngineContext ctx, string assetsRoot)
    {
        var file = Path.Combine(assetsRoot, "Data", "GameService.json");
        if (File.Exists(file)) ctx.Resources.Register(ResourcePath, Shared(file));
    }

    private static readonly Dictionary<string, GameServiceSettings> Loaded = new(StringComparer.Ordinal);

    private static GameServiceSettings Shared(string file)
    {
        lock (Loaded)
        {
            var full = Path.GetFullPath(file);
            if (!Loaded.TryGetValue(full, out var s)) Loaded[full] = s = Load(full);
            return s;
        }
    }

    public static GameServiceSettings Load(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "cannot be read: " + e.Message, e);
        }
        var settings = Json.Deserialize<GameServiceSettings>(text, file);
        var problems = new List<string>();
        foreach (var a in settings.achievements.Where(a => string.IsNullOrWhiteSpace(a.key) || string.IsNullOrWhiteSpace(a.id)))
            problems.Add($"achievement \"{a.key}\" needs both a key and an id");
        foreach (var twice in settings.achievements.GroupBy(a => a.key).Where(g => g.Count() > 1))
            problems.Add($"achievement key \"{twice.Key}\" is given twice");
        if (problems.Count > 0) throw new ContentException(file, string.Join("; ", problems));
        return settings;
    }

    /// <summary>
    /// Reports the achievement configured for <paramref name="key"/> as complete. A key without an identifier is
    /// logged; a game service that fails is logged too, and the game goes on.
    /// </summary>
    public static void Report(string key)
    {
        var id = Current?.Id(key);
        if (id is null)
        {
            Debug.LogWarning($"no achievement identifier is configured for {key}");
            return;
        }
        try { GameServices.Current.ReportProgress(id, 100); }
        catch (Exception e) { Debug.LogWarning($"achievement {key} was not reported: {e.Message}"); }
    }
}
