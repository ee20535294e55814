/*
 * Covers the sound pool, the music player that outlives its scene, the volume row in the settings
 * and the light of a torch. The audio tests build their objects in a fresh engine context and read
 * volumes back from StaticData, the static store that the music volume and the row both write to.
 * The torch test needs item prefabs and a player, so it starts the whole game instead.
 */
using Driftwood.Engine;
using Driftwood.Game.Persistence;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.WorldTime;

public sealed class SoundTests
{
    [Fact]
    public void A_sixth_sound_on_five_sources_takes_over_one_of_them_and_the_rest_play_on()
    {
        // The context has to be created before the pool, though the test never reads it again.
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var pool = Sounder.Build();
        pool.random = new Rng(5);
        Assert.Equal(new[] { "Source1", "Source2", "Source3", "Source4", "Source5" }, pool.sources.Select(s => s.name));
        for (int i = 1; i <= 5; i++) pool.Play("Sounds/Fx" + i, 0.7f);
        Assert.All(pool.sources, s => Assert.True(s.isPlaying));
        // Five distinct clips prove that a free source is taken before a busy one is replaced.
        Assert.Equal(5, pool.sources.Select(s => s.clip!.name).Distinct().Count());

        pool.Play("Sounds/Fx6");
        Assert.True(pool.IsPlaying("Sounds/Fx6"));
        // Exactly four of the first five must survive. Which one gives way is left open, so the
        // check does not depend on the seed.
        Assert.Equal(4, Enumerable.Range(1, 5).Count(i => pool.IsPlaying("Sounds/Fx" + i)));
        // Played without a volume, the sixth sound takes the stored sound setting, unlike the 0.7
        // passed for the others.
        Assert.Equal(StaticData.Sound, pool.sources.Single(s => s.clip!.name == "Sounds/Fx6").volume);
    }

    [Fact]
    public void The_music_player_lives_across_scenes_and_takes_each_scenes_track()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        // Each scene builds its own music on load. With a player already alive, that build must
        // hand its track over and leave no second player behind.
        ctx.Scenes.Register("A", _ => MainMusic.Build("Music/Island"));
        ctx.Scenes.Register("B", _ => MainMusic.Build("Music/Cave"));
        ctx.Scenes.Register("Quiet", _ => MainMusic.Build("Music/Cave", play: false));
        ctx.Scenes.LoadScene("A");
        ctx.Loop.Step(0.1f);
        var player = MainMusic.me!;
        Assert.True(player.source.isPlaying);
        Assert.Equal("Music/Island", player.source.clip!.name);

        ctx.Scenes.LoadScene("B");
        ctx.Loop.Step(0.1f);
        Assert.Same(player, MainMusic.me);
        Assert.Equal("Music/Cave", player.source.clip!.name);
        Assert.True(player.source.isPlaying);
        Assert.Single(ctx.Scenes.FindObjectsOfType<MainMusic>());

        ctx.Scenes.LoadScene("Quiet");
        ctx.Loop.Step(0.1f);
        // With play set to false the surviving player is silenced, so the last scene's track does
        // not run on.
        Assert.False(player.source.isPlaying);

        MainMusic.Volume = 0.3f;
        // The static setter must reach both the stored setting and the source that already exists.
        Assert.Equal(0.3f, StaticData.Music);
        Assert.Equal(0.3f, player.source.volume);
    }

    [Fact]
    public void A_rows_toggle_mutes_it_grey_and_unmutes_it_to_full_not_to_where_it_was()
    {
        var ctx = EngineContext.CreateCurrent(seed: 1);
        var go = new GameObject("Row");
        // The row stays inactive while its button and slider are assigned, so that nothing run on
        // activation meets missing references.
        go.SetActive(false);
        var button = new GameObject("Mute").AddComponent<Button>();
        button.gameObject.AddComponent<Image>();
        button.transform.SetParent(go.transform, false);
        var slider = new GameObject("Slider").AddComponent<Slider>();
        slider.transform.SetParent(go.transform, false);
        var row = go.AddComponent<AudioSettingsItem>();
        row.audioType = AudioType.Sound;
        row.button = button;
        row.slider = slider;
        go.SetActive(true);
        Assert.Equal(0.5f, row.Value);

        row.SetValue(0.3f);
        Assert.Equal(0.3f, StaticData.Sound);
        row.ButtonClicked();
        Assert.Equal((0f, 0f), (row.Value, StaticData.Sound));
        Assert.Equal(row.gray, button.GetComponent<Image>()!.color);
        row.ButtonClicked();
        // The earlier 0.3 is not remembered: row, stored setting and slider all go to 1.
        Assert.Equal((1f, 1f, 1f), (row.Value, StaticData.Sound, slider.value));
        Assert.Equal(row.white, button.GetComponent<Image>()!.color);
    }
}

/// <summary>
/// Checks that a torch's light depends on being held, while a campfire's does not.
/// </summary>
public sealed class TorchTests
{
    [Fact]
    public void A_torch_burns_in_the_players_hand_and_not_on_the_ground()
    {
        using var game = Driftwood.Game.Tests.Support.GameFixture.Start();
        var held = Driftwood.Game.Items.IOCollection.Create(Driftwood.Game.Items.ItemIds.Torch);
        game.Player.EquipedItem = held;
        var lying = Driftwood.Game.Items.IOCollection.Build(Driftwood.Game.Items.ItemIds.Torch, game.Player.transform.position + new System.Numerics.Vector3(2f, 0f, 0f));
        game.Frame();
        // The search includes inactive objects, because the light of the lying torch is switched
        // off and would otherwise not be found.
        Assert.True(held.GetComponentInChildren<Light>(includeInactive: true)!.gameObject.activeInHierarchy);
        Assert.False(lying.GetComponentInChildren<Light>(includeInactive: true)!.gameObject.activeInHierarchy);
        // The campfire is no torch: it burns where it stands.
        var fire = Driftwood.Game.Items.IOCollection.Build(Driftwood.Game.Items.ItemIds.Campfire, game.Player.transform.position + new System.Numerics.Vector3(-3f, 0f, 0f));
        game.Frame();
        Assert.True(fire.GetComponentInChildren<Light>()!.isActiveAndEnabled);
    }
}
