using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Session;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Interaction;

public sealed class InteractionControllerTests
{
    // a thing's screen rectangle (x, y, width, height; pixels, y down) in a 1280x720 window, and the side the row takes
    [Theory]
    [InlineData(620, 330, 40, 40, InteractionController.RowSide.Above)]     // the middle of the screen
    [InlineData(600, 10, 40, 40, InteractionController.RowSide.Below)]      // at the top edge
    [InlineData(0, 0, 60, 60, InteractionController.RowSide.Below)]         // in the top left corner
    [InlineData(1240, 20, 40, 60, InteractionController.RowSide.Below)]     // in the top right corner
    [InlineData(600, 680, 40, 40, InteractionController.RowSide.Above)]     // at the bottom edge
    [InlineData(1250, 690, 30, 30, InteractionController.RowSide.Above)]    // in the bottom right corner
    [InlineData(20, 0, 80, 720, InteractionController.RowSide.Right)]       // a tall thing along the left edge
    [InlineData(1180, 0, 100, 720, InteractionController.RowSide.Left)]     // and along the right edge
    [InlineData(300, 40, 500, 650, InteractionController.RowSide.Right)]    // a big thing in the middle
    public void The_row_stands_beside_its_thing_inside_the_window_and_never_over_it(float x, float y, float w, float h,
        InteractionController.RowSide side)
    {
        var window = new Vector2(1280, 720);
        var target = new Rect(x, y, w, h);
        foreach (int buttons in new[] { 1, 3, 5 })
        {
            var row = new Vector2(InteractionController.ButtonWidth * buttons + 4, InteractionController.ActionButtonSize);
            var (rect, taken) = InteractionController.RowRect(target, row, window);

            Assert.Equal(side, taken);
            Assert.Equal(row, rect.size);
            Assert.False(rect.Overlaps(target), $"{buttons} buttons at {rect} cover the thing at {target}");
            Assert.True(rect.x >= 0 && rect.y >= 0 && rect.xMax <= window.X && rect.yMax <= window.Y, $"{rect} leaves the window");
        }
    }

    [Fact]
    public void The_row_takes_the_next_side_when_a_panel_lies_above_and_stays_above_when_nothing_else_has_room()
    {
        var window = new Vector2(1280, 720);
        var lesson = new Rect(390, 180, 500, 72);
        var row = new Vector2(84, 76);

        var (rect, side) = InteractionController.RowRect(new Rect(540, 300, 40, 40), row, window, avoid: new[] { lesson });
        Assert.Equal(InteractionController.RowSide.Below, side);
        Assert.False(rect.Overlaps(lesson));

        // a thing filling the height but for the strip above it: above it is, panel or not
        (_, side) = InteractionController.RowRect(new Rect(0, 100, 1280, 620), row, window, avoid: new[] { lesson });
        Assert.Equal(InteractionController.RowSide.Above, side);
    }

    [Fact]
    public void A_thing_that_fills_the_window_still_gets_its_row_inside_the_window()
    {
        var (rect, _) = InteractionController.RowRect(new Rect(0, 0, 1280, 720), new Vector2(404, 76), new Vector2(1280, 720));
        Assert.True(rect.x >= 0 && rect.y >= 0 && rect.xMax <= 1280 && rect.yMax <= 720, $"{rect} leaves the window");
    }

    [Fact]
    public void Three_options_make_a_row_240_wide_plus_spacing_that_stays_clear_of_its_thing_as_the_view_moves()
    {
        using var game = GameFixture.Start();
        var ui = game.Main.inter_controller;
        var thing = RightOfScreen(game);
        var spacing = ui.buttons_parent.GetComponent<HorizontalLayoutGroup>()!.spacing;

        ui.Show(Options(3, () => { }), thing.transform);
        game.Step(0.4f);

        var row = ui.buttons_parent;
        Assert.Equal(240f + spacing, row.sizeDelta.X, 3);
        Assert.Equal(Vector3.One, row.transform.localScale);
        Assert.Equal(3, game.ShownButtons().Length);
        AssertClear(game, ui, thing);

        // The player walks off: the camera eases after it and the thing slides across the screen; the row follows.
        var before = ui.ScreenBounds(thing.transform);
        game.Player.transform.position += new Vector3(-4f, 0f, 3f);
        game.Step(1f);
        Assert.True(Vector2.Distance(before.center, ui.ScreenBounds(thing.transform).center) > 50f, "the view did not move");
        AssertClear(game, ui, thing);
    }

