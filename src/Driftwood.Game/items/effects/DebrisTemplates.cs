using System.Numerics;
using System.Runtime.CompilerServices;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// The templates an item's destruction leaves behind: debris in a puff of dust, a toppling trunk, an armed
/// charge with a fizzing fuse, and the blast. Made once per item on first use and shared, like the item
/// templates themselves; every instance they build is fresh.
/// </summary>
public sealed class DebrisTemplates
{
    /// <summary>A fallen trunk is found by queries only; taps and walking rays go past it.</summary>
    public const float TrunkRadius = 0.3f;

    private static readonly ConditionalWeakTable<ItemTemplate, DebrisTemplates> Made = new();
    private static Template? _blast;

    private readonly ItemTemplate _item;
    private Template? _debris, _trunk, _charge;

    private DebrisTemplates(ItemTemplate item) { _item = item; }

    public static DebrisTemplates Of(ItemTemplate item) => Made.GetValue(item, i => new DebrisTemplates(i));

    private EffectData Effect => _item.Definition.effect ?? new EffectData();

    /// <summary>The item's debris look, removed <see cref="EffectData.time_to_destroy"/> seconds after it appears.</summary>
    public Template Debris => _debris ??= new Template(_item.ResourceName + "_debris", BuildDebris);

    /// <summary>The whole tree as a trunk that topples; it carries a <see cref="Tree_effect"/> of its own.</summary>
    public Template Trunk => _trunk ??= new Template(_item.ResourceName + "_trunk", BuildTrunk);

    /// <summary>The armed charge: the explosive's look with a lit fuse, counting down to its blast.</summary>
    public Template Charge => _charge ??= new Template(_item.ResourceName + "_armed", BuildCharge);

    /// <summary>Fire, smoke and a flash; whoever makes one removes it.</summary>
    public static Template Blast => _blast ??= new Template("Blast", BuildBlast);

    private GameObject BuildDebris(Transform? parent)
    {
        var root = new GameObject(_item.Definition.io_name + " (debris)", parent);
        Look(root, _item.DebrisLook);
        root.AddComponent<IODestructor>().time_to_destroy = Effect.time_to_destroy;

        var (min, max) = _item.DebrisLook.LocalBounds();
        var dust = Emitter(root.transform, "dust", new Vector3(0f, 0.3f, 0f));
        dust.shapeRadius = MathF.Max(0.3f, MathF.Max(max.X - min.X, max.Z - min.Z) * 0.4f);
        Dust(dust, 28);
        dust.playOnAwake = true;
        return root;
    }

    private GameObject BuildTrunk(Transform? parent)
    {
        var root = new GameObject(_item.Definition.io_name + " (trunk)", parent) { layer = Layers.IgnoreRaycast };
        Look(root, _item.DebrisLook);
        float height = MathF.Max(_item.DebrisLook.LocalBounds().max.Y, 2f * TrunkRadius);

        // Only the trunk: a body as wide as the crown would stand too tall on its side to meet the ground.
        var body = root.AddComponent<CapsuleCollider>();
        body.direction = 1;
        body.radius = TrunkRadius;
        body.height = height;
        body.center = new Vector3(0f, height / 2f, 0f);

        var tree = root.AddComponent<Tree_effect>();
        var effect = Effect;
        tree.time_to_destroy = effect.time_to_destroy;
        tree.add_rotation = effect.add_rotation ?? IODestructor.DefaultFall;
        tree.ground_mask = IODestructor.GroundMask;

        // Where the crown lands.
        tree.dust = Emitter(root.transform, "dust", new Vector3(0f, height * 0.7f, 0f));
        tree.dust.shapeRadius = 1f;
        Dust(tree.dust, 36);
        return root;
    }

