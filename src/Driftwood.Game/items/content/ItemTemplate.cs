using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Player;

namespace Driftwood.Game.Items;

/// <summary>
/// One loaded item: its file, the read-only template object, its look and icon, and the engine template that
/// builds a fresh world object of it. Shared by every running game of the process; never changed.
/// </summary>
public sealed class ItemTemplate
{
    public ItemDefinition Definition { get; }
    /// <summary>The catalogue's template: fields only, on no world object.</summary>
    public InteractableObject Prototype { get; }
    public Mesh Look { get; }
    /// <summary>The look with fewer sides, for scenery small on the screen; null when it would save little.</summary>
    public Mesh? FarLook { get; }
    /// <summary>A tree's flat stand-in for where it is a few pixels tall in a crowded view; null for anything else.</summary>
    public Card? CardLook { get; }
    /// <summary>The debris or fallen-trunk look; the item's own look when its file gives none.</summary>
    public Mesh DebrisLook { get; }
    /// <summary>Builds a new world object; its <see cref="Template.Data"/> is this item.</summary>
    public Template Template { get; }

    public int ID => Definition.ID;
    public string ResourceName => $"ITEM{ID}";

    internal ItemTemplate(ItemDefinition definition)
    {
        Definition = definition;
        Look = ItemLook.Build(ResourceName, definition.look);
        FarLook = definition.IsScenery ? ItemLook.BuildFar(ResourceName + "_far", definition.look, Look) : null;
        CardLook = definition.kind == ItemKind.Tree && FarLook is not null ? ItemLook.BuildCard(definition.look, Look) : null;
        DebrisLook = definition.effect?.debris_look is { } debris ? ItemLook.Build(ResourceName + "_debris", debris) : Look;
        Prototype = MakePrototype(definition, new Sprite(ResourceName) { model = Look, modelView = IconView(definition.kind) });
        Template = new Template(ResourceName, Instantiate, this);
    }

    /// <summary>Tools and weapons lie flat, so their icons look down on them; everything else is seen at the game's angle.</summary>
    public static Vector3 IconView(ItemKind kind)
        => kind is ItemKind.Tool or ItemKind.Weapon or ItemKind.Ammo ? new Vector3(0.25f, 1f, 0.55f) : new Sprite("default").modelView;

    /// <summary>Loot and drops name other items; an equipable among them starts with its template's durability.</summary>
    internal void ResolveLoot(Func<int, InteractableObject> prototypeOf)
    {
        if (Definition.loot_info is { } loot) Prototype.loot_info = MakeLoot(loot, prototypeOf);
        if (Definition.drop_info is { } drops) Prototype.drop_info = MakeLoot(drops, prototypeOf);
    }

    private static LootV2 MakeLoot(LootData data, Func<int, InteractableObject> prototypeOf) => new()
    {
        list = data.list.Select(id => new IORef(prototypeOf(id))).ToList(),
        max_size = data.max_size,
        only_get = data.only_get,
    };

    private static InteractableObject MakePrototype(ItemDefinition d, Sprite icon) => new()
    {
        ID = d.ID,
        io_name = d.io_name,
        io_name_CN = d.io_name_CN,
        icon = icon,
        max_hp = d.max_hp,
        current_hp = d.current_hp ?? d.max_hp,
        is_obstacle = d.is_obstacle,
        is_selectable = d.is_selectable,
        is_attackable = d.is_attackable,
        is_collectable = d.is_collectable,
        is_container = d.is_container,
        is_gatherable = d.is_gatherable,
        is_workspace = d.is_workspace,
        is_equipable = d.is_equipable,
        is_consumable = d.is_consumable,
        is_building = d.is_building,
        has_drop = d.has_drop,
        gather_info = d.gather_info is { } g ? new GatherInfo { type = g.type, drop = g.drop.ToList() } : new GatherInfo(),
        craft_recipes_id = d.craft_recipes_id.ToList(),
        consumable_info = new ConsumableInfo
        {
            consume_stats = d.consumable_info?.consume_stats.Select(s => new Stat(s.name, s.current_value, s.max_value)).ToList() ?? new(),
        },
        equipable_info = d.equipable_info is { } e ? MakeEquipable(e) : new EquipableItemInfo(),
    };

    private static EquipableItemInfo MakeEquipable(EquipableData e)
    {
        var table = EquipableItemInfo.DefaultDamageTable();
        foreach (var (name, value) in e.damage_values)
        {
            var type = Enum.Parse<AttackType>(name);
            table[table.FindIndex(t => t.type == type)] = new AttackTypeValue(type, value);
        }
        return new EquipableItemInfo
        {
            has_durability = e.has_durability,
            max_durability = e.has_durability ? e.max_durability : float.PositiveInfinity,
            durability = e.has_durability ? e.durability ?? e.max_durability : float.PositiveInfinity,
            damage_values = table,
            effective_range = e.effective_range,
            attack_cd = e.attack_cd,
            consumable_item = e.consumable_item,
            in_hand_position = e.in_hand_position,
            in_hand_rotation = e.in_hand_rotation,
        };
    }

