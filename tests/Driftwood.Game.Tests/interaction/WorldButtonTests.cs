/*
 * Calls the pointer handlers of a WorldButton by hand and compares the sprite's colour and the
 * order of raised events, unlocked and locked. Button builds a fresh object for each test and
 * records the four events in one list.
 */
using Driftwood.Engine;
using Driftwood.Game.Interaction;

namespace Driftwood.Game.Tests.Interaction;

public sealed class WorldButtonTests
{
    private static (WorldButton button, SpriteRenderer sprite, List<string> heard) Button()
    {
        // The context has to be current before the GameObject is created.
        EngineContext.CreateCurrent(1);
        var go = new GameObject("Sign");
        var sprite = go.AddComponent<SpriteRenderer>();
        var button = go.AddComponent<WorldButton>();
        var heard = new List<string>();
        button.OnDown += _ => heard.Add("down");
        button.OnUp += _ => heard.Add("up");
        button.OnDownWhenLocked += _ => heard.Add("down locked");
        button.OnUpWhenLocked += _ => heard.Add("up locked");
        return (button, sprite, heard);
    }

    [Fact]
    public void A_press_greys_the_sprite_and_a_click_whitens_it_and_reports_it()
    {
        var (button, sprite, heard) = Button();
        var data = new PointerEventData();
        button.OnPointerDown(data);
        Assert.Equal(WorldButton.PressedColor, sprite.color);
        button.OnPointerUp(data);
        button.OnPointerClick(data);
        Assert.Equal(Color.White, sprite.color);
        // Pointer up and click together must report a single "up", not one each.
        Assert.Equal("down up", string.Join(' ', heard));
    }

    [Fact]
    public void A_locked_button_raises_only_the_locked_events_and_stays_grey()
    {
        var (button, sprite, heard) = Button();
        var data = new PointerEventData();
        button.Lock();
        button.OnPointerDown(data);
        button.OnPointerUp(data);
        button.OnPointerClick(data);
        Assert.True(button.Locked);
        // The full press and release leaves the grey in place; it is Unlock that turns the sprite
        // white again.
        Assert.Equal(WorldButton.PressedColor, sprite.color);
        Assert.Equal("down locked up locked", string.Join(' ', heard));

        button.Unlock();
        Assert.Equal(Color.White, sprite.color);
    }
}