    private GameObject BuildCharge(Transform? parent)
    {
        var root = new GameObject(_item.Definition.io_name + " (armed)", parent);
        Look(root, _item.Look);
        var effect = Effect;
        var tnt = root.AddComponent<TNT_Effect>();
        tnt.explosion = Blast;
        tnt.time_to_explode = effect.time_to_explode;
        tnt.radius = effect.radius;
        tnt.nearest_damage = effect.nearest_damage;
        tnt.farest_damage = effect.farest_damage;

        float top = _item.Look.LocalBounds().max.Y;
        var fuse = Emitter(root.transform, "fuse", new Vector3(0f, top, 0f));
        fuse.transform.localRotation = Mathf.Euler(-90f, 0f, 0f); // the cone points up
        fuse.shape = EmitterShape.Cone;
        fuse.coneAngle = 35f;
        fuse.shapeRadius = 0.03f;
        fuse.loop = true;
        fuse.emissionRate = 40f;
        fuse.startLifetime = 0.35f;
        fuse.startSpeed = 1.8f;
        fuse.startSize = 0.09f;
        fuse.gravityModifier = 0.4f;
        fuse.startColor = new Color(1f, 0.95f, 0.55f, 1f);
        fuse.endColor = new Color(1f, 0.35f, 0.05f, 0f);
        fuse.endSizeScale = 0.4f;
        fuse.playOnAwake = true;

        var glow = new GameObject("glow", fuse.transform).AddComponent<Light>();
        glow.type = LightType.Point;
        glow.color = new Color(1f, 0.6f, 0.25f);
        glow.intensity = 1.5f;
        glow.range = 3f;
        return root;
    }

    private static GameObject BuildBlast(Transform? parent)
    {
        var root = new GameObject("Blast", parent);

        var fire = Emitter(root.transform, "fire", new Vector3(0f, 0.4f, 0f));
        fire.shapeRadius = 0.4f;
        fire.bursts.Add(new ParticleBurst(0f, 70));
        fire.startLifetime = 0.8f;
        fire.startSpeed = 7f;
        fire.startSize = 1f;
        fire.drag = 4f;
        fire.startColor = new Color(1f, 0.85f, 0.35f, 1f);
        fire.endColor = new Color(0.85f, 0.2f, 0.05f, 0f);
        fire.endSizeScale = 2.2f;

        var smoke = Emitter(root.transform, "smoke", new Vector3(0f, 0.6f, 0f));
        smoke.shapeRadius = 0.8f;
        smoke.bursts.Add(new ParticleBurst(0.15f, 36)); // the fire shows first
        smoke.startLifetime = 1.7f;
        smoke.startSpeed = 2.5f;
        smoke.startSize = 1.3f;
        smoke.drag = 1.6f;
        smoke.gravityModifier = -0.08f;
        smoke.startColor = new Color(0.45f, 0.42f, 0.4f, 0.85f);
        smoke.endColor = new Color(0.5f, 0.48f, 0.45f, 0f);
        smoke.endSizeScale = 3f;

        var flash = new GameObject("flash", root.transform).AddComponent<Light>();
        flash.transform.localPosition = new Vector3(0f, 1f, 0f);
        flash.type = LightType.Point;
        flash.color = new Color(1f, 0.7f, 0.35f);
        flash.intensity = 4f;
        flash.range = 14f;
        DOTween.To(() => flash.intensity, v => flash.intensity = v, 0f, 0.6f).SetEase(Ease.OutQuad).SetTarget(flash);
        return root;
    }

    private static void Look(GameObject root, Mesh mesh)
        => new GameObject("look", root.transform) { layer = root.layer }.AddComponent<MeshRenderer>().mesh = mesh;

    /// <summary>A one-off effect: nothing flows, the bursts say what comes out.</summary>
    private static ParticleEmitter Emitter(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent) { layer = parent.gameObject.layer };
        go.transform.localPosition = at;
        var e = go.AddComponent<ParticleEmitter>();
        e.loop = false;
        e.duration = 1f;
        e.emissionRate = 0f;
        e.playOnAwake = true;
        e.shape = EmitterShape.Sphere;
        return e;
    }

    /// <summary>A slow sandy cloud that spreads and thins out; played when the thing lands.</summary>
    private static void Dust(ParticleEmitter e, int count)
    {
        e.bursts.Add(new ParticleBurst(0f, count));
        e.playOnAwake = false;
        e.startLifetime = 1.3f;
        e.startSpeed = 1.6f;
        e.startSize = 0.55f;
        e.drag = 2.2f;
        e.gravityModifier = -0.03f;
        e.startColor = new Color(0.92f, 0.84f, 0.7f, 0.7f);
        e.endColor = new Color(0.95f, 0.9f, 0.8f, 0f);
        e.endSizeScale = 2.6f;
    }
}
