using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Player;
using Driftwood.Game.Session;
using Driftwood.Game.World;

namespace Driftwood.Game.Persistence;

/// <summary>
/// Leaving one island area for another behind the loading screen: the new scene replaces every loaded scene and
/// loads a step per frame, then its holder loads the shared "Game" scene on top, and the screen follows both
/// loads and goes once the game is up. It also carries the backpack and the held item across.
/// </summary>
public sealed class SceneChange : Component
{
    /// <summary>Stands for the active island scene: loading it restarts the island from its saved state.</summary>
    public const string Current = "Current";
    /// <summary>Real seconds the screen takes to clear once the game is up.</summary>
    public const float FadeOutTime = 0.4f;

    private static readonly ContextLocal<IORef?> heldLocal = new();
    /// <summary>The item the player held when leaving; it is put back in the hand on arrival.</summary>
    public static IORef? held_transfer { get => heldLocal.Value; private set => heldLocal.Value = value; }

    private static readonly ContextLocal<SceneChange?> runningLocal = new();
    /// <summary>The change under way, if any.</summary>
    public static SceneChange? Running { get => runningLocal.Value; private set => runningLocal.Value = value; }

    public LoadingScreen screen = null!;
    public AsyncOperation island = null!;
    private AsyncOperation? _game;
    private float _fading = -1f;

    /// <summary>
    /// Goes down a cave mouth or up a cave's ladder: the backpack (with the held item in it) is handed over and
    /// the game saved before anything changes, so the items are in the saved game at every moment; then the
    /// area of <paramref name="levelTag"/> loads and the player arrives at <paramref name="entrance"/>.
    /// </summary>
    public static void GoToArea(string levelTag, int entrance)
    {
        CarryHeldItem();
        StaticData.TranferBackpack(levelTag);
        StaticData.Save();
        StaticData.LevelTag = levelTag;
        Load(AreaScene(StaticData.LevelID, levelTag));
        StaticData.Entrance = entrance;
    }

    /// <summary>The scene of an island's area: "Level" + number + tag ("Level2", "Level1Underground").</summary>
    public static string AreaScene(int level, string levelTag) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + levelTag;

    /// <summary>Saves, then loads <paramref name="level"/> (or the current island for "Current").</summary>
    public static void LoadLevelAndSave(string level)
    {
        StaticData.Save();
        Load(level);
    }

    /// <summary>Loads the scene named <paramref name="level"/> behind the loading screen, without saving.</summary>
    public static SceneChange? Load(string level)
    {
        var ctx = EngineContext.Current;
        if (level == Current) level = ctx.Scenes.ActiveScene?.name ?? level;
        if (!ctx.Scenes.Has(level))
        {
            // A scene the game does not ship: stay where we are, with nothing lost.
            ctx.Log.Warning($"there is no scene \"{level}\" to load; staying here");
            return null;
        }
        if (Running.Alive()) return Running;

        var screen = LoadingScreen.Build(ctx, TitleOf(level));
        var change = screen.gameObject.AddComponent<SceneChange>();
        change.screen = screen;
        change.island = ctx.Scenes.LoadSceneAsync(level);
        screen.Show(change.island);
        Running = change;
        return change;
    }

    /// <summary>The place's own name from its island file, in the display language; else the scene name.</summary>
    private static string TitleOf(string scene)
    {
        var root = EngineContext.Current.Resources.AssetsRoot;
        if (root is not null && IslandFile.Find(root).TryGetValue(scene, out var file))
        {
            try { return Localisation.Translator.Translate(IslandFile.Load(file).data.Name); }
            catch (ContentException) { /* checked at start-up; a title is not worth failing the change for */ }
        }
        return scene;
    }

    public override void Update()
    {
        if (_fading >= 0f)
        {
            _fading += Context.Time.unscaledDeltaTime;
            if (screen.group is { } g) g.alpha = Math.Clamp(1f - _fading / FadeOutTime, 0f, 1f);
            if (_fading >= FadeOutTime) GameObject.Destroy(gameObject);
            return;
        }
        if (!island.isDone) return;
        if (_game is null)
        {
            // The island is built; its holder now brings the game scene, and the bar follows that load.
            if (GameObject.FindObjectOfType<LoadControllers>() is { GameSceneLoad: { } load })
            {
                _game = load;
                screen.ShowInstant(load);
            }
            return;
        }
        if (!_game.isDone || MainController.Instance is null) return;
        _fading = 0f;
        if (screen.group is { } group) group.blocksRaycasts = false;
    }

    public override void OnDestroy()
    {
        if (Running == this) Running = null;
    }

    /// <summary>The held item goes into the backpack for the way, so it travels (and is saved) with the rest.</summary>
    private static void CarryHeldItem()
    {
        held_transfer = null;
        var player = MainController.Instance?.player;
        if (!player.Alive() || player!.equiped_item is not { } item || item == player.default_equiped_item) return;
        var reference = new IORef(item);
        player.Unequip();
        // With a full backpack the item stays in the hand, and in this area's saved game.
        if (player.equiped_item == player.default_equiped_item) held_transfer = reference;
    }

    /// <summary>
    /// At an area's start, once the island restore has put the carried items in the backpack: the item that was
    /// held on the way goes back in the hand.
    /// </summary>
    public static void TakeHeldItem(PlayerScript player)
    {
        if (held_transfer is { } held && player.backpack.GetContainer().Contains(held))
        {
            player.backpack.Remove(held);
            player.EquipedItem = IOCollection.Create(held);
        }
        held_transfer = null;
    }
}
