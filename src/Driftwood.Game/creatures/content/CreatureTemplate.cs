/*
 * Turns one creature definition into everything needed to spawn that kind. The constructor does
 * the costly work once: it builds the controller, the part meshes, the icon mesh and the loot,
 * then wraps Instantiate in an engine Template that carries this object as its data. Each later
 * spawn runs Instantiate, which sets up a root with movement, collider and voice, hangs the
 * animated figure under it, and fills in the Enemy from the definition. Meshes, icon, controller
 * and materials are shared between the creatures made, so they must be treated as read-only after
 * construction.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Creatures;

/// <summary>
/// One loaded creature kind: its file, its look and icon, its animation controller and the engine template
/// ("Enemies/{Name}") that builds a fresh creature. Shared by every running game of the process; never changed.
/// </summary>
public sealed class CreatureTemplate
{
    public const string FigureName = "Figure";

    public CreatureDefinition Definition { get; }
    public AnimatorController Controller { get; }
    /// <summary>All parts in one mesh, for the icon.</summary>
    public Mesh Look { get; }
    public Sprite Icon { get; }
    public Template Template { get; }
    /// <summary>
    /// Null when the definition has no loot_info; Instantiate then gives the enemy a new LootV2
    /// instead.
    /// </summary>
    public LootV2? Loot { get; }

    /// <summary>
    /// Runs parallel to Definition.parts: the mesh at index i belongs to the part at index i, and
    /// BuildFigure relies on that.
    /// </summary>
    private readonly Mesh[] _partMeshes;

    public int ID => Definition.ID;
    public string ResourcePath => CreatureContent.Folder + "/" + Definition.Name;

    internal CreatureTemplate(CreatureDefinition definition)
    {
        // Must be set before BuildWholeLook is called below, which reads the parts and the name
        // from it.
        Definition = definition;
        Controller = CreatureAnimations.Build(definition.Name, definition.motion);
        // The parts a creature is drawn with in the world, without what their own blocks hide; its icon is made
        // of the parts in full detail.
        _partMeshes = definition.parts
            .Select(p => HiddenFaces.Without(ItemLook.Build(definition.Name + p.name, p.shapes, LookDetail.World), p.shapes)).ToArray();
        Look = BuildWholeLook();
        Icon = new Sprite(definition.Name) { model = Look, modelView = new Vector3(1.2f, 0.9f, 1f) };
        if (definition.loot_info is { } loot)
            Loot = new LootV2 { list = loot.list.Select(id => new IORef(id)).ToList(), max_size = loot.max_size, only_get = loot.only_get };
        // Passing this object as the template's data is what lets IdOf get from a template back to
        // its kind.
        Template = new Template(definition.Name, Instantiate, this);
    }

    /// <summary>The kind of the creature a template makes.</summary>
    public static int IdOf(Template template)
        => template.Data is CreatureTemplate t ? t.ID : throw new ArgumentException($"template {template.Name} is not a creature", nameof(template));

    /// <summary>
    /// The root holds the agent and collider while the pose moves only the figure below it, so
    /// rolling over in death does not turn the collider.
    /// </summary>
    private GameObject Instantiate(Transform? parent)
    {
        var d = Definition;
        var root = new GameObject(d.Name, parent);
        var agent = root.AddComponent<NavAgent>();
        agent.speed = d.passive_speed;
        agent.radius = d.agent.radius;
        agent.acceleration = d.agent.acceleration;
        agent.angularSpeed = d.agent.angular_speed;
        var box = root.AddComponent<BoxCollider>();
        box.center = d.collider.center;
        box.size = d.collider.size;
        var voice = root.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;

        var figure = BuildFigure(root.transform);
        var anim = figure.AddComponent<Animator>();
        anim.Controller = Controller;
        var pose = figure.AddComponent<CreaturePose>();
        pose.anim = anim;
        // The pose multiplies the animator's "Speed" by this agent's speed to advance the walk
        // cycle; without the agent the legs would not walk.
        pose.agent = agent;
        pose.motion = d.motion;
        // Bind looks the parts up by name and records where body and head rest, so the figure must
        // already be built and its parts placed.
        pose.Bind(figure.transform);
        var events = figure.AddComponent<NPCAnimations>();
        events.attack_types = d.motion.attack_types;
        events.roar_state = d.motion.roar_state;
        events.source = voice;
        events.attack_clip = CreatureContent.Clip(d.sounds.attack, 0.3f);
        events.roar_clip = CreatureContent.Clip(d.sounds.roar, 0.8f);
        figure.AddComponent<NPCDestructor>();

        var enemy = root.AddComponent<Enemy>();
        enemy.ID = d.ID;
        enemy.Name = d.Name;
        enemy.Name_CN = d.Name_CN;
        enemy.Icon = Icon;
        enemy.target_find_distance = d.target_find_distance;
        enemy.target_miss_time = d.target_miss_time;
        enemy.attack_range = d.attack_range;
        enemy.attack_damage = d.attack_damage;
        enemy.passive_speed = d.passive_speed;
        enemy.active_speed = d.active_speed;
        enemy.is_coward = d.is_coward;
        enemy.is_agressive = d.is_agressive;
        enemy.max_hp = d.max_hp;
        enemy.current_hp = d.max_hp;
        enemy.xp = d.xp;
        enemy.anim = anim;
        enemy.attack_types = d.motion.attack_types;
        enemy.loot_info = Loot?.Copy() ?? new LootV2();
        enemy.random_sounds = d.random_sounds.Select(s => CreatureContent.Clip(s, 0.5f)!).ToArray();
        enemy.water_mask = Layers.Mask(d.water_layers);
        // The size is a full width, hence the doubling: a find distance of 5 gives a ring picture
        // 10 wide.
        enemy.find_zone = Marker(root.transform, "find_zone", "ring", 2f * d.target_find_distance, new Color(1f, 0.85f, 0.2f, 0.5f));
        enemy.target_zone = Marker(root.transform, "target_zone", "marker", 1f, new Color(1f, 0.3f, 0.2f, 0.8f));
        return root;
    }

    /// <summary>The parts, each on its own object under its parent part, so the pose can swing them.</summary>
    private GameObject BuildFigure(Transform root)
    {
        var figure = new GameObject(FigureName, root);
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var parts = Definition.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // Only parts made earlier in the loop can be found, so a parent must be listed before
            // its children; otherwise the lookup throws.
            var under = p.parent is { } name ? made[name] : figure.transform;
            var go = new GameObject(p.name, under);
            go.transform.localPosition = p.at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = _partMeshes[i];
            r.sharedMaterial = CreatureMaterial;
            made[p.name] = go.transform;
        }
        // A soft round shadow keeps the creature on the ground when seen from above.
        var shadow = new GameObject("Shadow", root);
        // The shadow hangs from the root rather than the figure, so it stays flat while the pose
        // tips the figure over.
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.mesh = ShadowMesh(Definition.collider.size);
        sr.sharedMaterial = ShadowMaterial;
        sr.castShadows = false;
        return figure;
    }

    private static SpriteRenderer Marker(Transform root, string name, string picture, float size, Color color)
    {
        var go = new GameObject(name, root);
        // Slightly higher than the shadow disc, which lies at 0.04, so the two do not share a
        // plane.
        go.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = Sprite.Procedural(picture);
        s.alignment = SpriteAlignment.Ground;
        s.size = new Vector2(size);
        s.color = color;
        return s;
    }

    private Mesh BuildWholeLook()
    {
        var b = new MeshBuilder();
        var world = new Dictionary<string, Matrix4x4>(StringComparer.Ordinal);
        var parts = Definition.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // The part's own offset applies first, then its parent's: a body at height 0.5 with a
            // head 0.2 above it puts the head at 0.7. Parents must come first here too.
            var m = Matrix4x4.CreateTranslation(p.at) * (p.parent is { } name ? world[name] : Matrix4x4.Identity);
            world[p.name] = m;
            b.Append(ItemLook.Build(p.name, p.shapes), m, Color.White);
        }
        return b.ToMesh(Definition.Name);
    }

    /// <summary>
    /// A fan of triangles forming an ellipse as wide and long as the collider; its height is
    /// ignored. A size of (0.6, 0.8, 1) gives radii of 0.3 and 0.5.
    /// </summary>
    private static Mesh ShadowMesh(Vector3 size)
    {
        // The top of a flat disc only: its underside and hairline rim never show from above.
        const int sides = 14;
        var b = new MeshBuilder();
        var color = new Color(0, 0, 0, 0.28f);
        var centre = new Vector3(0, 0.04f, 0);
        Vector3 Rim(int i) => centre + new Vector3(MathF.Cos(MathF.Tau * i / sides) * size.X / 2f, 0f, MathF.Sin(MathF.Tau * i / sides) * size.Z / 2f);
        // Taking the further rim point first makes the triangle's cross product point up. At the
        // last step Rim(14) comes round to Rim(0) and closes the disc.
        for (int i = 0; i < sides; i++) b.Triangle(centre, Rim(i + 1), Rim(i), color);
        return b.ToMesh("CreatureShadow");
    }

    /// <summary>
    /// Static, so creatures of all kinds draw with these same two materials, and changing one at
    /// run time would show on all of them.
    /// </summary>
    private static readonly Material CreatureMaterial = new("Creature");
    private static readonly Material ShadowMaterial = new("Shadow") { mode = RenderMode.Transparent, unlit = true };

    public override string ToString() => $"{ResourcePath} (kind {ID})";
}
