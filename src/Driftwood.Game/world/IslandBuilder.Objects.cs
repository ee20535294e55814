using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.World;

public static partial class IslandBuilder
{
    // The parents of the island's objects, by name: the saved game and the creatures find them so.
    public const string DefaultObjectsName = "Default Objects";
    public const string RealtimeObjectsName = "Realtime Objects";
    public const string EnemiesName = "Enemies";
    public const string TreesName = "Trees";
    public const string ItemTemplateFolder = "Items/ITEM";
    /// <summary>The island camera looks down this many degrees from the south at the first start point.</summary>
    public const float CameraPitch = 52f;
    public const float CameraDistance = 26f;
    public const float CameraFieldOfView = 40f;

    /// <summary>The island's sun, and the scene-wide ambient light, fog and sky that go with it.</summary>
    internal static Light BuildSun(EngineContext ctx, IslandData data)
    {
        var go = new GameObject("Sun");
        go.transform.rotation = Mathf.LookRotation(data.Sun.Direction);
        var sun = go.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = data.Sun.Color;
        sun.intensity = data.Sun.Intensity;

        var a = data.Atmosphere;
        var look = ctx.Render;
        look.sun = sun;
        look.ambientLight = a.Ambient;
        look.ambientIntensity = a.AmbientIntensity;
        look.skyColor = a.Sky;
        look.fog = a.Fog;
        look.fogColor = a.FogColor;
        look.fogStartDistance = a.FogStart;
        look.fogEndDistance = a.FogEnd;
        return sun;
    }

    /// <summary>Empty objects on the ground, one per entrance, turned the way the player should face.</summary>
    internal static Transform[] BuildStartPoints(IslandData data, IslandTerrain t)
    {
        var root = new GameObject("Start Points").transform;
        var points = new Transform[data.StartPoints.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var s = data.StartPoints[i];
            var point = new GameObject(string.IsNullOrEmpty(s.Name) ? $"Start {i}" : $"Start {i} ({s.Name})", root).transform;
            point.position = t.PointOnGround(s.X, s.Z);
            point.rotation = Mathf.Euler(0f, s.RotY, 0f);
            points[i] = point;
        }
        return points;
    }

    /// <summary>The island's own camera: it shows the island until the game scene's camera takes over.</summary>
    internal static GameObject BuildCamera(EngineContext ctx, IslandData data, Transform start)
    {
        var go = new GameObject("Island Camera") { tag = Tags.MainCamera };
        var cam = go.AddComponent<Driftwood.Engine.Camera>();
        cam.fieldOfView = CameraFieldOfView;
        cam.farClipPlane = 320f;
        cam.backgroundColor = data.Atmosphere.Sky;
        var target = start.position + new Vector3(0f, 0.5f, 0f);
        float pitch = CameraPitch * Mathf.Deg2Rad;
        go.transform.position = target + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        go.transform.LookAt(target);
        return go;
    }

    /// <summary>
    /// The trees (under their own parent, in list order, which the tree registry numbers) and the other
    /// hand-placed objects, each from its item template and standing on the terrain. Yields 0..1.
    /// </summary>
    internal static IEnumerable<float> PlaceObjects(EngineContext ctx, IslandData data, IslandTerrain t, Parents parents)
    {
        parents.Trees = new GameObject(TreesName, parents.Default).transform;
        parents.TreeLoader = parents.Trees.gameObject.AddComponent<TreeLoader>();
        var missing = new SortedDictionary<int, int>();
        int total = Math.Max(1, data.Trees.Count + data.Objects.Count), done = 0;
        foreach (var (list, parent) in new[] { (data.Trees, parents.Trees), (data.Objects, parents.Default) })
            foreach (var o in list)
            {
                Place(ctx, o, t, parent, missing);
                if (++done % 50 == 0) yield return done / (float)total;
            }
        // A missing template leaves its objects out; the island still loads.
        foreach (var (id, count) in missing)
            ctx.Log.Warning($"{data.SceneName}: there is no template {ItemTemplateFolder}{id}; {count} object(s) left out");
        yield return 1f;
    }

    internal static void Place(EngineContext ctx, PlacedObject o, IslandTerrain t, Transform parent, SortedDictionary<int, int> missing)
    {
        var template = ctx.Resources.Load<Template>(ItemTemplateFolder + o.Id);
        if (template is null)
        {
            missing[o.Id] = missing.GetValueOrDefault(o.Id) + 1;
            return;
        }
        var obj = template.Instantiate(parent);
        obj.transform.position = t.PointOnGround(o.X, o.Z);
        obj.transform.rotation = Mathf.Euler(0f, o.RotY, 0f);
        if (o.Scale is { } s) obj.transform.localScale *= s;
        if (o.Loot is { } loot) SetLoot(ctx, obj, loot);
    }

    /// <summary>A container placed with its own contents: they replace the template's loot.</summary>
    internal static void SetLoot(EngineContext ctx, GameObject obj, int[] ids)
    {
        var io = obj.GetComponent<InteractableObject>();
        if (io is null || !io.is_container)
        {
            ctx.Log.Warning($"{obj.name}: loot given for an object that is not a container");
            return;
        }
        io.loot_info = new LootV2
        {
            list = ids.Select(id => ctx.Resources.Load<Template>(ItemTemplateFolder + id)?.Data is ItemTemplate item
                ? new IORef(item.Prototype) : new IORef(id)).ToList(),
            max_size = Math.Max(io.loot_info.max_size, ids.Length),
            only_get = io.loot_info.only_get,
        };
    }

    /// <summary>Where the island's objects go: hand-placed ones, those built at run time, the creatures and the trees.</summary>
    internal sealed record Parents(Transform Default, Transform Realtime, Transform Enemies)
    {
        public Transform Trees { get; set; } = null!;
        public TreeLoader? TreeLoader { get; set; }
    }
}
