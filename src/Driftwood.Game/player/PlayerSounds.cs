using Driftwood.Engine;

namespace Driftwood.Game.Player;

/// <summary>A named action sound ("PickUp", "Attack", "Arrow").</summary>
public sealed class ActionSounds
{
    public string ActionName = "";
    public AudioClip? Clip;

    public ActionSounds() { }
    public ActionSounds(string actionName, AudioClip? clip)
    {
        ActionName = actionName;
        Clip = clip;
    }
}

/// <summary>
/// The player's sounds: footsteps that play all the time with their volume following the walking speed,
/// named action sounds, and hurt sounds that never talk over each other.
/// </summary>
public sealed partial class PlayerSounds : Component
{
    public AudioClip? walk;
    public AudioClip[] take_damage = Array.Empty<AudioClip>();
    public ActionSounds[] action_sounds = Array.Empty<ActionSounds>();
    public AudioSource? walk_src;
    public AudioSource? action_src;
    public AudioSource? take_damage_src;

    private float speed;

    /// <summary>The normalised walking speed; it sets the footsteps' volume (0 silences them).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            if (walk_src is not null) walk_src.volume = value;
        }
    }

    // The footsteps loop from the start; walking only turns their volume up.
    public override void Start()
    {
        if (walk_src is null) return;
        walk_src.clip = walk;
        if (walk is not null && !walk_src.isPlaying) walk_src.Play();
    }

    /// <summary>Plays the named sound; a name with no entry replays whatever the source last had.</summary>
    public void PlayAction(string action_name)
    {
        if (action_src is null) return;
        foreach (var entry in action_sounds)
        {
            if (entry.ActionName != action_name) continue;
            action_src.clip = entry.Clip;
            break;
        }
        action_src.Play();
    }

    /// <summary>A hurt sound, chosen at random, unless one is playing already.</summary>
    public void TakeDamage()
    {
        if (take_damage_src is null || take_damage_src.isPlaying || take_damage.Length == 0) return;
        take_damage_src.clip = take_damage[Context.Random.Range(0, take_damage.Length)];
        take_damage_src.Play();
    }
}
