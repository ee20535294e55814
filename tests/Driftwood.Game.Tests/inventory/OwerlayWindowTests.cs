/*
 * Checks two duties of a strip window: announcing when it opens or closes, and keeping
 * WindowController.mouse_over_it pointed at the window under the pointer. A small subclass
 * supplies the open flag, and the pointer events are called directly, so no real input is needed.
 */
using Driftwood.Engine;
using Driftwood.Game.Inventory;

namespace Driftwood.Game.Tests.Inventory;

public sealed class OwerlayWindowTests
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    /// <summary>A window that keeps its open flag the way the strip's windows do.</summary>
    private sealed class Window : OwerlayWindow
    {
        /// <summary>
        /// The flag changes before the base call, so anything the base runs already sees the new
        /// state. Close keeps the same order.
        /// </summary>
        public override void Open() { opened = true; base.Open(); }
        public override void Close() { opened = false; base.Close(); }
    }

    private static readonly PointerEventData Pointer = new();

    [Fact]
    public void OpenOrClose_toggles_and_announces_each_change()
    {
        var window = new GameObject("Backpack").AddComponent<Window>();
        var heard = new List<string>();
        window.OnOpen += w => heard.Add("open " + w.name);
        window.OnClose += w => heard.Add("close " + w.name);

        window.OpenOrClose();
        Assert.True(window.IsOpened);
        window.OpenOrClose();
        Assert.False(window.IsOpened);
        Assert.Equal(new[] { "open Backpack", "close Backpack" }, heard);
        Assert.Equal(OwerlayWindow.DefaultWidth, window.width);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_straight_from_one_window_into_another_ends_over_the_second_whatever_the_order(bool exitFirst)
    {
        var backpack = new GameObject("Backpack").AddComponent<Window>();
        var loot = new GameObject("Loot").AddComponent<Window>();
        backpack.OnPointerEnter(Pointer);

        // Enter and exit may arrive in either order. When the exit comes last, the first window
        // must not clear the field, because it already belongs to the second.
        if (exitFirst) { backpack.OnPointerExit(Pointer); loot.OnPointerEnter(Pointer); }
        else { loot.OnPointerEnter(Pointer); backpack.OnPointerExit(Pointer); }

        Assert.Same(loot, WindowController.mouse_over_it);
        loot.OnPointerExit(Pointer);
        Assert.Null(WindowController.mouse_over_it);
    }
}
