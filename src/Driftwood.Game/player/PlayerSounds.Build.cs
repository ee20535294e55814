using Driftwood.Engine;

namespace Driftwood.Game.Player;

public sealed partial class PlayerSounds
{
    /// <summary>
    /// The player's sound component with its three sources on <paramref name="player"/>. Each clip is the sound
    /// resource of that name when the game ships one ("Sounds/PlayerWalk"), else one the audio device makes.
    /// </summary>
    public static PlayerSounds Build(GameObject player)
    {
        var sounds = player.AddComponent<PlayerSounds>();
        sounds.walk = Clip("PlayerWalk", "walk_steps", 0.6f);
        sounds.take_damage = [Clip("PlayerHurt1", "hurt_1", 0.28f), Clip("PlayerHurt2", "hurt_2", 0.3f)];
        sounds.action_sounds =
        [
            new ActionSounds("PickUp", Clip("PickUp", "pick_up", 0.16f)),
            new ActionSounds("Attack", Clip("Attack", "axe_chop_hit", 0.2f)),
            new ActionSounds("Arrow", Clip("Arrow", "arrow_whoosh", 0.25f)),
        ];
        sounds.walk_src = Source(player, "Footsteps", loop: true);
        // The footsteps play all the time; the walking speed sets how loud they are.
        sounds.walk_src.clip = sounds.walk;
        sounds.walk_src.playOnAwake = true;
        sounds.walk_src.volume = 0f;
        sounds.action_src = Source(player, "ActionSounds", loop: false);
        sounds.take_damage_src = Source(player, "HurtSounds", loop: false);
        return sounds;
    }

    private static AudioClip Clip(string name, string generatorId, float seconds)
        => EngineContext.Current.Resources.Load<AudioClip>("Sounds/" + name) ?? AudioClip.Generated(name, generatorId, seconds);

    private static AudioSource Source(GameObject player, string name, bool loop)
    {
        var source = new GameObject(name, player.transform) { layer = player.layer }.AddComponent<AudioSource>();
        source.loop = loop;
        source.playOnAwake = false;
        return source;
    }
}
