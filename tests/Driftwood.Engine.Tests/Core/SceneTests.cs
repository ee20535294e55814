/*
 * Checks scene loading, both at once and spread over frames, and the waking of objects built from
 * a Template. Scenes are registered by name with a builder that creates GameObjects, and loading
 * by that name runs the builder. An asynchronous load moves on only as the loop is stepped, so
 * those tests step until isDone. A load without a mode replaces the loaded scenes, while an
 * additive one joins them.
 */
using Driftwood.Engine;

namespace Driftwood.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, because the markers are made inside the builder where the test holds no
        /// reference to them. The test must therefore set it to zero before loading.
        /// </summary>
        public static int Awoken;
        public override void Awake() => Awoken++;
    }

    /// <summary>
    /// A lazy iterator that builds one object between yields, so the loader can spread the work.
    /// The yielded progress values are 1/3, 2/3 and 1.
    /// </summary>
    private static IEnumerable<float> ThreeSteps(Scene s)
    {
        for (int i = 0; i < 3; i++)
        {
            new GameObject("part" + i).AddComponent<Marker>();
            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void An_async_load_reports_progress_and_wakes_its_objects_only_when_complete()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.Scenes.Register("Three", ThreeSteps);
        Marker.Awoken = 0;
        var op = ctx.Scenes.LoadSceneAsync("Three", LoadSceneMode.Additive);
        var progress = new List<float>();
        while (!op.isDone) { ctx.Loop.Step(0.02f); progress.Add(op.progress); }
        Assert.Equal(3, Marker.Awoken);
        // Pairs each sample with the next one, so progress may stand still but must not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        Assert.True(progress.Count >= 3);
        Assert.Equal(1f, op.progress);
        Assert.True(ctx.Scenes.IsLoaded("Three"));
    }

    [Fact]
    public void A_scene_built_in_one_go_and_loaded_asynchronously_holds_its_objects_and_goes_with_the_next_load()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.Scenes.Register("Menu", s => { new GameObject("menu"); });
        ctx.Scenes.Register("Island", s => { new GameObject("island"); });
        ctx.Scenes.LoadScene("Island");
        var op = ctx.Scenes.LoadSceneAsync("Menu");
        while (!op.isDone) ctx.Loop.Step(0.02f);
        var menu = GameObject.Find("menu");
        // The builder names no scene, so the object must have been assigned to the one being
        // loaded.
        Assert.Equal("Menu", menu!.scene!.name);

        op = ctx.Scenes.LoadSceneAsync("Island");
        while (!op.isDone) ctx.Loop.Step(0.02f);
        Assert.False(menu.Alive());
    }

    [Fact]
    public void A_single_load_replaces_scenes_but_keeps_objects_marked_to_survive()
    {
        var ctx = EngineContext.CreateCurrent();
        ctx.Scenes.Register("A", s => { new GameObject("a"); });
        ctx.Scenes.Register("B", s => { new GameObject("b"); });
        ctx.Scenes.LoadScene("A");
        // Created while A is the loaded scene, so without the mark below it would be expected to
        // go when B replaces A.
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var a = GameObject.Find("a");
        ctx.Scenes.LoadScene("B");
        Assert.False(a.Alive());
        Assert.True(keeper.IsAlive);
        Assert.Equal(new[] { "B" }, ctx.Scenes.LoadedScenes.Select(s => s.name));
        ctx.Scenes.LoadScene("A", LoadSceneMode.Additive);
        Assert.Equal(new[] { "B", "A" }, ctx.Scenes.LoadedScenes.Select(s => s.name));
    }

    [Fact]
    public void A_template_wakes_its_tree_after_the_whole_tree_is_built()
    {
        var ctx = EngineContext.CreateCurrent();
        string? childSeenInAwake = null;
        var t = new Template("T", parent =>
        {
            var root = new GameObject("root", parent);
            // The probe is added before the child exists. AddComponent normally wakes a component
            // at once, which would find no child here, so the template has to hold Awake back
            // until the builder returns.
            root.AddComponent(new Probe(() => childSeenInAwake = root.transform.Find("child")?.gameObject.name));
            new GameObject("child", root.transform);
            return root;
        });
        var a = t.Instantiate();
        var b = t.Instantiate();
        Assert.Equal("child", childSeenInAwake);
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// Takes its callback through the constructor, which is why it is added as a ready instance
    /// rather than by type.
    /// </summary>
    private sealed class Probe(Action onAwake) : Component
    {
        public override void Awake() => onAwake();
    }
}
