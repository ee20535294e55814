/*
 * Checks which object receives each pointer event, over UI and in the 3D world, and in what order.
 * Tests feed mouse or touch state into the context's input, run frames, and compare the log that
 * the Recorder components and button listeners write as "name:event". The cases cover stacking,
 * clipping, clicks, drags, drops, hover, selection and several fingers, and the Slider, Toggle and
 * ScrollRect controls that build on them. Screen y grows downwards, so an element placed at y =
 * 100 with height 200 covers 300 to 500.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly EngineContext _ctx = Ui.NewGame(800, 600);
    /// <summary>
    /// Shared by the recorders and buttons of a test, so the order of events across different
    /// objects can be asserted.
    /// </summary>
    private readonly List<string> _log = new();
    private static readonly Vector2 Centre = new(400, 300);

    /// <summary>
    /// Leaves out the hover events, which come with nearly each pointer move and would clutter the
    /// tests about presses and drags.
    /// </summary>
    private List<string> Presses => _log.Where(l => !l.EndsWith(":enter") && !l.EndsWith(":exit")).ToList();

    /// <summary>A camera looking along +z at a 2-unit box 10 units away, under the centre of the screen.</summary>
    private Recorder WorldThing()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var thing = new GameObject("thing");
        var rec = thing.AddComponent<Recorder>();
        rec.Log = _log;
        // the collider sits on a child: events go to the nearest parent that handles them
        new GameObject("mesh", thing.transform).AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        return rec;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_goes_to_the_top_most_button_only(bool onSeparateCanvases)
    {
        // Both layouts make the two buttons overlap at the clicked point (200, 400). On one canvas
        // the later sibling lies on top; on two, the canvas with the higher order does.
        var lowCanvas = Ui.Overlay("low", order: 0);
        var highCanvas = onSeparateCanvases ? Ui.Overlay("high", order: 1) : lowCanvas;
        // the upper one is made first when it is on its own canvas: the canvas order decides, not creation
        var above = onSeparateCanvases ? Ui.Button("above", highCanvas, 100, 100, 200, 200, _log) : default;
        var below = Ui.Button("below", lowCanvas, 100, 100, 200, 200, _log);
        if (!onSeparateCanvases) above = Ui.Button("above", highCanvas, 150, 150, 200, 200, _log);

        Ui.Click(_ctx, new Vector2(200, 400));

        Assert.Equal(new[] { "above:down", "above:up", "above:onClick", "above:click" }, Presses);
        Assert.DoesNotContain(_log, l => l.StartsWith("below"));
    }

    [Fact]
    public void A_group_that_blocks_no_raycasts_and_decoration_let_the_click_through()
    {
        var canvas = Ui.Overlay();
        var below = Ui.Button("below", canvas, 100, 100, 200, 200, _log);
        var above = Ui.Button("above", canvas, 100, 100, 200, 200, _log);
        var group = above.button.gameObject.AddComponent<CanvasGroup>();
        // Turns off hits for the whole button, which is otherwise on top because it was made
        // later.
        group.blocksRaycasts = false;
        // Made last, so it lies over both buttons and would stop the click if it were a raycast
        // target.
        Ui.Image("decoration", canvas, 100, 100, 200, 200).raycastTarget = false;

        Ui.Click(_ctx, new Vector2(200, 400));
        Assert.Equal(new[] { "below:down", "below:up", "below:onClick", "below:click" }, Presses);

        // a group that blocks but is not interactable: the hit stops there, and nothing is clicked
        _log.Clear();
        group.blocksRaycasts = true;
        group.interactable = false;
        Ui.Click(_ctx, new Vector2(200, 400));
        // The recorder on the same object still sees the press and the click; only the button's
        // onClick stays silent. The button below gets nothing, because blocking depends on
        // blocksRaycasts and not on interactable.
        Assert.Equal(new[] { "above:down", "above:up", "above:click" }, Presses);
        Assert.False(above.button.IsInteractable());
    }

    [Fact]
    public void A_click_on_empty_ui_space_falls_through_to_the_world_object_under_it()
    {
        var world = WorldThing();
        var canvas = Ui.Overlay();
        var panel = Ui.At("panel", canvas, 0, 0, 800, 100);        // the bottom strip of the screen
        panel.gameObject.AddComponent<Image>();

        // Press and release are separate frames here, so the pointer can be queried between them.
        _ctx.Input.PressMouse(Centre);
        Ui.Frame(_ctx);
        Assert.False(_ctx.Events.IsPointerOverUI());
        _ctx.Input.ReleaseMouse(Centre);
        Ui.Frame(_ctx);

        Assert.Equal(new[] { "thing:enter", "thing:down", "thing:up", "thing:click" }, _log);
        var hit = world.Last!.pointerPressRaycast;
        Assert.False(hit.isUI);
        // The raycast reports the object that owns the collider, while the events went to its
        // parent, which has the handler.
        Assert.Equal("mesh", hit.gameObject!.name);
        // The 2-unit box is centred on the origin, so the face towards the camera is at z = -1.
        Assert.Equal(-1f, hit.worldPosition.Z, 3);
        Assert.Equal(10f - 1f - 0.3f, hit.distance, 3); // along the ray from the near plane

        // the same world object under a UI panel gets nothing
        _log.Clear();
        // The panel now covers the whole screen and lies between the pointer and the box. The only
        // event left for the box is the exit, because the pointer was still over it from the click
        // before.
        panel.sizeDelta = new Vector2(800, 600);
        Ui.Click(_ctx, Centre);
        Assert.Equal(new[] { "thing:exit" }, _log);
        Assert.True(_ctx.Events.IsPointerOverUI());
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_then_drops_on_the_target_before_it_ends()
    {
        var canvas = Ui.Overlay();
        var source = Ui.Image("source", canvas, 100, 100, 50, 50).gameObject.AddComponent<Recorder>();
        var target = Ui.Image("target", canvas, 400, 100, 50, 50).gameObject.AddComponent<Recorder>();
        source.Log = target.Log = _log;

        // Each of the three steps moves 100 pixels, so the first is already past the threshold and
        // yields both beginDrag and drag.
        Ui.DragMouse(_ctx, new Vector2(125, 475), new Vector2(425, 475), steps: 3);

        Assert.Equal(new[]
        {
            "source:down", "source:beginDrag", "source:drag", "source:drag", "source:drag",
            "source:up", "target:drop", "source:endDrag",
        }, Presses);
        // The drop target learns what was dropped on it from the event itself, and the press
        // position in that event is still where the drag began.
        Assert.Same(source.gameObject, target.Dropped);
        Assert.Equal(new Vector2(125, 475), target.Last.pressPosition);
    }

    [Fact]
    public void A_slot_dragged_out_over_the_world_keeps_its_drag_and_sees_the_ground_point()
    {
        var world = WorldThing();
        var canvas = Ui.Overlay();
        var slot = Ui.Image("slot", canvas, 0, 0, 100, 100).gameObject.AddComponent<Recorder>();
        slot.Log = _log;

        // Each step moves by (43.75, -31.25). The first stops at (93.75, 518.75), still inside the
        // slot, and the later ones lie over open space, which is what the first and last
        // DragOverUI entries show.
        Ui.DragMouse(_ctx, new Vector2(50, 550), Centre, steps: 8);

        Assert.True(slot.DragOverUI[0]);
        Assert.False(slot.DragOverUI[^1]);
        Assert.Equal(-1f, slot.DragWorldPoints[^1].Z, 3);
        // The drop goes to what is under the pointer at release, the box in the world, while up
        // and endDrag stay with the slot where the press began.
        Assert.Equal(new[] { "slot:up", "thing:drop", "slot:endDrag" }, Presses.TakeLast(3));
        // A click needs the press and the release on the same handler, and the press was on the
        // slot.
        Assert.DoesNotContain("thing:click", _log);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(30, false)]
    public void A_press_that_wanders_past_the_threshold_is_no_click(float moved, bool clicks)
    {
        var canvas = Ui.Overlay();
        Ui.Button("b", canvas, 100, 100, 200, 200, _log);
        // Both ends lie inside the button, so only the distance moved can decide about the click;
        // the up event arrives either way.
        Ui.DragMouse(_ctx, new Vector2(150, 450), new Vector2(150 + moved, 450), steps: 2);
        Assert.Equal(clicks, _log.Contains("b:onClick"));
        Assert.Contains("b:up", _log);
    }

    [Fact]
    public void Moving_between_children_of_a_window_does_not_leave_the_window()
    {
        var canvas = Ui.Overlay();
        // Covers screen x 100 to 400, with a over 100 to 200 and b over 300 to 400. The four
        // pointer positions are thus over a, over the bare window, over b and outside.
        var window = Ui.Image("window", canvas, 100, 100, 300, 100);
        var slotA = Ui.Image("a", window, 0, 0, 100, 100);
        var slotB = Ui.Image("b", window, 200, 0, 100, 100);
        foreach (var g in new Graphic[] { window, slotA, slotB }) g.gameObject.AddComponent<Recorder>().Log = _log;

        foreach (var x in new[] { 150f, 250f, 350f, 600f })
        {
            _ctx.Input.SetMousePosition(new Vector2(x, 450));
            Ui.Frame(_ctx);
        }

        // The window gets one enter and one exit, because it is the parent of whatever is hit in
        // between. When both change at once, the child is told before the parent.
        Assert.Equal(new[] { "a:enter", "window:enter", "a:exit", "b:enter", "b:exit", "window:exit" }, _log);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_clipped_and_take_no_hits()
    {
        var canvas = Ui.Overlay();
        // Made first, so it lies below the view and shows by its log when a click gets past the
        // rows.
        var behind = Ui.Image("behind", canvas, 0, 0, 800, 600).gameObject.AddComponent<Recorder>();
        behind.Log = _log;
        var view = Ui.At("view", canvas, 100, 300, 200, 100).gameObject.AddComponent<ScrollRect>(); // screen y 200..300
        view.horizontal = false;
        view.gameObject.AddComponent<Image>();
        // Anchored to the view's top edge and as wide as the view. Its height of 400 is eight rows
        // of 50, so row i starts at screen y 200 + 50 * i and only rows 0 and 1 are visible at
        // first.
        var content = Ui.Box("content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 400));
        view.content = content;
        var col = content.gameObject.AddComponent<VerticalLayoutGroup>();
        col.childControlWidth = col.childControlHeight = true;
        col.childForceExpandWidth = true;
        var rows = new List<Button>();
        for (int i = 0; i < 8; i++)
        {
            // The rows get no recorder: it handles drags too, and as the nearest handler it would
            // take them before the scroll view above it. The onClick listener still writes to the
            // log.
            var (b, _) = Ui.Button("row" + i, content, 0, 0, 1, 1, _log, record: false);
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
            rows.Add(b);
        }

        _ctx.Events.UpdateLayout();
        var row3 = rows[3].image!;
        Assert.Equal(new Rect(100, 350, 200, 50), row3.screenRect); // laid out below the viewport...
        Assert.True(row3.isClipped);
        Assert.Equal(new Rect(100, 200, 200, 100), row3.clipRect);
        Assert.Equal(view.clipRect, row3.clipRect);

        Ui.Click(_ctx, new Vector2(150, 360));                      // ...so a click there reaches what lies behind
        Assert.Equal(new[] { "behind:down", "behind:up", "behind:click" }, Presses);

        // two notches of the wheel down bring row 1 under the top of the view
        _log.Clear();
        _ctx.Input.SetMousePosition(new Vector2(150, 210));
        _ctx.Input.AddScroll(-2);
        // The wheel turn needs a frame of its own, so that the rows have moved before the click
        // looks for one.
        Ui.Frame(_ctx);
        Ui.Click(_ctx, new Vector2(150, 210));
        Assert.Contains("row1:onClick", _log);

        // dragging far up stops at the end of the list: the last row sits at the bottom of the view
        Ui.DragMouse(_ctx, new Vector2(150, 290), new Vector2(150, -2000), steps: 3);
        _ctx.Events.UpdateLayout();
        // The content is 400 high in a view of 100, so it can scroll by at most 300. The far
        // longer drag is held there, and a normalized position of 0 means the bottom end.
        Assert.Equal(300, rows[7].image!.screenRect.yMax, 3);
        Assert.Equal(0, view.verticalNormalizedPosition, 3);
        Assert.DoesNotContain("row5:onClick", _log); // the press on a row turned into a scroll, not a click
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        var canvas = Ui.Overlay();
        var (button, _) = Ui.Button("b", canvas, 100, 100, 200, 200, _log);
        var image = button.image!;
        var colors = ColorBlock.defaultColorBlock;

        _ctx.Input.SetMousePosition(new Vector2(200, 400));
        Ui.Frame(_ctx);
        Assert.Equal(colors.highlightedColor, image.tint);
        _ctx.Input.PressMouse(new Vector2(200, 400));
        Ui.Frame(_ctx);
        Assert.Equal(colors.pressedColor, image.tint);
        _ctx.Input.ReleaseMouse(new Vector2(200, 400));
        Ui.Frame(_ctx);
        Assert.Equal(button.gameObject, _ctx.Events.currentSelected);
        // The pointer is still over the button, so this also shows that the selected colour wins
        // over the highlighted one.
        Assert.Equal(colors.selectedColor, image.tint);

        button.interactable = false;
        // No frame runs in between: setting interactable changes the tint at once.
        Assert.Equal(colors.disabledColor, image.tint);
        Assert.Equal(0.5f, image.drawColor.a, 3);
        Ui.Click(_ctx, new Vector2(200, 400));
        // Requires exactly one match: the click made while the button was enabled counted, and the
        // one on the disabled button added none.
        Assert.Single(_log, "b:onClick");

        // a press on empty space drops the selection
        button.interactable = true;
        Ui.Click(_ctx, new Vector2(700, 50));
        Assert.Null(_ctx.Events.currentSelected);
        Assert.Equal(colors.normalColor, image.tint);
    }

    [Fact]
    public void A_slider_jumps_to_the_press_and_follows_the_drag()
    {
        var canvas = Ui.Overlay();
        var track = Ui.At("slider", canvas, 100, 100, 200, 20);       // screen x 100..300
        var slider = track.gameObject.AddComponent<Slider>();
        track.gameObject.AddComponent<Image>();
        var fill = Ui.Box("fill", track, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 10;
        var seen = new List<float>();
        // Added after the range is set, so the list holds only the values that the pointer brings
        // about.
        slider.onValueChanged.AddListener(seen.Add);

        Ui.DragMouse(_ctx, new Vector2(250, 490), new Vector2(150, 490), steps: 2);

        // The press itself sets a value: (250 - 100) / 200 of the range 0 to 10 is 7.5. The two
        // drag steps, to x 200 and 150, give 5 and 2.5.
        Assert.Equal(new[] { 7.5f, 5f, 2.5f }, seen);
        // The slider shows its value by moving the fill's right anchor to the normalized 0.25.
        // With no extra size set, that makes the fill 0.25 * 200 = 50 wide after the next layout.
        Assert.Equal(0.25f, fill.anchorMax.X, 4);
        _ctx.Events.UpdateLayout();
        Assert.Equal(50, fill.screenRect.width, 3);
    }

    [Fact]
    public void Toggles_of_a_group_switch_each_other_off()
    {
        var canvas = Ui.Overlay();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = Ui.Image("a", canvas, 0, 500, 50, 50).gameObject.AddComponent<Toggle>();
        var b = Ui.Image("b", canvas, 100, 500, 50, 50).gameObject.AddComponent<Toggle>();
        var check = Ui.Image("check", a, 0, 0, 10, 10);
        // The graphic follows the toggle's state, so the check mark is disabled when the group
        // switches a off.
        a.graphic = check;
        a.group = group;
        b.group = group;
        a.isOn = true;

        Ui.Click(_ctx, new Vector2(125, 75));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.False(check.enabled);
        Ui.Click(_ctx, new Vector2(125, 75)); // the one that is on stays on
        Assert.True(b.isOn);
    }

    [Fact]
    public void Fingers_are_pointers_of_their_own()
    {
        var canvas = Ui.Overlay();
        Ui.Button("left", canvas, 0, 0, 100, 100, _log);
        Ui.Button("right", canvas, 700, 0, 100, 100, _log);
        // Leaves the fingers as the only pointers, so the mouse can't add hover events of its own.
        _ctx.Input.mousePresent = false;

        _ctx.Input.SetTouches(new[] { new Touch(0, new Vector2(50, 550), Vector2.Zero, TouchPhase.Began), new Touch(1, new Vector2(750, 550), Vector2.Zero, TouchPhase.Began) });
        Ui.Frame(_ctx);
        Assert.True(_ctx.Events.IsPointerOverUI(1));
        // Finger 0 reports its end, while finger 1 is already absent from this list. Both must
        // count as a release, which is why both buttons are clicked.
        _ctx.Input.SetTouches(new[] { new Touch(0, new Vector2(50, 550), Vector2.Zero, TouchPhase.Ended) });
        Ui.Frame(_ctx);
        _ctx.Input.SetTouches(Array.Empty<Touch>()); // finger 1 lifted without an Ended report
        Ui.Frame(_ctx);

        // Sorted, so the test doesn't depend on the order in which the two fingers are handled.
        Assert.Equal(new[] { "left:onClick", "right:onClick" }, _log.Where(l => l.EndsWith("onClick")).OrderBy(l => l));
        Assert.Equal(new[] { "left:exit", "right:exit" }, _log.Where(l => l.EndsWith(":exit")).OrderBy(l => l));
        // Asks about the mouse, which is absent, after both fingers have gone.
        Assert.False(_ctx.Events.IsPointerOverUI());
    }

    [Fact]
    public void A_pointer_up_trigger_on_a_world_object_takes_taps_and_lets_drags_reach_its_parent()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var island = new GameObject("island");
        island.AddComponent<Recorder>().Log = _log;
        var tree = new GameObject("tree", island.transform);
        tree.AddComponent<BoxCollider>();
        var counts = new List<int>();
        // Listens for PointerUp alone. That makes the tree the handler for presses, but since it
        // has no drag entry, drags go on to the island above it.
        tree.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerUp, d => counts.Add(d.clickCount));

        Ui.Click(_ctx, Centre);
        Ui.Click(_ctx, Centre);
        // Lets 0.5 s of game time pass, longer than the double-click interval, so the third click
        // counts from 1 again.
        _ctx.Loop.Run(0.5f);
        Ui.Click(_ctx, Centre);
        Assert.Equal(new[] { 1, 2, 1 }, counts);       // double clicks count up within 0.3 s
        Assert.Empty(Presses);                          // the parent's press handler is passed over

        Ui.DragMouse(_ctx, Centre, Centre + new Vector2(0, 40), steps: 2);
        // The filter "rag" matches both "drag" and "beginDrag", whose capitals differ. Each of the
        // two steps moves 20 pixels, so the first one already starts the drag.
        Assert.Equal(new[] { "island:beginDrag", "island:drag", "island:drag", "island:endDrag" }, Presses.Where(l => l.Contains("rag")));
    }

    [Fact]
    public void A_drag_can_be_told_to_repeat_while_the_pointer_holds_still()
    {
        var canvas = Ui.Overlay();
        var slot = Ui.Image("slot", canvas, 0, 0, 100, 100).gameObject.AddComponent<Recorder>();
        // The pointer moves once and then rests for two of the three frames, so without this only
        // the first frame would have a movement to report.
        _ctx.Events.sendDragEveryFrame = true;
        _ctx.Input.PressMouse(new Vector2(50, 550));
        Ui.Frame(_ctx);
        _ctx.Input.SetMousePosition(new Vector2(50, 500));
        for (int i = 0; i < 3; i++) Ui.Frame(_ctx);
        // Reads the recorder's own list, since this test never hands it the shared log.
        Assert.Equal(3, slot.Log.Count(l => l == "slot:drag"));
    }

    [Fact]
    public void Handlers_that_fail_are_logged_and_the_frame_goes_on()
    {
        // With this on, an exception from a handler ends as an error entry in the context's log,
        // so the click below returns and the asserts can run.
        _ctx.CatchComponentExceptions = true;
        var canvas = Ui.Overlay();
        var (button, _) = Ui.Button("b", canvas, 0, 0, 100, 100, _log);
        // Added after the listener that Ui.Button sets up for logging, so the button has one
        // handler that works and one that throws.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        Ui.Click(_ctx, new Vector2(50, 550));
        Assert.True(_ctx.Log.Contains("boom", LogLevel.Error));
        Assert.Contains("b:onClick", _log);
    }
}