    [Fact]
    public void The_card_makes_way_for_a_thing_under_its_corner()
    {
        using var game = GameFixture.Start();
        var ui = game.Main.inter_controller;
        var card = ui.card.trans;
        var near = ClickKit.Place(ItemIds.Log, 2f);
        ui.ShowCard(near, near.icon, "Log");
        game.Frame();
        var home = card.screenRect;
        Assert.True(home.y < 40 && home.xMax > game.Ctx.Input.screenSize.X - 100, $"the card stands at {home}");

        // A log on the ground where the card's corner is on the screen.
        var cam = game.Main.main_camera;
        var ray = cam.ScreenPointToRay(home.center);
        float t = (TestIsland.Ground - ray.origin.Y) / ray.direction.Y;
        var under = IOCollection.Build(ItemIds.Log, ray.origin + ray.direction * t);
        ui.ShowCard(under, under.icon, "Log");
        game.Frame();
        game.Frame();
        Assert.False(card.screenRect.Overlaps(ui.ScreenBounds(under.transform)), $"the card at {card.screenRect} covers the log");
        Assert.True(card.screenRect.x < 40 && card.screenRect.yMax > game.Ctx.Input.screenSize.Y - 40, $"the card went to {card.screenRect}");

        // Back to a thing nearby: the card is home again.
        ui.ShowCard(near, near.icon, "Log");
        game.Frame();
        game.Frame();
        Assert.Equal(home, card.screenRect);
    }

    private static void AssertClear(GameFixture game, InteractionController ui, InteractableObject thing)
    {
        var row = ui.buttons_parent.screenRect;
        var bounds = ui.ScreenBounds(thing.transform);
        var screen = game.Ctx.Input.screenSize;
        Assert.False(row.Overlaps(bounds), $"the row at {row} covers the thing at {bounds}");
        Assert.True(row.x >= 0 && row.y >= 0 && row.xMax <= screen.X && row.yMax <= screen.Y, $"the row at {row} leaves the window");
        foreach (var button in game.ShownButtons())
            Assert.False(button.RectTrans.screenRect.Overlaps(bounds), $"{button.name} at {button.RectTrans.screenRect} covers the thing");
    }

    [Fact]
    public void A_button_runs_its_action_once_then_the_row_shrinks_in_0_3_seconds_and_the_card_stays()
    {
        using var game = GameFixture.Start();
        var ui = game.Main.inter_controller;
        var thing = ClickKit.Place(ItemIds.Log, 3f);
        int runs = 0;
        // Buttons first: showing them takes down whatever was up, the card included.
        ui.Show(Options(2, () => runs++), thing.transform);
        ui.ShowCard(thing, thing.icon, "Log");

        game.ClickButton(1);
        Assert.Equal(1, runs);
        game.Step(0.15f);
        Assert.InRange(ui.buttons_parent.transform.localScale.X, 0.3f, 0.7f);
        game.Step(0.2f);
        Assert.Equal(0f, ui.buttons_parent.transform.localScale.X);
        Assert.True(ui.card.gameObject.activeSelf);
        Assert.True(ui.Shown);
        Assert.Equal(1, runs);

        // Shrinking again (a tap on the next object) starts from full size.
        ui.HideButtons();
        game.Frame();
        Assert.InRange(ui.buttons_parent.transform.localScale.X, 0.85f, 1f);
    }

