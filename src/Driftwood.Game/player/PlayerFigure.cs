using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Player;

/// <summary>
/// The castaway's body: a few coloured shapes in separate parts (head, body, arms, legs) so that the
/// animation can swing limbs. Built once per player object.
/// </summary>
public static class PlayerFigure
{
    private static readonly Color Skin = Color.FromHex("#e8b48a");
    private static readonly Color Shirt = Color.FromHex("#d9603b");
    private static readonly Color Shorts = Color.FromHex("#3b5d8f");
    private static readonly Color Hair = Color.FromHex("#5a3a22");
    private static readonly Color Boots = Color.FromHex("#4a3626");

    public static readonly string[] PartNames = { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    /// <summary>The colours of the clothes: what a skin of the shell's shop changes.</summary>
    public readonly record struct Outfit(Color Shirt, Color Shorts);

    public static readonly Outfit DefaultOutfit = new(Shirt, Shorts);

    /// <summary>The hand under the right arm where a held item hangs; its +Y points the way the fist points.</summary>
    public const string HandName = "Hand";

    /// <summary>
    /// Builds the figure under <paramref name="parent"/>: legs at the hips, the body with head and arms on it
    /// (so a lean carries them), the hand at the end of the right arm, and the pose that animates it all.
    /// </summary>
    public static GameObject Build(Transform parent)
    {
        var root = new GameObject("Figure", parent);
        var outfit = DefaultOutfit;
        Part(root.transform, "LegL", new Vector3(-0.16f, 0.75f, 0f), b => Leg(b, outfit));
        Part(root.transform, "LegR", new Vector3(0.16f, 0.75f, 0f), b => Leg(b, outfit));
        var body = Part(root.transform, "Body", new Vector3(0f, 0.75f, 0f), b => Torso(b, outfit));
        Part(body, "Head", new Vector3(0f, 0.65f, 0f), b =>
        {
            b.Box(new Vector3(0.38f, 0.38f, 0.36f), Skin, Matrix4x4.CreateTranslation(0, 0.2f, 0));
            b.Box(new Vector3(0.42f, 0.14f, 0.4f), Hair, Matrix4x4.CreateTranslation(0, 0.42f, -0.01f));
            b.Box(new Vector3(0.42f, 0.26f, 0.1f), Hair, Matrix4x4.CreateTranslation(0, 0.28f, -0.17f));
        });
        Part(body, "ArmL", new Vector3(-0.36f, 0.55f, 0f), b => Arm(b, outfit));
        var armR = Part(body, "ArmR", new Vector3(0.36f, 0.55f, 0f), b => Arm(b, outfit));
        var hand = new GameObject(HandName, armR);
        hand.transform.localPosition = new Vector3(0f, -0.5f, 0.02f);
        // A fist at the side holds a tool pointing forwards.
        hand.transform.localEulerAngles = new Vector3(90f, 0f, 0f);

        // A soft round shadow under the feet keeps the figure grounded from above.
        var shadow = new GameObject("Shadow", parent);
        var sb = new MeshBuilder();
        sb.Cylinder(0.42f, 0.42f, 0.01f, 14, new Color(0, 0, 0, 0.28f), Matrix4x4.CreateTranslation(0, 0.02f, 0));
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.mesh = sb.ToMesh("PlayerShadow");
        sr.sharedMaterial = new Material("Shadow") { mode = RenderMode.Transparent, unlit = true };

        root.AddComponent<PlayerPose>().Bind(root.transform);
        return root;
    }

    private static void Torso(MeshBuilder b, Outfit o)
    {
        b.Box(new Vector3(0.56f, 0.62f, 0.32f), o.Shirt, Matrix4x4.CreateTranslation(0, 0.31f, 0));
        b.Box(new Vector3(0.58f, 0.12f, 0.34f), o.Shorts, Matrix4x4.CreateTranslation(0, 0.02f, 0));
    }

    private static void Leg(MeshBuilder b, Outfit o)
    {
        b.Box(new Vector3(0.2f, 0.6f, 0.22f), o.Shorts, Matrix4x4.CreateTranslation(0, -0.3f, 0));
        b.Box(new Vector3(0.22f, 0.16f, 0.3f), Boots, Matrix4x4.CreateTranslation(0, -0.68f, 0.04f));
    }

    private static void Arm(MeshBuilder b, Outfit o)
    {
        b.Box(new Vector3(0.16f, 0.3f, 0.18f), o.Shirt, Matrix4x4.CreateTranslation(0, -0.12f, 0));
        b.Box(new Vector3(0.14f, 0.3f, 0.16f), Skin, Matrix4x4.CreateTranslation(0, -0.4f, 0));
    }

    /// <summary>Puts the player figure under <paramref name="player"/> into other clothes: the clothed parts get new meshes.</summary>
    public static void Dress(Transform player, Outfit outfit)
    {
        var figure = player.Find("Figure") ?? throw new InvalidOperationException("the player has no figure to dress");
        Redo(figure.Find("Body"), "Body", b => Torso(b, outfit));
        Redo(figure.Find("Body/ArmL"), "ArmL", b => Arm(b, outfit));
        Redo(figure.Find("Body/ArmR"), "ArmR", b => Arm(b, outfit));
        Redo(figure.Find("LegL"), "LegL", b => Leg(b, outfit));
        Redo(figure.Find("LegR"), "LegR", b => Leg(b, outfit));

        // Named by their colours, so every outfit's meshes are told apart wherever meshes are kept by name.
        void Redo(Transform? part, string name, Action<MeshBuilder> shape)
        {
            if (part?.GetComponent<MeshRenderer>() is not { } r) return;
            var b = new MeshBuilder();
            shape(b);
            r.mesh = b.ToMesh($"Player{name}:{outfit.Shirt}:{outfit.Shorts}");
        }
    }

    /// <summary>The hand of a figure built here.</summary>
    public static Transform Hand(GameObject figure)
        => figure.transform.Find("Body/ArmR/" + HandName) ?? throw new InvalidOperationException("the player figure has no hand");

    private static Transform Part(Transform parent, string name, Vector3 pivot, Action<MeshBuilder> shape)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pivot;
        var b = new MeshBuilder();
        shape(b);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("Player" + name);
        r.sharedMaterial = PlayerMaterial;
        return go.transform;
    }

    private static readonly Material PlayerMaterial = new("Player");
}
