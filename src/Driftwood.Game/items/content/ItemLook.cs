using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>Turns the coloured parts of an item's look into one merged mesh, so each item draws in one call.</summary>
public static class ItemLook
{
    /// <summary>
    /// The look's mesh; <paramref name="far"/> builds its stand-in for where it is small on the screen: round
    /// parts with fewer sides (five at most around, and a sphere three bands high), boxes as they are.
    /// </summary>
    public static Mesh Build(string name, IEnumerable<LookPart> parts, bool far = false)
    {
        var builder = new MeshBuilder();
        foreach (var part in parts) Add(builder, part, far);
        return builder.ToMesh(name);
    }

    /// <summary>The far stand-in of a look, or null when it would save too little to be worth a second mesh.</summary>
    public static Mesh? BuildFar(string name, IReadOnlyCollection<LookPart> parts, Mesh near)
    {
        var far = Build(name, parts, far: true);
        return far.triangleCount <= near.triangleCount * 3 / 4 ? far : null;
    }

    /// <summary>Sides around a round part drawn far: at most <see cref="FarSegments"/>, and never more than near.</summary>
    public const int FarSegments = 5;

    public static void Add(MeshBuilder builder, LookPart part, bool far = false)
    {
        var color = part.color ?? Color.White;
        var m = Matrix4x4.CreateScale(part.scale)
                * Matrix4x4.CreateFromQuaternion(Mathf.Euler(part.rot))
                * Matrix4x4.CreateTranslation(part.at);
        switch (part.shape)
        {
            case LookShape.Box:
                builder.Box(part.size!.Value, color, m);
                break;
            case LookShape.Cylinder:
                builder.Cylinder(part.radius, part.top_radius ?? part.radius, part.height, Segments(part, 8, far), color, m);
                break;
            case LookShape.Cone:
                builder.Cylinder(part.radius, 0f, part.height, Segments(part, 7, far), color, m);
                break;
            case LookShape.Sphere:
                int segments = Segments(part, 7, far);
                builder.Sphere(part.radius, Math.Max(3, segments / 2 + 1), segments, color, m);
                break;
        }
    }

    /// <summary>
    /// Round parts narrower than this (eyes, tusks, a tail) get the far number of sides even near: a few pixels
    /// across at the closest view, they look the same, and a crowd of creatures sends far fewer triangles.
    /// </summary>
    public const float TinyWidth = 0.1f;

    private static int Segments(LookPart part, int fallback, bool far)
    {
        int near = part.segments > 0 ? part.segments : fallback;
        float width = 2f * MathF.Max(part.radius, part.top_radius ?? 0f) * MathF.Max(MathF.Abs(part.scale.X), MathF.Max(MathF.Abs(part.scale.Y), MathF.Abs(part.scale.Z)));
        return far || width < TinyWidth ? Math.Min(near, FarSegments) : near;
    }
}
