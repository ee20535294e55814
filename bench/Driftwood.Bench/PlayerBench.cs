using static Driftwood.Bench.FrameTimer;
using System.Diagnostics;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Player;
using Driftwood.Game.Session;

namespace Driftwood.Bench;

/// <summary>
/// Headless frames of island 1 with the player busy: walking back and forth across open ground, then gathering
/// the trees around it one after another. Reports the median frame and the bytes allocated per frame in each
/// phase, and beside them the same for frames where the player stands idle, so the player's own share shows.
/// </summary>
public static class PlayerBench
{
    private const float Dt = FrameTimer.Dt;

    public static void Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 3000;
        var ctx = FrameBench.Boot();
        var main = MainController.Instance!;
        var p = main.player;
        // Keep the player alive and fed through a long run.
        p.hunger.SetCurrentValue(DefaultValues.DefaultHunger);
        // Warm-up long enough for the runtime to finish compiling the hot paths.
        for (int i = 0; i < 1200; i++) ctx.Loop.Step(Dt);
        Console.WriteLine($"player (headless island 1): objects={ctx.Scenes.AllObjects().Count()} components={ctx.Components.Count}");
        Report("standing", Measure(ctx, frames, () => { }));

        var (a, b) = WalkEnds(p.transform.position);
        bool toB = true;
        int legs = 0;
        p.destiny.Set(b);
        p.UpdateDestination();
        var walking = Measure(ctx, frames, () =>
        {
            if (!p.PathTargetReached || p.agent.hasPath) return;
            toB = !toB;
            legs++;
            p.destiny.Set(toB ? b : a);
            p.UpdateDestination();
        });
        Report($"walking {Vector3.Distance(a, b):0} units back and forth ({legs} walks)", walking);

        // An iron axe fells a tree in a few strokes, so the phase sees walks, strokes and falls.
        p.EquipedItem = IOCollection.Create(43);
        int felled = 0, strokes = 0;
        InteractableObject? tree = null;
        var gathering = Measure(ctx, frames, () =>
        {
            // A felled tree leaves (or lies at 0 HP until its trunk replaces it): on to the next.
            if (tree.Alive() && tree!.gameObject.IsAlive && tree.HP > 0f) return;
            if (tree is not null) felled++;
            tree = NearestTree(p.transform.position);
            if (tree is null) return;
            tree.OnDamageTaken += _ => strokes++;
            p.hunger.SetCurrentValue(DefaultValues.DefaultHunger);
            main.IOClick(tree);
            main.OptionsFor(tree).First(o => o.MethodName == "Gather").Method();
        });
        Report($"gathering ({felled} trees felled, {strokes} strokes)", gathering);
    }


    /// <summary>Two walkable points about 12 units apart with the start between them.</summary>
    private static (Vector3, Vector3) WalkEnds(Vector3 start)
    {
        foreach (var dir in new[] { Vector3.UnitX, Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Normalize(new Vector3(1, 0, -1)) })
        {
            if (!NavMesh.SamplePosition(start - dir * 6f, out var a, 0.5f) || !NavMesh.SamplePosition(start + dir * 6f, out var b, 0.5f)) continue;
            var path = new NavPath();
            if (NavMesh.CalculatePath(a.position, b.position, path) && path.status == NavPathStatus.Complete) return (a.position, b.position);
        }
        throw new InvalidOperationException("no open ground around the start point to walk on");
    }

    private static InteractableObject? NearestTree(Vector3 from)
        => EngineContext.Current.Scenes.FindObjectsOfType<InteractableObject>()
            .Where(o => o.is_gatherable && o.gather_info.type == AttackType.AXE && o.HP > 0f && o.gameObject.IsAlive)
            .OrderBy(o => Vector3.DistanceSquared(o.transform.position, from))
            .FirstOrDefault();
}
