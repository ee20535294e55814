using Driftwood.Engine;

namespace Driftwood.Game.Player;

public sealed partial class PlayerSounds
{
    /// <summary>
    /// The player's sound component with its three sources on <paramref name="player"/>. Each clip is the sound
    /// resource of that name when the game has one ("Sounds/Footsteps"), else one the audio device makes.
    /// </summary>
    public static PlayerSounds Build(GameObject player)
    {
        var sounds = player.AddComponent<PlayerSounds>();
        sounds.walk = Clip("Footsteps", "footsteps", 0.42f);
        sounds.take_damage = [Clip("Hurt1", "hurt", 0.28f), Clip("Hurt2", "hurt_pain", 0.3f)];
        sounds.action_sounds =
        [
            new ActionSounds("PickUp", Clip("PickUp", "pickup", 0.16f)),
            new ActionSounds("Attack", Clip("Attack", "attack_chop", 0.2f)),
            new ActionSounds("Arrow", Clip("Arrow", "arrow", 0.2f)),
        ];
        sounds.walk_src = Source(player, "Footsteps", loop: true);
        sounds.walk_src.volume = 0f;
        sounds.action_src = Source(player, "ActionSounds", loop: false);
        sounds.take_damage_src = Source(player, "HurtSounds", loop: false);
        return sounds;
    }

    private static AudioClip Clip(string name, string generatorId, float seconds)
        => EngineContext.Current.Resources.Load<AudioClip>("Sounds/" + name) ?? AudioClip.Generated(name, generatorId, seconds);

    private static AudioSource Source(GameObject player, string name, bool loop)
    {
        var source = new GameObject(name, player.transform).AddComponent<AudioSource>();
        source.loop = loop;
        source.playOnAwake = false;
        return source;
    }
}
