using Driftwood.Engine;
using Driftwood.Game.Session;
using Driftwood.Game.World;

namespace Driftwood.Game.Scenes;

/// <summary>
/// Builds the island scenes ("Level1", "Level1Underground", ...) from the files in assets/Islands: the terrain
/// and the sea, the sun, the island's own camera, the hand-placed objects and the holder <see cref="LoadControllers"/>
/// that brings the shared "Game" scene on top. Each build step yields its progress, so a load behind the
/// loading screen shows real progress.
/// </summary>
public static partial class IslandScene
{

    public const string DefaultObjectsName = "Default Objects";
    public const string RealtimeObjectsName = "Realtime Objects";
    public const string EnemiesName = "Enemies";
    public const string TreesName = "Trees";

    /// <summary>Registers one scene builder per island file found under <paramref name="assetsRoot"/>.</summary>
    public static void Register(EngineContext ctx, string assetsRoot)
    {
        foreach (var (sceneName, file) in IslandFile.Find(assetsRoot))
        {
            // Checked now, so a broken island stops start-up with its name instead of failing when entered.
            IslandFile.Load(file, ctx.Resources.Contains("Items/ITEM1") ? id => ctx.Resources.Contains("Items/ITEM" + id) : null);
            ctx.Scenes.Register(sceneName, scene => Build(ctx, file, scene));
        }
    }

    /// <summary>Builds the island of <paramref name="file"/> into <paramref name="scene"/>.</summary>
    public static IEnumerable<float> Build(EngineContext ctx, string file, Scene scene)
    {
        var (data, terrain) = IslandFile.Load(file);
        if (data.SceneName != scene.name)
            throw new ContentException(file, $"holds island '{data.SceneName}' but was loaded as scene '{scene.name}'");
        yield return 0.05f;

        var island = new GameObject("Island").AddComponent<IslandMap>();
        island.data = data;
        island.terrain = terrain;

        foreach (var progress in BuildTerrain(ctx, island)) yield return 0.05f + 0.5f * progress;
        BuildSea(island);
        island.BuildNavigation();
        yield return 0.6f;

        var sun = BuildSun(ctx, data);
        var parents = new Parents(new GameObject(DefaultObjectsName).transform, new GameObject(RealtimeObjectsName).transform,
            new GameObject(EnemiesName).transform);
        var starts = BuildStartPoints(data, terrain);
        var camera = BuildCamera(ctx, data, starts[0]);
        yield return 0.65f;

        foreach (var progress in PlaceObjects(ctx, data, terrain, parents)) yield return 0.65f + 0.33f * progress;
        BuildSpawnZones(ctx, data, terrain);

        var holder = new GameObject("LoadControllers").AddComponent<LoadControllers>();
        holder.level = data.Level;
        holder.level_tag = data.Tag;
        holder.camera_to_destroy = camera;
        holder.default_scene_objects = parents.Default;
        holder.realtime_scene_objects = parents.Realtime;
        holder.enemy_parent = parents.Enemies;
        holder.default_player_position = starts;
        holder.sun = sun;
        holder.tree_loader = parents.TreeLoader;
        island.holder = holder;
        BindSurfaces(island, holder);
        yield return 1f;
    }

    private sealed record Parents(Transform Default, Transform Realtime, Transform Enemies)
    {
        public Transform Trees { get; set; } = null!;
        public Component? TreeLoader { get; set; }
    }
}
