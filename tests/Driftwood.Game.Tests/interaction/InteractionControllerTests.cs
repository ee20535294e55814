using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Session;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Interaction;

public sealed class InteractionControllerTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f, 0.25f)]   // the centre of the screen
    [InlineData(0.9f, 0.5f, 1f, 0.25f)]      // near the right edge: the row lies to the left
    [InlineData(0.6f, 0.8f, 0.9f, 1f)]       // upper half: below the object
    [InlineData(0.1f, 0.2f, 0.05f, 0.1f)]
    public void The_row_grows_away_from_the_nearest_screen_edge(float x, float y, float px, float py)
    {
        var pivot = InteractionController.RowPivot(new Vector2(x, y));
        Assert.Equal(px, pivot.X, 4);
        Assert.Equal(py, pivot.Y, 4);
    }

    [Fact]
    public void Three_options_near_the_right_edge_make_a_row_240_wide_plus_spacing_left_of_the_object()
    {
        using var game = GameFixture.Start();
        var ui = game.Main.inter_controller;
        var thing = RightOfScreen(game);
        var spacing = ui.buttons_parent.GetComponent<HorizontalLayoutGroup>()!.spacing;

        ui.Show(Options(3, () => { }), thing.transform);
        game.Step(0.4f);

        var row = ui.buttons_parent;
        Assert.Equal(240f + spacing, row.sizeDelta.X, 3);
        Assert.Equal(1f, row.pivot.X);
        Assert.Equal(Vector3.One, row.transform.localScale);
        Assert.Equal(3, game.ShownButtons().Length);
        var at = game.Main.main_camera.WorldToScreenPoint(thing.transform.position);
        Assert.True(row.screenRect.xMax <= at.X + 2f, $"the row ends at {row.screenRect.xMax}, the object is at {at.X}");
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
        var thing = ClickKit.Place(ItemIds.Log, 3f, 2f);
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
