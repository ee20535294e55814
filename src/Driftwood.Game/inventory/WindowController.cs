using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The strip of windows (backpack, loot, crafting) standing side by side, kept as wide as the open ones, and
/// the drag and drop of container slots: between windows as a flat icon, over the world as a half-transparent
/// ghost on a green or red footprint, ending in a placement that completes when the player gets there.
/// </summary>
public sealed partial class WindowController : Component
{

    private static readonly ContextLocal<bool> serchLocal = new();
    /// <summary>Set while the backpack window is active; nothing reads it.</summary>
    public static bool Serch { get => serchLocal.Value; set => serchLocal.Value = value; }
    private static readonly ContextLocal<Action?> drop_actionLocal = new();
    /// <summary>The pending placement, run when the player arrives at the spot.</summary>
    public static Action? drop_action { get => drop_actionLocal.Value; set => drop_actionLocal.Value = value; }
    private static readonly ContextLocal<OwerlayWindow?> mouse_over_itLocal = new();
    /// <summary>The window under the pointer, kept up to date by the windows themselves.</summary>
    public static OwerlayWindow? mouse_over_it { get => mouse_over_itLocal.Value; set => mouse_over_itLocal.Value = value; }
    private static readonly ContextLocal<WindowController?> instanceLocal = new();
    public static WindowController? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    /// <summary>The windows of the strip.</summary>
    public OwerlayWindow[] windows = Array.Empty<OwerlayWindow>();
    /// <summary>The strip itself.</summary>
    public RectTransform? parent;
    public Camera? main_camera;
    /// <summary>The flat drag icon: an image on the screen canvas, anchored at its bottom-left.</summary>
    public RectTransform? dragging_copy;
    /// <summary>Layers the pointer's ray may hit when finding the spot under it.</summary>
    public int ignore_mask;
    /// <summary>Layers that block a placement.</summary>
    public int collision_mask;
    /// <summary>Layers tested for water.</summary>
    public int water_check_mask;
    /// <summary>The footprint marker.</summary>
    public SpriteRenderer? collision_view;
    /// <summary>How the ghost is drawn.</summary>
    public RenderMode transp = RenderMode.Transparent;
    /// <summary>The window B opens and closes.</summary>
    public OwerlayWindow? backpack;
    /// <summary>The window C opens with the hand-craft list.</summary>
    public CraftMenu? craft_menu;

    private Canvas? myCanvas;
    private readonly List<OwerlayWindow> open_order = new();

    /// <summary>Some window of the strip is open.</summary>
    public bool AnyOpen => open_order.Count > 0;

    public override void Awake()
    {
        Instance = this;
        myCanvas = GetComponentInParent<Canvas>()?.rootCanvas;
        foreach (var window in windows)
        {
            window.OnOpen += OnWindowOpened;
            window.OnClose += OnWindowClosed;
        }
    }

    public override void OnDestroy()
    {
        foreach (var window in windows)
        {
            window.OnOpen -= OnWindowOpened;
            window.OnClose -= OnWindowClosed;
        }
        DestroyGhost();
        if (Instance == this) Instance = null;
        mouse_over_it = null;
    }

    public override void Update()
    {
        HandleKeys();
        if (dragging) FollowPointer();
    }

    /// <summary>Runs the pending placement; the arrival action of the walk to the spot.</summary>
    public static void Drop() => drop_action?.Invoke();

    private void OnWindowOpened(OwerlayWindow window)
    {
        open_order.Remove(window);
        open_order.Add(window);
        OnStripChanged();
    }

    private void OnWindowClosed(OwerlayWindow window)
    {
        open_order.Remove(window);
        OnStripChanged();
    }

    /// <summary>The strip is as wide as its open windows; a window opening or closing ends any drag.</summary>
    private void OnStripChanged()
    {
        if (parent is not null)
        {
            float width = 0f;
            foreach (var window in windows) if (window.IsOpened) width += window.width;
            parent.SetSizeWithCurrentAnchors(0, width);
        }
        if (dragging) OnStopDrag();
        ClearDragState();
    }

    /// <summary>The open windows, the last opened last.</summary>
    public IReadOnlyList<OwerlayWindow> OpenWindows => open_order;

    /// <summary>The spot a point snaps to: x and z to whole units, halves to the even neighbour; the height stays.</summary>
    public static Vector3 Snap(Vector3 p)
        => new(MathF.Round(p.X, MidpointRounding.ToEven), p.Y, MathF.Round(p.Z, MidpointRounding.ToEven));

    /// <summary>Half extents of the box a placement must keep free, from the item's size; its height uses the depth.</summary>
    public static Vector3 Footprint(Vector3 size) => new(size.X / 2f, size.Z / 2f, size.Z / 2f);

    /// <summary>The size a placement measures: the collider's, or a unit cube, less a tenth so neighbours may touch.</summary>
    public static Vector3 MeasuredSize(Collider? collider) => (collider?.bounds.size ?? Vector3.One) * 0.9f;
}