    private GameObject Instantiate(Transform? parent)
    {
        bool scenery = Definition.IsScenery;
        var root = new GameObject(Prototype.io_name, parent) { isStatic = scenery };
        root.AddComponent<InteractableObject>().CopyFrom(Prototype);
        AddCollider(root);
        // The named options the file lists (rotate, door, sleep, cave, fortune), with what they act on.
        AdvancedIOOptions.AttachTo(root, Definition);
        // What happens at 0 HP: debris, a falling tree, a mine that refills, an explosive.
        IODestructor.AttachTo(root, this);
        if (Definition.garden is { } garden)
        {
            var bed = root.AddComponent<GardenBed>();
            bed.product = garden.product;
            bed.time_to_grow = garden.time_to_grow;
        }

        var look = new GameObject("look", root.transform) { isStatic = scenery };
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.mesh = Look;
        renderer.farMesh = FarLook;
        renderer.card = CardLook;
        if (Definition.glow) renderer.sharedMaterial = GlowMaterial;
        // Things that stand in the world sit on a soft shadow, so nothing looks pasted onto the ground. Things
        // that can be carried have none: a shadow would float under the hand.
        if (scenery && Shadow is { } shadow)
        {
            var blob = new GameObject(ShadowName, root.transform) { isStatic = true };
            blob.transform.localPosition = shadow.centre;
            blob.transform.localScale = shadow.scale;
            var r = blob.AddComponent<MeshRenderer>();
            r.mesh = ShadowDisc;
            r.sharedMaterial = ShadowMaterial;
            r.castShadows = false;
        }

        if (Definition.light is { } l)
        {
            var lamp = new GameObject("light", root.transform);
            lamp.transform.localPosition = l.at;
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = l.color;
            light.intensity = l.intensity;
            light.range = l.range;
            light.flicker = l.flicker;
            // A light one carries (the torch) burns only in the player's hand.
            if (Definition.is_equipable) root.AddComponent<WorldTime.TorchScript>();
        }
        return root;
    }

    /// <summary>The name of the shadow under a thing; a highlight of the thing leaves it alone.</summary>
    public const string ShadowName = "Shadow";

    private static readonly Material ShadowMaterial = new("Shadow") { mode = RenderMode.Transparent, unlit = true };

    /// <summary>
    /// The one shadow of every thing: a flat disc of radius 1, stretched and placed under each by its own object's
    /// transform, so the shadows of a wood are copies of one mesh and draw together. Only its top: the camera never
    /// sees an underside or a hairline rim, and every triangle sent costs a software renderer its vertex work.
    /// </summary>
    private static readonly Mesh ShadowDisc = MakeShadowDisc();

    private static Mesh MakeShadowDisc()
    {
        const int sides = 16;
        var b = new MeshBuilder();
        var color = new Color(0, 0, 0, 0.2f);
        static Vector3 Rim(int i) => new(MathF.Cos(MathF.Tau * i / sides), 0f, MathF.Sin(MathF.Tau * i / sides));
        for (int i = 0; i < sides; i++) b.Triangle(Vector3.Zero, Rim(i + 1), Rim(i), color);
        var disc = b.ToMesh("shadow");
        disc.isFlatDisc = true;
        return disc;
    }

    private (Vector3 centre, Vector3 scale)? _shadow;
    private bool _shadowMade;

    /// <summary>Where the shadow lies under the look's footprint (its widest part seen from above), or none for a look too small to need one.</summary>
    private (Vector3 centre, Vector3 scale)? Shadow
    {
        get
        {
            if (_shadowMade) return _shadow;
            _shadowMade = true;
            var (min, max) = Look.LocalBounds();
            // A canopy's shadow stays near the trunk, where the ground is at the tree's own height; a box-like
            // thing's shadow reaches a little beyond its foot, so it shows around it.
            bool tree = Definition.kind == ItemKind.Tree;
            float k = tree ? 0.4f : 0.5f, margin = tree ? 0f : 0.14f;
            float sx = (max.X - min.X) * k + margin, sz = (max.Z - min.Z) * k + margin;
            if (sx < 0.15f || sz < 0.15f) return null;
            return _shadow = (new Vector3((min.X + max.X) / 2f, 0.09f, (min.Z + max.Z) / 2f), new Vector3(sx, 1f, sz));
        }
    }

    /// <summary>What a tap hits and a placement measures: the file's collider, else the footprint, else a box around the look.</summary>
    private void AddCollider(GameObject root)
    {
        var (min, max) = Look.LocalBounds();
        if (Definition.collider is { } c)
        {
            var center = c.center;
            switch (c.shape)
            {
                case ColliderShape.Box:
                    var box = root.AddComponent<BoxCollider>();
                    box.center = center;
                    box.size = c.size!.Value;
                    break;
                case ColliderShape.Sphere:
                    var ball = root.AddComponent<SphereCollider>();
                    ball.center = center;
                    ball.radius = c.radius;
                    break;
                case ColliderShape.Capsule:
                    var capsule = root.AddComponent<CapsuleCollider>();
                    capsule.center = center;
                    capsule.radius = c.radius;
                    capsule.height = c.height;
                    break;
            }
            return;
        }

        var collider = root.AddComponent<BoxCollider>();
        if (Definition.footprint is { } fp)
        {
            float height = MathF.Max(max.Y, 0.5f);
            collider.size = new Vector3(fp[0], height, fp[1]);
            collider.center = new Vector3(0f, height / 2f, 0f);
            return;
        }
        // Small things on the ground still need something a finger can hit.
        var size = Vector3.Max(max - min, new Vector3(0.4f));
        collider.size = size;
        collider.center = (min + max) / 2f;
    }

    /// <summary>One unlit material for every glowing thing, so they still batch together.</summary>
    private static readonly ContextLocal<Material> glowMaterial = new(() => new Material("Glow") { unlit = true });
    private static Material GlowMaterial => glowMaterial.Value;

    public override string ToString() => $"{ResourceName} {Definition.io_name}";
}
