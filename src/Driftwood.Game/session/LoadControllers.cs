using Driftwood.Engine;

namespace Driftwood.Game.Session;

/// <summary>
/// The island scene's holder: which island this is, where the player may start, and the parents under which
/// the island's objects live. It loads the shared "Game" scene on top of its island.
/// </summary>
public sealed class LoadControllers : Component
{
    public int level;
    public string level_tag = "";
    public GameObject? camera_to_destroy;
    public Transform default_scene_objects = null!;
    public Transform realtime_scene_objects = null!;
    public Transform enemy_parent = null!;
    public Transform[] default_player_position = Array.Empty<Transform>();
    public Light? sun;
    /// <summary>The island's tree registry, the parent of its trees; none on an island without trees.</summary>
    public Items.TreeLoader? tree_loader;
    /// <summary>The island's loading screen; shows the "Game" scene's load progress.</summary>
    public Component? loading_screen;

    /// <summary>The load of the shared "Game" scene this holder started; its progress feeds the loading screen.</summary>
    public AsyncOperation? GameSceneLoad { get; private set; }

    public override void Start()
    {
        if (!Localisation.Translator.Loaded) Localisation.Translator.Init(Localisation.Languages.Ru);
        GameSceneLoad = Context.Scenes.LoadSceneAsync(GameSceneName, LoadSceneMode.Additive);
    }

    public const string GameSceneName = "Game";

    private event Action? OnWaterClick;
    private event Action? OnGroundClick;

    public void AddWaterClick(Action handler) => OnWaterClick += handler;
    public void RemoveWaterClick(Action handler) => OnWaterClick -= handler;
    public void AddGroundClick(Action handler) => OnGroundClick += handler;
    public void RemoveGroundClick(Action handler) => OnGroundClick -= handler;

    /// <summary>Bound to the pointer click of the island's ground surface.</summary>
    public void GroundClick() => OnGroundClick?.Invoke();
    /// <summary>Bound to the pointer click of the island's water surface.</summary>
    public void WaterClick() => OnWaterClick?.Invoke();
}
