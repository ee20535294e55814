using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Persistence;
using Driftwood.Game.Player;
using Driftwood.Game.World;

namespace Driftwood.Game.Menus;

/// <summary>
/// The island map: a button that is there while the player carries a map, and a window with the island drawn
/// from its height map, an icon on each landmark and an arrow for the player, turned the way the player faces.
/// M or the button opens it; M, Esc or its close button shut it. While it is open the game waits.
/// </summary>
public sealed partial class MapScript : Component
{
    public const string WindowName = "map";

    public GameObject map_button = null!;
    public RectTransform map_image_transform = null!;
    public Image map_image = null!;
    public Sprite? player_icon;
    /// <summary>The window itself; the map image sits inside it.</summary>
    public GameObject window = null!;
    public List<int> objects_id_to_show = new();
    /// <summary>The map item's id.</summary>
    public int map_io = ItemIds.IslandMap;
    public Container? backpack;
    public Transform? player;

    private bool button_shown;
    private Vector2 terain_bounds;
    private Vector2 map_bounds;
    /// <summary>The world point under the middle of the map.</summary>
    private Vector2 terrain_centre;
    private float ratio;
    private readonly List<Image> shown_objects = new();
    private float _resumeScale = 1f;
    private IslandMap? _island;

    /// <summary>The landmarks worth finding again, and what the player builds to live in.</summary>
    public static readonly int[] DefaultObjectsToShow =
    {
        ItemIds.CaveMouth, ItemIds.CaveExit, ItemIds.FortuneShrine, ItemIds.SupplyCrate, ItemIds.WoodenChest,
        ItemIds.WoodenHut, ItemIds.Campfire, ItemIds.Workbench, ItemIds.StoneFurnace, ItemIds.Bed,
        ItemIds.GoldVein, ItemIds.GlowingCrystal,
    };

    public bool IsOpen => window.activeSelf;
    public bool ButtonShown => button_shown;
    public IReadOnlyList<Image> ShownIcons => shown_objects;
    public float Ratio => ratio;

    /// <summary>Once the game scene is up (and a carried-in backpack unpacked), the island under it is drawn.</summary>
    public override void Start()
    {
        if (backpack.Alive() && player.Alive()) Init(IslandMap.Find(), backpack!, player!);
    }

    /// <summary>Draws the island and shows the button when the backpack holds a map.</summary>
    public void Init(IslandMap? island, Container pack, Transform playerTransform)
    {
        backpack = pack;
        player = playerTransform;
        map_bounds = map_image_transform.sizeDelta;
        if (island is not null)
        {
            var d = island.data;
            terain_bounds = new Vector2(d.SizeX, d.SizeZ);
            terrain_centre = new Vector2(d.OriginX + d.SizeX / 2f, d.OriginZ + d.SizeZ / 2f);
            // The map keeps the island's shape: the longer side fills the frame.
            ratio = MathF.Min(map_bounds.X / terain_bounds.X, map_bounds.Y / terain_bounds.Y);
            map_image_transform.sizeDelta = terain_bounds * ratio;
            _island = island;
        }
        button_shown = pack.GetContainer().Contains(new IORef(map_io));
        map_button.SetActive(button_shown);
        pack.OnAdd += OnAdd;
        pack.OnRemove += OnRemove;
    }

    public override void OnDestroy()
    {
        if (backpack.Alive())
        {
            backpack!.OnAdd -= OnAdd;
            backpack.OnRemove -= OnRemove;
        }
        if (IsOpenSafe) Context.Time.timeScale = _resumeScale;
    }

    private bool IsOpenSafe => window.Alive() && window.activeSelf;

    private void OnAdd(IORef r)
    {
        if (r.id != map_io || button_shown) return;
        button_shown = true;
        map_button.SetActive(true);
    }

    // Any map leaving the backpack hides the button, even with another still in it, as the rule has always been.
    private void OnRemove(IORef r)
    {
        if (r.id != map_io || !button_shown) return;
        button_shown = false;
        map_button.SetActive(false);
    }

    public override void Update()
    {
        var input = Context.Input;
        // Under a modal window (the pause menu, the settings waiting for a key) the map key is not the map's.
        if (!IsOpen && Time.timeScale == 0f) return;
        if (KeyBindings.Pressed(input, GameAction.Map))
        {
            if (IsOpen) Close();
            else if (button_shown) ShowMap();
        }
        else if (IsOpen && KeyBindings.Pressed(input, GameAction.CloseWindow)) Close();
    }

    /// <summary>Opens the map with fresh icons: those of the last opening are gone.</summary>
    public void ShowMap()
    {
        // Drawn the first time it is looked at: most sessions never open it, and it costs a few frames' time.
        if (map_image.sprite is null && _island.Alive())
            map_image.sprite = MapPicture.Draw(_island!, "Map" + _island!.data.Level + _island.data.Tag);
        if (!IsOpen)
        {
            // A switchboard of modal windows, when the game has one, would pause the game for us; until then the
            // map pauses it itself and puts the speed back on closing.
            _resumeScale = Context.Time.timeScale;
            Context.Time.timeScale = 0f;
            window.SetActive(true);
        }
        foreach (var icon in shown_objects)
            if (icon.Alive()) GameObject.Destroy(icon.gameObject);
        shown_objects.Clear();

        // The catalogue lists only what was built; the island's own landmarks count too, each once.
        foreach (var io in Context.Scenes.FindObjectsOfType<InteractableObject>())
        {
            if (!io.Alive() || !io.gameObject.activeInHierarchy || !objects_id_to_show.Contains(io.ID)) continue;
            AddIcon(io.icon, io.transform.position, 0f, 30f);
        }
        if (player.Alive()) AddIcon(player_icon, player!.position, -player.eulerAngles.Y, 34f);
    }

    public void Close()
    {
        if (!IsOpen) return;
        window.SetActive(false);
        Context.Time.timeScale = _resumeScale;
    }

    /// <summary>Where a world point lands on the map, from the map's middle (x right, z up).</summary>
    public Vector2 MapPoint(Vector3 world) => new((world.X - terrain_centre.X) * ratio, (world.Z - terrain_centre.Y) * ratio);

    private void AddIcon(Sprite? sprite, Vector3 world, float turn, float size)
    {
        var rt = RectTransform.Create("Icon", map_image_transform.transform);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.transform.localScale = Vector3.One;
        rt.anchoredPosition = MapPoint(world);
        rt.sizeDelta = new Vector2(size, size);
        if (turn != 0f) rt.transform.localRotation = Mathf.Euler(0f, 0f, turn);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        shown_objects.Add(image);
    }
}
