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

    public static GameObject Build(Transform parent)
    {
        var root = new GameObject("Figure", parent);
        Part(root, "LegL", new Vector3(-0.16f, 0.75f, 0f), b =>
        {
            b.Box(new Vector3(0.2f, 0.6f, 0.22f), Shorts, Matrix4x4.CreateTranslation(0, -0.3f, 0));
            b.Box(new Vector3(0.22f, 0.16f, 0.3f), Boots, Matrix4x4.CreateTranslation(0, -0.68f, 0.04f));
        });
        Part(root, "LegR", new Vector3(0.16f, 0.75f, 0f), b =>
        {
            b.Box(new Vector3(0.2f, 0.6f, 0.22f), Shorts, Matrix4x4.CreateTranslation(0, -0.3f, 0));
            b.Box(new Vector3(0.22f, 0.16f, 0.3f), Boots, Matrix4x4.CreateTranslation(0, -0.68f, 0.04f));
        });
        Part(root, "Body", new Vector3(0f, 0.75f, 0f), b =>
        {
            b.Box(new Vector3(0.56f, 0.62f, 0.32f), Shirt, Matrix4x4.CreateTranslation(0, 0.31f, 0));
            b.Box(new Vector3(0.58f, 0.12f, 0.34f), Shorts, Matrix4x4.CreateTranslation(0, 0.02f, 0));
        });
        Part(root, "Head", new Vector3(0f, 1.4f, 0f), b =>
        {
            b.Box(new Vector3(0.38f, 0.38f, 0.36f), Skin, Matrix4x4.CreateTranslation(0, 0.2f, 0));
            b.Box(new Vector3(0.42f, 0.14f, 0.4f), Hair, Matrix4x4.CreateTranslation(0, 0.42f, -0.01f));
            b.Box(new Vector3(0.42f, 0.26f, 0.1f), Hair, Matrix4x4.CreateTranslation(0, 0.28f, -0.17f));
        });
        Part(root, "ArmL", new Vector3(-0.36f, 1.3f, 0f), b =>
        {
            b.Box(new Vector3(0.16f, 0.3f, 0.18f), Shirt, Matrix4x4.CreateTranslation(0, -0.12f, 0));
            b.Box(new Vector3(0.14f, 0.3f, 0.16f), Skin, Matrix4x4.CreateTranslation(0, -0.4f, 0));
        });
        Part(root, "ArmR", new Vector3(0.36f, 1.3f, 0f), b =>
        {
            b.Box(new Vector3(0.16f, 0.3f, 0.18f), Shirt, Matrix4x4.CreateTranslation(0, -0.12f, 0));
            b.Box(new Vector3(0.14f, 0.3f, 0.16f), Skin, Matrix4x4.CreateTranslation(0, -0.4f, 0));
        });
        // A soft round shadow under the feet keeps the figure grounded from above.
        var shadow = new GameObject("Shadow", root.transform);
        var sb = new MeshBuilder();
        sb.Cylinder(0.42f, 0.42f, 0.01f, 14, new Color(0, 0, 0, 0.28f), Matrix4x4.CreateTranslation(0, 0.02f, 0));
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.mesh = sb.ToMesh("PlayerShadow");
        sr.sharedMaterial = new Material("Shadow") { mode = RenderMode.Transparent, unlit = true };
        return root;
    }

    private static void Part(GameObject root, string name, Vector3 pivot, Action<MeshBuilder> shape)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = pivot;
        var b = new MeshBuilder();
        shape(b);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("Player" + name);
        r.sharedMaterial = PlayerMaterial;
    }

    private static readonly Material PlayerMaterial = new("Player");
}