    [Fact]
    public void Each_button_turns_its_lower_side_to_its_object_and_keeps_its_picture_upright()
    {
        using var game = GameFixture.Start();
        var ui = game.Main.inter_controller;
        // Near the top of the screen, so the row stands below the log and the pins turn round to point up.
        var thing = TopOfScreen(game);
        ui.Show(Options(3, () => { }), thing.transform);
        game.Step(0.4f);

        var at = game.Main.main_camera.WorldToScreenPoint(thing.transform.position);
        foreach (var button in game.ShownButtons())
        {
            float angle = button.transform.localEulerAngles.Z * Mathf.Deg2Rad;
            var lower = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var b = button.RectTrans.screenPivot;
            var toward = Vector2.Normalize(new Vector2(at.X - b.X, b.Y - at.Y));
            Assert.True(Vector2.Dot(lower, toward) > 0.99f, $"{button.name} points {lower}, the object lies {toward}");
            // and the pin's point is drawn on that side of the disc
            var tip = button.point!.screenRect.center - b;
            Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(tip.X, -tip.Y)), toward) > 0.95f, $"{button.name}'s point is at {tip}");
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, button.icon.transform.rotation)) > 0.9999f);
        }
    }

    [Fact]
    public void The_buttons_of_a_destroyed_object_hide_themselves_in_the_next_frame()
    {
        using var game = GameFixture.Start();
        var ui = game.Main.inter_controller;
        var thing = ClickKit.Place(ItemIds.Log, 3f);
        ui.Show(Options(2, () => { }), thing.transform);
        game.Step(0.1f);
        Assert.Equal(2, game.ShownButtons().Length);

        GameObject.Destroy(thing.gameObject);
        game.Frame();
        game.Frame();
        Assert.Empty(game.ShownButtons());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]   // nothing to show: an empty bar on gray
    [InlineData(40f, 10f, 0.25f, true)]
    [InlineData(40f, 0f, 0f, false)]
    public void The_card_shows_the_share_of_HP_left_on_green_or_an_empty_bar_on_gray(float max, float hp, float fill, bool green)
    {
        using var game = GameFixture.Start();
        var card = game.Main.inter_controller.card;
        var thing = new InteractableObject { max_hp = max, current_hp = hp };

        game.Main.inter_controller.ShowCard(thing, null, "Thing");

        Assert.Equal(fill, card.fill.main_fill.fillAmount, 4);
        Assert.Equal(fill, card.fill.aux_fill.fillAmount, 4);
        Assert.Equal(green ? IOCard.AliveColor : IOCard.UsedUpColor, card.back.color);
        Assert.False(card.icon.enabled);
        Assert.True(card.gameObject.activeSelf);
    }

    private static AdvancedOption[] Options(int n, Action action)
        => Enumerable.Range(0, n).Select(i => new AdvancedOption($"Option{i}", ActionIcons.Get("gather"), action)).ToArray();

    /// <summary>A log on the ground in the top tenth of the screen, a little right of the middle.</summary>
    private static InteractableObject TopOfScreen(GameFixture game)
    {
        var cam = game.Main.main_camera;
        for (float dz = 0.5f; dz < 40f; dz += 0.5f)
            if (cam.WorldToScreenPoint(ClickKit.Ground(TestIsland.Centre.X + 2f, TestIsland.Centre.Y + dz)).Y < cam.ScreenSize.Y * 0.1f)
                return ClickKit.Place(ItemIds.Log, 2f, dz);
        throw new InvalidOperationException("no ground near the top of the screen");
    }

    /// <summary>A log on the ground three quarters of the way to the right edge of the screen.</summary>
    private static InteractableObject RightOfScreen(GameFixture game)
    {
        var cam = game.Main.main_camera;
        foreach (float dx in Enumerable.Range(1, 60).SelectMany(i => new[] { i * 0.5f, -i * 0.5f }))
        {
            var p = ClickKit.Ground(TestIsland.Centre.X + dx, TestIsland.Centre.Y);
            if (cam.WorldToScreenPoint(p).X > cam.ScreenSize.X * 0.75f) return ClickKit.Place(ItemIds.Log, dx);
        }
        throw new InvalidOperationException("no ground near the right edge of the screen");
    }
}
