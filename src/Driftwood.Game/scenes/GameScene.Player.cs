using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Player;
using Driftwood.Game.Session;

namespace Driftwood.Game.Scenes;

// The player's part of the "Game" scene: the walking agent, the body that taps and blasts find, the animator
// driving the figure, the hand, the destination marker and the player's sounds.
public static partial class GameScene
{
    public const float PlayerWalkSpeed = 3.5f;
    public static readonly Color MarkerColor = new(1f, 0.92f, 0.55f, 0.9f);

    static partial void BuildPlayer(MainController main, GameObject player)
    {
        var script = main.player;
        int layer = Layers.Player;
        SetLayerDeep(player.transform, layer);
        // Taps go past the player to the ground and the things around it.
        player.Context.Events.worldEventMask &= ~(1 << layer);

        var body = player.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.9f, 0f);
        body.radius = 0.35f;
        body.height = 1.8f;

        var agent = player.AddComponent<NavAgent>();
        agent.speed = PlayerWalkSpeed;
        agent.acceleration = 14f;
        agent.angularSpeed = 720f;
        agent.radius = 0.35f;
        agent.height = 1.8f;
        agent.enabled = false; // the player enables it when it starts
        script.agent = agent;
        script.speed = 2f * PlayerWalkSpeed;

        var anim = player.AddComponent<Animator>();
        anim.Controller = PlayerAnimations.Build();
        script.anim = anim;
        var figure = player.transform.Find("Figure")?.gameObject ?? PlayerFigure.Build(player.transform);
        figure.GetComponent<PlayerPose>()!.anim = anim;
        script.weapon_handler = PlayerFigure.Hand(figure);

        script.sprite_target = BuildMarker();
        script.walk_sprt = script.sprite_target.sprite;
        script.select_sprt = Sprite.Procedural("ring", 128);
        script.default_equipable_icon = BareHandsIcon();
        script.sounds = BuildPlayerSounds(player);
    }

    private static void SetLayerDeep(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayerDeep(t.GetChild(i), layer);
    }

    /// <summary>The spinning ring on the ground where the player walks; hidden until a walk to a point.</summary>
    private static SpriteRenderer BuildMarker()
    {
        var marker = new GameObject("DestinationMarker");
        var sr = marker.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Procedural("marker", 128);
        sr.alignment = SpriteAlignment.Ground;
        sr.size = new Vector2(1.3f, 1.3f);
        sr.color = MarkerColor;
        marker.SetActive(false);
        return sr;
    }

    /// <summary>An open hand, drawn from a few boxes like every other icon.</summary>
    private static Sprite BareHandsIcon()
    {
        var skin = Color.FromHex("#e8b48a");
        var b = new MeshBuilder();
        b.Box(new Vector3(0.5f, 0.12f, 0.5f), skin, Matrix4x4.Identity);
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0.1f, 0.1f, 0.34f), skin, Matrix4x4.CreateTranslation(-0.19f + i * 0.125f, 0f, 0.4f));
        b.Box(new Vector3(0.12f, 0.1f, 0.3f), skin,
            Matrix4x4.CreateRotationY(-0.7f) * Matrix4x4.CreateTranslation(0.33f, 0f, 0.05f));
        return new Sprite("BareHands") { model = b.ToMesh("BareHands"), modelView = new Vector3(0.2f, 1f, 0.45f), width = 128, height = 128 };
    }

    private static PlayerSounds BuildPlayerSounds(GameObject player)
    {
        var sounds = player.AddComponent<PlayerSounds>();
        sounds.walk = Clip("PlayerWalk", "walk_steps", 0.6f);
        sounds.take_damage = new[] { Clip("PlayerHurt1", "hurt_1", 0.28f), Clip("PlayerHurt2", "hurt_2", 0.3f) };
        sounds.action_sounds = new[]
        {
            new ActionSounds("PickUp", Clip("PickUp", "pick_up", 0.16f)),
            new ActionSounds("Attack", Clip("Attack", "axe_chop_hit", 0.2f)),
            new ActionSounds("Arrow", Clip("Arrow", "arrow_whoosh", 0.25f)),
        };
        sounds.walk_src = Source(player, "Footsteps", loop: true);
        // The footsteps play all the time; the walking speed sets how loud they are.
        sounds.walk_src.clip = sounds.walk;
        sounds.walk_src.playOnAwake = true;
        sounds.walk_src.volume = 0f;
        sounds.action_src = Source(player, "ActionSounds", loop: false);
        sounds.take_damage_src = Source(player, "HurtSounds", loop: false);
        return sounds;
    }

    private static AudioSource Source(GameObject player, string name, bool loop)
    {
        var go = new GameObject(name, player.transform) { layer = player.layer };
        var src = go.AddComponent<AudioSource>();
        src.loop = loop;
        src.playOnAwake = false;
        return src;
    }

    /// <summary>The sound file under "Sounds" when the game ships one, else one the backend makes by name.</summary>
    private static AudioClip Clip(string name, string generatorId, float seconds)
        => EngineContext.Current.Resources.Load<AudioClip>("Sounds/" + name) ?? AudioClip.Generated(name, generatorId, seconds);
}
