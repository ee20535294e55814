using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Session;

namespace Driftwood.Game.Inventory;

public sealed partial class WindowController
{
    private const float PointerRayLength = 100f;
    private static readonly Color GhostColor = new(1f, 1f, 1f, 0.5f);

    private readonly Color good_color = new(0f, 1f, 0f, 0.5f);
    private readonly Color bad_color = new(1f, 0f, 0f, 0.5f);
    private readonly Collider[] _blockers = new Collider[8];

    private bool collision;
    private bool dragging;
    private ContainerSlot? button_to_drag;
    private Transform? dragging_copy_world;
    private Collider? ghost_collider;
    private bool frame_on_canvas = true;
    private InteractableObject? dragging_io;
    private IORef dragging_io_ref;

    public bool Dragging => dragging;
    /// <summary>The spot under the pointer is blocked (something in the way, or water).</summary>
    public bool Collision => collision;
    /// <summary>The ghost following the ground, while a drag is under way.</summary>
    public Transform? Ghost => dragging_copy_world;

    /// <summary>A drag began on a slot: an empty one ends at once; an item shows as a flat icon or a ghost.</summary>
    public void OnStartDrag(ContainerSlot slot)
    {
        dragging = true;
        button_to_drag = slot;
        SetScrollEnabled(slot, false);
        if (!slot.HoldsItem)
        {
            ClearDragState();
            return;
        }

        dragging_io_ref = slot.io!.Value;
        dragging_io = IOCollection.GetInfo(dragging_io_ref.id);
        if (dragging_copy?.GetComponent<Image>() is { } flat) flat.sprite = dragging_io.icon;
        MakeGhost(dragging_io_ref.id);
        // Nothing has been measured yet: a release before the first look at the ground places nothing.
        collision = true;

        frame_on_canvas = mouse_over_it is not null;
        dragging_copy?.gameObject.SetActive(frame_on_canvas);
        dragging_copy_world?.gameObject.SetActive(!frame_on_canvas);
        collision_view?.gameObject.SetActive(!frame_on_canvas);
        if (frame_on_canvas) MoveFlatIcon();
    }

    /// <summary>The drag ended: onto another container it moves the item, onto a free spot of the world it sends the player.</summary>
    public void OnStopDrag()
    {
        dragging_copy?.gameObject.SetActive(false);
        if (!dragging || button_to_drag is null)
        {
            ClearDragState();
            return;
        }
        var source = button_to_drag.GetComponentInParent<Container>();
        var ior = dragging_io_ref;

        if (frame_on_canvas)
        {
            // A drop on the crafting window, on the source itself or on nothing does nothing.
            if (mouse_over_it is Container target && target != source && target.Add(ior)) source?.Remove(ior);
        }
        else if (!collision && dragging_copy_world is not null)
        {
            var spot = Snap(dragging_copy_world.position);
            drop_action = Placement(ior, source, spot, dragging_io?.is_building ?? false);
            MainController.Instance?.Drop(spot);
        }
        DestroyGhost();
        collision_view?.gameObject.SetActive(false);

        ClearDragState();
        if (source is IMenuWithOptionalButtons menu) menu.HideButtons();
    }

    private void ClearDragState()
    {
        if (button_to_drag is not null) SetScrollEnabled(button_to_drag, true);
        dragging = false;
        button_to_drag = null;
    }

    private static void SetScrollEnabled(ContainerSlot slot, bool enabled)
    {
        if (slot.GetComponentInParent<ScrollRect>() is { } scroll) scroll.enabled = enabled;
    }

    /// <summary>One frame of a drag: the flat icon over a window, the ghost and its footprint over the world.</summary>
    private void FollowPointer()
    {
        bool overWindow = mouse_over_it is not null;
        if (overWindow != frame_on_canvas) Swap();
        if (frame_on_canvas) MoveFlatIcon();
        else TrackGround();
    }

    private void Swap()
    {
        frame_on_canvas = !frame_on_canvas;
        dragging_copy?.gameObject.SetActive(frame_on_canvas);
        dragging_copy_world?.gameObject.SetActive(!frame_on_canvas);
        collision_view?.gameObject.SetActive(!frame_on_canvas);
    }

    private void MoveFlatIcon()
    {
        if (dragging_copy is null || myCanvas is null) return;
        dragging_copy.anchoredPosition = myCanvas.ScreenToCanvas(Context.Input.mousePosition);
    }

    /// <summary>Puts the ghost under the pointer and tests the snapped spot for things in the way and for water.</summary>
    private void TrackGround()
    {
        var cam = main_camera.Alive() ? main_camera! : Camera.main;
        if (cam is null || dragging_copy_world is null) return;
        var ray = cam.ScreenPointToRay(Context.Input.mousePosition);
        if (!Physics.Raycast(ray, out var hit, PointerRayLength, ignore_mask)) return;

        var p = hit.point;
        var spot = Snap(p);
        dragging_copy_world.position = p;
        var half = Footprint(MeasuredSize(ghost_collider));

        bool water = Physics.Raycast(ray, out var waterHit, float.PositiveInfinity, water_check_mask)
                     && waterHit.collider is { } surface && surface.gameObject.CompareTag(Tags.Water);
        bool blocked = Physics.OverlapBoxNonAlloc(spot, half, _blockers, Quaternion.Identity, collision_mask) > 0;
        collision = blocked || water;

        if (collision_view is null) return;
        collision_view.transform.position = spot + Vector3.UnitY * 0.5f;
        collision_view.transform.localScale = half;
        collision_view.color = collision ? bad_color : good_color;
    }

    /// <summary>
    /// A copy of the item on the ghost layer, drawn half transparent. It blocks no walking and its colliders are
    /// off, so no ray, tap or overlap finds it; they still give its size.
    /// </summary>
    private void MakeGhost(int id)
    {
        DestroyGhost();
        var ghost = IOCollection.Create(id).gameObject;
        foreach (var obstacle in ghost.GetComponentsInChildren<NavObstacle>(true)) GameObject.Destroy(obstacle);
        foreach (var t in Descendants(ghost.transform))
        {
            t.gameObject.layer = Layers.Ghost;
            // Static scenery may be merged into chunk meshes; the ghost moves.
            t.gameObject.isStatic = false;
        }
        ghost_collider = ghost.GetComponentInChildren<Collider>(true);
        foreach (var c in ghost.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        foreach (var r in ghost.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.sharedMaterial.Clone("temp");
            m.mode = transp;
            m.color = GhostColor;
            r.sharedMaterial = m;
            r.castShadows = false;
        }
        dragging_copy_world = ghost.transform;
    }

    private void DestroyGhost()
    {
        if (dragging_copy_world.Alive()) GameObject.Destroy(dragging_copy_world!.gameObject);
        dragging_copy_world = null;
        ghost_collider = null;
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var t in Descendants(child)) yield return t;
    }
}
