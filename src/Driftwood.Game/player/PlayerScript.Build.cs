using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Player;

// The player as the "Game" scene holds it: the figure, the walking agent, the body that taps and blasts find,
// the animator driving the figure, the hand, the destination marker and the player's sounds.
public sealed partial class PlayerScript
{
    public const float WalkSpeed = 3.5f;
    public static readonly Color MarkerColor = new(1f, 0.92f, 0.55f, 0.9f);

    /// <summary>Builds the player object, tagged "Player" on the player's layer, ready to start.</summary>
    public static PlayerScript Build()
    {
        var player = new GameObject("Player") { tag = Tags.Player };
        var script = player.AddComponent<PlayerScript>();
        var figure = PlayerFigure.Build(player.transform);
        SetLayerDeep(player.transform, Layers.Player);
        // Taps go past the player to the ground and the things around it.
        player.Context.Events.worldEventMask &= ~Layers.Bit(Layers.Player);

        var body = player.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.9f, 0f);
        body.radius = 0.35f;
        body.height = 1.8f;

        var agent = player.AddComponent<NavAgent>();
        agent.speed = WalkSpeed;
        agent.acceleration = 14f;
        agent.angularSpeed = 720f;
        agent.radius = 0.35f;
        agent.height = 1.8f;
        agent.enabled = false; // the player enables it when it starts
        script.agent = agent;
        script.speed = 2f * WalkSpeed;

        var anim = player.AddComponent<Animator>();
        anim.Controller = PlayerAnimations.Build();
        script.anim = anim;
        figure.GetComponent<PlayerPose>()!.anim = anim;
        script.weapon_handler = PlayerFigure.Hand(figure);

        script.sprite_target = BuildMarker();
        script.walk_sprt = script.sprite_target.sprite;
        script.select_sprt = Sprite.Procedural("ring", 128);
        script.default_equipable_icon = BareHandsIcon();
        script.sounds = PlayerSounds.Build(player);
        return script;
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
}
