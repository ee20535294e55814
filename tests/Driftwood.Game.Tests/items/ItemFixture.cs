using System.Runtime.CompilerServices;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Items;

namespace Driftwood.Game.Tests.Items;

/// <summary>The shipped assets, a game with the real catalogue, and small hand-written item folders.</summary>
internal static class ItemFixture
{
    public static string AssetsRoot => Resources.FindAssetsFolder() ?? FromSource();

    // Builds with --artifacts-path run far from the repository; the source file still knows where it is.
    private static string FromSource([CallerFilePath] string file = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "assets"));

    public static string ItemsFolder => Path.Combine(AssetsRoot, "Items");

    /// <summary>A fresh game whose catalogue holds the shipped items and recipes.</summary>
    public static IOCollection RealCatalogue(int seed = 1)
    {
        var ctx = EngineContext.CreateCurrent(seed);
        ctx.CatchComponentExceptions = false;
        ItemContent.Register(ctx, AssetsRoot);
        Driftwood.Game.Host.GameServiceSettings.Register(ctx, AssetsRoot);
        return StartCatalogue();
    }

    /// <summary>A fresh game whose catalogue holds the items of <paramref name="folder"/>.</summary>
    public static IOCollection CatalogueOf(string folder)
    {
        var ctx = EngineContext.CreateCurrent(1);
        ctx.CatchComponentExceptions = false;
        ItemCatalogue.Load(folder).Register(ctx.Resources);
        return StartCatalogue();
    }

    private static IOCollection StartCatalogue()
    {
        var catalogue = new GameObject("IOCollection").AddComponent<IOCollection>();
        catalogue.world = new GameObject("World").transform;
        catalogue.Init();
        return catalogue;
    }

    /// <summary>The smallest item file that passes the checks, with <paramref name="extra"/> JSON members added.</summary>
    public static string Item(int id, string name = "Thing", string extra = "")
        => $$"""
           {
             "ID": {{id}}, "io_name": "{{name}}", "io_name_CN": "东西", "kind": "Resource", "max_hp": 10,
             "is_selectable": true, "is_collectable": true,
             "look": [ { "shape": "Box", "color": "#808080", "size": [0.3, 0.3, 0.3] } ]{{(extra == "" ? "" : ",\n" + extra)}}
           }
           """;

    public static string Equipable(int id, string name, bool hasDurability = true)
        => Item(id, name, $$"""
            "is_equipable": true,
            "equipable_info": { "has_durability": {{(hasDurability ? "true" : "false")}}, "max_durability": {{(hasDurability ? 60 : 0)}},
                                "damage_values": { "AXE": 8 }, "effective_range": 2, "attack_cd": 1 }
            """);

    /// <summary>A temporary folder of item files, removed afterwards.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "driftwood-items-" + Guid.NewGuid().ToString("N"));

        public Folder() => Directory.CreateDirectory(Path);

        public string Write(int n, string json)
        {
            var file = System.IO.Path.Combine(Path, $"ITEM{n}.json");
            File.WriteAllText(file, json);
            return file;
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A game service that writes down every report.</summary>
internal sealed class RecordingGameService : IGameService
{
    public List<(string id, double percent)> Reports { get; } = new();
    public bool SignedIn => true;
    public void SignIn(Action<bool>? done = null) => done?.Invoke(true);
    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        Reports.Add((achievementId, percent));
        done?.Invoke(true);
    }
    public void ShowAchievements() { }
}
