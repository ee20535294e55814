using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>Turns the coloured parts of an item's look into one merged mesh, so each item draws in one call.</summary>
public static class ItemLook
{
    public static Mesh Build(string name, IEnumerable<LookPart> parts)
    {
        var builder = new MeshBuilder();
        foreach (var part in parts) Add(builder, part);
        return builder.ToMesh(name);
    }

    public static void Add(MeshBuilder builder, LookPart part)
    {
        var color = part.color ?? Color.White;
        int first = builder.VertexCount;
        var m = Matrix4x4.CreateScale(part.scale)
                * Matrix4x4.CreateFromQuaternion(Mathf.Euler(part.rot))
                * Matrix4x4.CreateTranslation(part.at);
        switch (part.shape)
        {
            case LookShape.Box:
                builder.Box(part.size!.Value, color, m);
                break;
            case LookShape.Cylinder:
                builder.Cylinder(part.radius, part.top_radius ?? part.radius, part.height, Segments(part, 8), color, m);
                break;
            case LookShape.Cone:
                builder.Cylinder(part.radius, 0f, part.height, Segments(part, 7), color, m);
                break;
            case LookShape.Sphere:
                int segments = Segments(part, 7);
                builder.Sphere(part.radius, Math.Max(3, segments / 2 + 1), segments, color, m);
                break;
        }
        // Leaves sway more the higher they are above the ground; a flame from its own base to its tip.
        if (part.flame) builder.SetMotion(first, -1f, rootY: null);
        else if (part.sway > 0f) builder.SetMotion(first, part.sway, rootY: 0f);
    }

    private static int Segments(LookPart part, int fallback) => part.segments > 0 ? part.segments : fallback;
}
