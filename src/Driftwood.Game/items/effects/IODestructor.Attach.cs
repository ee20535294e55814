using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Scenes;

namespace Driftwood.Game.Items;

public partial class IODestructor
{
    /// <summary>A trunk turned by this much lies almost flat on its side.</summary>
    public static readonly Vector3 DefaultFall = new(0f, 0f, 86f);

    /// <summary>
    /// Gives a new world object of <paramref name="item"/> what happens at 0 HP, as its file's effect says:
    /// debris, a falling tree, a mine that refills, or an explosive. Nothing for an item without an effect.
    /// </summary>
    public static void AttachTo(GameObject root, ItemTemplate item)
    {
        if (item.Definition.effect is not { } effect) return;
        var templates = DebrisTemplates.Of(item);
        switch (effect.kind)
        {
            case EffectKind.Debris:
                var debris = root.AddComponent<IODestructor>();
                debris.destroyed_template = templates.Debris;
                debris.time_to_destroy = effect.time_to_destroy;
                break;
            case EffectKind.Tree:
                var tree = root.AddComponent<Tree_effect>();
                tree.destroyed_template = templates.Trunk;
                tree.time_to_destroy = effect.time_to_destroy;
                tree.add_rotation = effect.add_rotation ?? DefaultFall;
                tree.ground_mask = GroundMask;
                break;
            case EffectKind.Mine:
                root.AddComponent<Mine_effect>();
                break;
            case EffectKind.Tnt:
                var tnt = root.AddComponent<TNT_Effect>();
                tnt.exlosive = templates.Charge;
                tnt.explosion = DebrisTemplates.Blast;
                tnt.time_to_explode = effect.time_to_explode;
                tnt.radius = effect.radius;
                tnt.nearest_damage = effect.nearest_damage;
                tnt.farest_damage = effect.farest_damage;
                break;
        }
    }

    /// <summary>What a falling trunk lands on: the island's terrain.</summary>
    internal static LayerMask GroundMask => Layers.Bit(Layers.Ground);
}
