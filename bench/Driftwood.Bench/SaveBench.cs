using System.Diagnostics;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using Driftwood.Game.Session;

namespace Driftwood.Bench;

/// <summary>
/// The whole save of island 1 after a long play (trees felled, things picked up, a camp built with full chests, a
/// full backpack): capture + record encoding + Base64 apart from the file write and sync, the whole restore of
/// the saved island in a new game, and the frame that carries the 60-second save.
/// </summary>
public static class SaveBench
{
    public static void Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 200;
        var ctx = FrameBench.Boot();
        var main = MainController.Instance!;
        LongPlay(ctx, main);
        var prefs = Prefs.Current!;
        var dataDir = ctx.App.persistentDataPath;

        var whole = new double[runs];
        var write = new double[runs];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            // A step of the player between saves, so each save has something new to write.
            main.player.transform.position += new Vector3(0.001f, 0, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            StaticData.Save();
            whole[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // The same file written again alone: a changed key, so it really goes to disk.
            prefs.SetInt("bench", i);
            sw.Restart();
            prefs.Save();
            write[i] = sw.Elapsed.TotalMilliseconds;
        }
        var encode = whole.Zip(write, (a, b) => Math.Max(0, a - b)).ToArray();
        long fileSize = new FileInfo(Path.Combine(dataDir, "prefs.json")).Length;
        Console.WriteLine($"save (island 1 after a long play): {IOCollection.AllInteractableObjectsOnScene.Count} built objects, " +
                          $"{main.player.backpack.GetContainer().Count} in the backpack, {TreeLoader.DestroyedTreesIDs.Count} trees felled, file {fileSize / 1024} KiB");
        Report("whole save (capture, records, Base64, file write, sync)", whole, bytes / runs);
        Report("of it the file write + sync + swap alone", write, 0);
        Report("of it capture + records + Base64 (whole minus write)", encode, 0);

        // The frame that carries the periodic save: the frame times around the minute mark.
        var frames = new List<double>();
        for (int i = 0; i < 3700; i++)
        {
            sw.Restart();
            ctx.Loop.Step(1f / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  a minute of play with its save: longest frame {frames.Max():0.00} ms, median {frames.Order().ElementAt(frames.Count / 2):0.000} ms");

        // The restore: a new game on the same data folder, up to the first frame of play.
        StaticData.Save();
        var restore = new double[Math.Max(5, runs / 20)];
        for (int i = 0; i < restore.Length; i++)
        {
            sw.Restart();
            var again = FrameBench.Boot(dataDir: dataDir);
            restore[i] = sw.Elapsed.TotalMilliseconds;
            if (IOCollection.AllInteractableObjectsOnScene.Count == 0) throw new InvalidOperationException("the restore rebuilt nothing");
        }
        Report("new game on the saved island up to play (scene build + restore)", restore, 0);
        var fresh = new double[restore.Length];
        for (int i = 0; i < fresh.Length; i++)
        {
            sw.Restart();
            FrameBench.Boot();
            fresh[i] = sw.Elapsed.TotalMilliseconds;
        }
        Report("the same with no save (the restore's share is the difference)", fresh, 0);
    }

    private static void LongPlay(EngineContext ctx, MainController main)
    {
        var trees = ctx.Scenes.FindObjectsOfType<InteractableObject>().Where(o => o.ID is ItemIds.OakTree or ItemIds.PalmTree or ItemIds.PineTree).Take(40).ToList();
        foreach (var t in trees) GameObject.Destroy(t.gameObject);
        var loose = ctx.Scenes.FindObjectsOfType<InteractableObject>().Where(o => o.ID is ItemIds.Stone or ItemIds.Stick or ItemIds.Driftwood).Take(60).ToList();
        foreach (var o in loose) GameObject.Destroy(o.gameObject);
        var camp = main.player.transform.position;
        for (int i = 0; i < 30; i++)
        {
            var at = camp + new Vector3(4 + i % 6 * 2, 0, 4 + i / 6 * 2);
            var built = IOCollection.Build(i % 3 == 0 ? ItemIds.WoodenChest : i % 3 == 1 ? ItemIds.Campfire : ItemIds.StonePickaxe, at);
            if (built.is_container)
                for (int k = 0; k < 12; k++) built.loot_info.Add(new IORef(ItemIds.Log + k % 20));
        }
        for (int i = 0; i < 20; i++) main.player.backpack.Add(new IORef(ItemIds.StoneAxe) { value = 10 + i });
        ctx.Loop.Step(1f / 60f);
    }

    private static void Report(string what, double[] ms, long bytes)
    {
        Array.Sort(ms);
        int n = ms.Length;
        Console.WriteLine($"  {what}: median {ms[n / 2]:0.000} ms  p90 {ms[n * 9 / 10]:0.000} ms  max {ms[^1]:0.000} ms" +
                          (bytes > 0 ? $"  allocated {bytes / 1024.0:0} KiB a save" : ""));
    }
}
