using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>How finely a look's round parts are built.</summary>
public enum LookDetail
{
    /// <summary>As the file says: the look shown in the world and magnified as an icon.</summary>
    Full,
    /// <summary>For a look only ever seen in the world at the game's distance: tiny round parts with few sides.</summary>
    World,
    /// <summary>The stand-in for where the look is small on the screen: every round part with few sides.</summary>
    Far,
}

/// <summary>Turns the coloured parts of an item's look into one merged mesh, so each item draws in one call.</summary>
public static class ItemLook
{
    /// <summary>
    /// The look's mesh. Below full detail round parts get fewer sides (five at most around, and a sphere three
    /// bands high): the tiny ones (<see cref="TinyWidth"/>) in the world's detail, all of them far; boxes stay.
    /// </summary>
    public static Mesh Build(string name, IEnumerable<LookPart> parts, LookDetail detail = LookDetail.Full)
    {
        var builder = new MeshBuilder();
        foreach (var part in parts) Add(builder, part, detail);
        return builder.ToMesh(name);
    }

    /// <summary>The far stand-in of a look, or null when it would save too little to be worth a second mesh.</summary>
    public static Mesh? BuildFar(string name, IReadOnlyCollection<LookPart> parts, Mesh near)
    {
        var far = Build(name, parts, LookDetail.Far);
        return far.triangleCount <= near.triangleCount * 3 / 4 ? far : null;
    }

    /// <summary>
    /// The card of a look (see <see cref="Card"/>): each ball a disc, each cylinder, cone and box a strip along its
    /// length (a box along its longest side, as wide as its next longest); with <paramref name="picture"/>, the look
    /// it may be drawn from a picture of.
    /// </summary>
    public static Card BuildCard(IEnumerable<LookPart> parts, Mesh? picture = null)
    {
        var blobs = new List<Card.Blob>();
        var strips = new List<Card.Strip>();
        foreach (var part in parts)
        {
            var color = part.color ?? Color.White;
            var m = Matrix4x4.CreateScale(part.scale)
                    * Matrix4x4.CreateFromQuaternion(Mathf.Euler(part.rot))
                    * Matrix4x4.CreateTranslation(part.at);
            float wide = MathF.Max(MathF.Abs(part.scale.X), MathF.Abs(part.scale.Z));
            switch (part.shape)
            {
                case LookShape.Sphere:
                    blobs.Add(new Card.Blob(part.at, part.radius * Vector3.Abs(part.scale), color));
                    break;
                case LookShape.Cylinder:
                case LookShape.Cone:
                    float top = part.shape == LookShape.Cone ? 0f : part.top_radius ?? part.radius;
                    strips.Add(new Card.Strip(Vector3.Transform(Vector3.Zero, m), Vector3.Transform(new Vector3(0f, part.height, 0f), m),
                        part.radius * wide, top * wide, color));
                    break;
                case LookShape.Box:
                    var size = part.size!.Value;
                    var axis = size.X >= size.Y && size.X >= size.Z ? Vector3.UnitX : size.Y >= size.Z ? Vector3.UnitY : Vector3.UnitZ;
                    float length = Vector3.Dot(size, axis);
                    float width = axis == Vector3.UnitX ? MathF.Max(size.Y, size.Z) : axis == Vector3.UnitY ? MathF.Max(size.X, size.Z) : MathF.Max(size.X, size.Y);
                    var end = axis * (length / 2f);
                    float half = width / 2f * wide;
                    strips.Add(new Card.Strip(Vector3.Transform(-end, m), Vector3.Transform(end, m), half, half, color));
                    break;
            }
        }
        return new Card(blobs, strips, picture);
    }

    /// <summary>Sides around a round part drawn far: at most <see cref="FarSegments"/>, and never more than near.</summary>
    public const int FarSegments = 5;

    public static void Add(MeshBuilder builder, LookPart part, LookDetail detail = LookDetail.Full)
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
                builder.Cylinder(part.radius, part.top_radius ?? part.radius, part.height, Segments(part, 8, detail), color, m);
                break;
            case LookShape.Cone:
                builder.Cylinder(part.radius, 0f, part.height, Segments(part, 7, detail), color, m);
                break;
            case LookShape.Sphere:
                int segments = Segments(part, 7, detail);
                builder.Sphere(part.radius, Math.Max(3, segments / 2 + 1), segments, color, m);
                break;
        }
        // Leaves sway more the higher they are above the ground; a flame from its own base to its tip.
        if (part.flame) builder.SetMotion(first, -1f, rootY: null);
        else if (part.sway > 0f) builder.SetMotion(first, part.sway, rootY: 0f);
    }

    /// <summary>
    /// Round parts narrower than this (eyes, tusks, a tail) get the far number of sides in the world's detail: a
    /// few pixels across at the closest view, they look the same, and a crowd of creatures sends far fewer triangles.
    /// </summary>
    public const float TinyWidth = 0.1f;

    private static int Segments(LookPart part, int fallback, LookDetail detail)
    {
        int near = part.segments > 0 ? part.segments : fallback;
        float width = 2f * MathF.Max(part.radius, part.top_radius ?? 0f) * MathF.Max(MathF.Abs(part.scale.X), MathF.Max(MathF.Abs(part.scale.Y), MathF.Abs(part.scale.Z)));
        bool few = detail == LookDetail.Far || detail == LookDetail.World && width < TinyWidth;
        return few ? Math.Min(near, FarSegments) : near;
    }
}
