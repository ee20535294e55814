using System.Collections;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Persistence;
using Driftwood.Game.Player;

namespace Driftwood.Game.Session;

/// <summary>
/// The session coordinator of the "Game" scene: wires every controller to the island underneath in a fixed
/// order, then runs for the whole session and saves every <see cref="save_timer"/> seconds and on quit.
/// </summary>
public sealed partial class MainController : Component
{
    private static readonly ContextLocal<MainController?> instanceLocal = new();
    public static MainController? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    public PlayerScript player = null!;
    public Camera main_camera = null!;
    public IOCollection io_collection = null!;
    public PlayerFrame player_frame = null!;
    public OverlayController overlay = null!;
    public Transform? default_content_parent;
    public int path_serch_layer_allowed = ~0;
    public int[] fishing_results_id = Array.Empty<int>();
    public Transform? fishing_transform;
    public float save_timer = 60f;
    public int total_xp;
    public int total_xp_this_try;
    public int total_hours_this_try;

    /// <summary>The island holder found at start-up; null when the game scene was loaded without an island.</summary>
    public LoadControllers? Holder { get; private set; }

    private Routine? crt_process;
    private Routine? _saveRoutine;

    public override void Awake()
    {
        Instance = this;
        if (!Translator.Loaded) Translator.Init(Languages.Ru);
        Holder = FindHolder();
        if (Holder is not null) WireIsland(Holder);

        io_collection.Init();
        AdvancedIOOptions.Init();
        player.Init();
        inter_controller.Init();
        craft_menu.Init(player.backpack);
        container_menu.Init(player.backpack);
        enemy_controller.Init(player.transform);
        enemy_controller.MassSpawn();
        StartClock();

        if (!StaticData.loaded) StaticData.Init();
        LoadLevel();
        Holder?.tree_loader?.Init(StaticData.level_data?.destroyed_trees);

        player_frame.Init(DefaultValues.XPValues, StaticData.XPOnStart);
        WireExperience();
        tutor?.Restore(StaticData.level_data, StaticData.LevelID, StaticData.LevelTag);
        if (!Translator.Loaded) Translator.Init(Languages.Ru);
        StartWeather();

        Time.timeScale = 1f;
        DailyBonusCheck();
        _saveRoutine = StartCoroutine(crt_SaveTimer());
        AdvancedIOOptions.load_cave = false;
        if (coins is not null) coins.text = StaticData.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Context.App.quitting += OnApplicationQuit;
        NotifyHostGameStarted();
    }

    public override void OnDestroy()
    {
        Context.App.quitting -= OnApplicationQuit;
        if (Holder.Alive())
        {
            Holder!.RemoveGroundClick(GroundClick);
            Holder.RemoveWaterClick(WaterClick);
        }
        if (Instance == this) Instance = null;
    }

    private LoadControllers? FindHolder()
    {
        var holders = GameObject.FindObjectsOfType<LoadControllers>();
        if (holders.Count == 0)
        {
            Debug.LogWarning("no island holder (LoadControllers) is loaded; the game scene runs without an island");
            return null;
        }
        if (holders.Count > 1) Debug.LogWarning($"{holders.Count} island holders are loaded; using the first");
        return holders[0];
    }

    /// <summary>Takes the island's number, tag, parents and start point from its holder.</summary>
    private void WireIsland(LoadControllers holder)
    {
        StaticData.LevelID = holder.level;
        if (StaticData.HigestLevel < holder.level) StaticData.HigestLevel = holder.level;
        StaticData.LevelTag = holder.level_tag ?? "";

        default_content_parent = holder.default_scene_objects;
        enemy_controller.parent = holder.enemy_parent;
        io_collection.world = holder.realtime_scene_objects;

        PlaceAtEntrance(holder);

        if (holder.camera_to_destroy.Alive()) GameObject.Destroy(holder.camera_to_destroy);

        holder.AddGroundClick(GroundClick);
        holder.AddWaterClick(WaterClick);
    }

    private void PlaceAtEntrance(LoadControllers holder)
    {
        var points = holder.default_player_position;
        if (points.Length == 0)
        {
            Debug.LogWarning($"island {holder.level}{holder.level_tag} has no start point; the player stays where it is");
            return;
        }
        int entrance = StaticData.Entrance;
        if (entrance < 0 || entrance >= points.Length)
        {
            // An entrance this island does not have (an old save, a removed cave) starts at the first point.
            Debug.LogWarning($"entrance {entrance} is not on island {holder.level}{holder.level_tag}; using start point 0");
            entrance = 0;
        }
        player.transform.position = points[entrance].position;
    }

    private static void NotifyHostGameStarted()
    {
        try { ClientIdeSystem.Control(ClientIdeSystem.ReqOperate, 2); }
        catch (Exception) { /* no host on this platform: the game scene has started all the same */ }
    }

    /// <summary>Saves the whole game every <see cref="save_timer"/> seconds; the first save comes one period after start.</summary>
    private IEnumerator crt_SaveTimer()
    {
        var wait = new WaitForSeconds(save_timer);
        while (true)
        {
            yield return wait;
            StaticData.Save();
        }
    }

    private void OnApplicationQuit() => StaticData.Save();

    /// <summary>A tap on open ground of the island.</summary>
    public void GroundClick() => OnGroundTap();

    /// <summary>A tap on the island's water.</summary>
    public void WaterClick() => OnWaterTap();
}
