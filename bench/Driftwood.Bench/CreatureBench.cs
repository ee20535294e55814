using static Driftwood.Bench.FrameTimer;
using System.Diagnostics;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Scenes;
using Driftwood.Game.Session;

namespace Driftwood.Bench;

/// <summary>
/// Headless frames of island 1 with its creatures, topped up through the zones to at least 24 and all kept in
/// view (the costly case: nothing is paused out of sight). Phases: the island with its creatures switched off
/// (the base), the creatures wandering with the player away, and the player standing in each zone in turn so
/// that rabbits flee, wolves chase and bite, and a boar fights back. Reports median, p90, p99 and allocations.
/// </summary>
public static class CreatureBench
{
    private const float Dt = FrameTimer.Dt;
    public const int MinCreatures = 24;

    public static void Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 3000;
        var ctx = Boot();
        var main = MainController.Instance!;
        var spawner = main.enemy_controller;
        var zones = spawner.spawn_zones;
        if (zones.Length == 0) throw new InvalidOperationException("island 1 has no spawn zones: are the creature kinds registered?");
        for (int i = 0; spawner.list_of_enemies.Count < MinCreatures; i++) zones[i % zones.Length].Spawn();
        foreach (var e in spawner.list_of_enemies) KeepInView(e);
        var p = main.player;
        void KeepAlive()
        {
            p.hp.SetCurrentValue(DefaultValues.DefaultHP);
            p.hunger.SetCurrentValue(DefaultValues.DefaultHunger);
        }

        for (int i = 0; i < 1200; i++) { KeepAlive(); ctx.Loop.Step(Dt); }
        var kinds = spawner.list_of_enemies.GroupBy(e => e.Name).Select(g => $"{g.Count()} {g.Key}");
        Console.WriteLine($"creatures (headless island 1): {spawner.list_of_enemies.Count} creatures ({string.Join(", ", kinds)}) in {zones.Length} zones, assets {ctx.Resources.AssetsRoot}");

        foreach (var e in spawner.list_of_enemies) e.gameObject.SetActive(false);
        Report("base, creatures switched off", Measure(ctx, frames, KeepAlive));
        foreach (var e in spawner.list_of_enemies) e.gameObject.SetActive(true);
        foreach (var e in spawner.list_of_enemies) e.Visible = true;
        Report("wandering, player away", Measure(ctx, frames, KeepAlive));

        int frame = 0, visits = 0;
        var active = Measure(ctx, frames, () =>
        {
            KeepAlive();
            if (frame++ % 300 != 0) return;
            var zone = zones[visits++ % zones.Length];
            p.agent.Warp(zone.transform.position);
            // Something must have hit the boars for them to fight.
            foreach (var e in zone.spawned) if (!e.is_coward && !e.is_agressive && !e.Dead) e.TakeDamage(0f, p);
        });
        int busy = spawner.list_of_enemies.Count(e => e.BehaviourActivated);
        Report($"player in each zone in turn ({visits} visits, {busy} active at the end)", active);
    }

    /// <summary>The game's boot for island 1, with the creature kinds registered before the island builds its zones.</summary>
    private static EngineContext Boot()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var assets = Resources.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder");
        GameBoot.Register(ctx, new BootOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "driftwood-bench", Guid.NewGuid().ToString("N")),
            AssetsRoot = assets,
            Language = "en",
            Seed = 1,
            Host = new ScriptedHost(),
        });
        CreatureContent.Register(ctx, assets);
        GameBoot.Start(ctx, "Level1");
        if (!ctx.Loop.RunUntil(() => MainController.Instance?.Context == ctx && ctx.Scenes.IsLoaded("Game"), 600))
            throw new InvalidOperationException("the game scene did not come up");
        return ctx;
    }

    private static void KeepInView(Enemy e)
    {
        if (e.GetComponentInChildren<NPCDestructor>(includeInactive: true) is { } watcher) watcher.block_invisible = false;
        e.Visible = true;
    }

}
