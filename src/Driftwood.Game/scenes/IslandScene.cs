using Driftwood.Engine;
using Driftwood.Game.Cameras;
using Driftwood.Game.Session;
using Driftwood.Game.World;

namespace Driftwood.Game.Scenes;

/// <summary>
/// Composes the island scenes ("Level1", "Level1Underground", ...) from the files in assets/Islands: the world
/// room builds the terrain and the sea, the sun, the island's own camera, the hand-placed objects and the spawn
/// zones, and the holder <see cref="LoadControllers"/> brings the shared "Game" scene on top. Each build step
/// yields its progress, so a load behind the loading screen shows real progress.
/// </summary>
public static class IslandScene
{
    /// <summary>
    /// Registers one scene builder per island file found under <paramref name="assetsRoot"/>. Each file is checked
    /// first, so a broken island stops start-up with its name instead of failing when entered: here, or by
    /// <paramref name="checks"/> when they were started earlier (see <see cref="StartChecks"/>).
    /// </summary>
    public static void Register(EngineContext ctx, string assetsRoot, IslandChecks? checks = null)
    {
        foreach (var (sceneName, file) in IslandFile.Find(assetsRoot))
        {
            if (checks is null || !checks.Wait(file))
                IslandFile.Load(file, ctx.Resources.Contains("Items/ITEM1") ? id => ctx.Resources.Contains("Items/ITEM" + id) : null);
            ctx.Scenes.Register(sceneName, scene => Build(ctx, file, scene));
        }
    }

    /// <summary>
    /// Starts checking every island file under <paramref name="assetsRoot"/> at once, each on a thread of its own,
    /// against the item files beside them (the catalogue's items are numbered 1 up to its last file, or it does not
    /// load): reading islands is a good part of start-up, and it need not wait for the catalogue.
    /// </summary>
    public static IslandChecks StartChecks(string assetsRoot)
    {
        int last = Items.ItemCatalogue.LastNumber(Path.Combine(assetsRoot, Items.ItemContent.ItemsFolder));
        Func<int, bool>? exists = last > 0 ? id => id >= 1 && id <= last : null;
        var files = IslandFile.Find(assetsRoot).Values;
        return new IslandChecks(files.ToDictionary(f => f, f => Task.Run(() => { IslandFile.Load(f, exists); })));
    }

    /// <summary>Island checks under way, by file.</summary>
    public sealed class IslandChecks
    {
        private readonly Dictionary<string, Task> _running;
        internal IslandChecks(Dictionary<string, Task> running) => _running = running;

        /// <summary>Waits for the check of <paramref name="file"/>, throwing what it found wrong; false when it was not started.</summary>
        public bool Wait(string file)
        {
            if (!_running.TryGetValue(file, out var check)) return false;
            check.GetAwaiter().GetResult();
            return true;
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

        foreach (var progress in IslandBuilder.BuildTerrain(ctx, island)) yield return 0.05f + 0.5f * progress;
        IslandBuilder.BuildSea(island);
        island.BuildNavigation();
        yield return 0.6f;

        var sun = IslandBuilder.BuildSun(ctx, data);
        var parents = new IslandBuilder.Parents(new GameObject(IslandBuilder.DefaultObjectsName).transform, new GameObject(IslandBuilder.RealtimeObjectsName).transform,
            new GameObject(IslandBuilder.EnemiesName).transform);
        var starts = IslandBuilder.BuildStartPoints(data, terrain);
        var camera = IslandBuilder.BuildCamera(ctx, data, starts[0]);
        // The game's camera, which takes over from this one, tells the scenery its views when it starts; told the
        // same now, the island's first chunks leave out the faces it never sees instead of being built twice.
        RenderWorld.For(ctx).Batcher.views = CameraZoom.ViewsFor(CameraZoom.DefaultAngle(), camera.transform.eulerAngles.Y,
            IslandBuilder.CameraFieldOfView, ctx.Input.screenSize);
        yield return 0.65f;

        foreach (var progress in IslandBuilder.PlaceObjects(ctx, data, terrain, parents)) yield return 0.65f + 0.33f * progress;
        IslandBuilder.BuildSpawnZones(ctx, data, terrain);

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
        IslandBuilder.BindSurfaces(island, holder);
        yield return 1f;
    }

}
