using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>
/// An endless strip of three parts drawn from a pool: the parts slide left, and one that leaves on the left is put
/// back at the right end as a random part of the pool, so the strip never opens a gap.
/// </summary>
public sealed class RoadController : Component
{
    public Transform[] roadPull = Array.Empty<Transform>();
    /// <summary>Distance per frame (not per second).</summary>
    public float speed = 0.1f;
    public bool stop = true;

    private Transform? part1, part2, part3;
    private float width;
    private float xDeathPoint;
    private Vector3 xOffset;

    public IReadOnlyList<Transform> Parts => part1 is null ? Array.Empty<Transform>() : new[] { part1, part2!, part3! };
    public float Width => width;

    public override void Awake()
    {
        if (roadPull.Length >= 3) Init();
    }

    /// <summary>Lays out the first three pool entries; the scene calls it when the pool is given after creation.</summary>
    public void Init()
    {
        if (roadPull.Length < 3) throw new InvalidOperationException("a road needs a pool of at least three parts");
        part1 = roadPull[0];
        part1.gameObject.SetActive(true);
        width = part1.GetComponent<SpriteRenderer>() is { } r ? ViewSize.Of(r).X : 1f;
        xDeathPoint = -width;
        xOffset = new Vector3(width, 0f, 0f);
        part2 = roadPull[1];
        part2.gameObject.SetActive(true);
        part2.localPosition += xOffset;
        part3 = roadPull[2];
        part3.gameObject.SetActive(true);
        part3.localPosition -= xOffset;
    }

    public override void Update()
    {
        if (stop || part1 is null) return;
        var step = new Vector3(speed, 0f, 0f);
        part1.localPosition -= step;
        part2!.localPosition -= step;
        part3!.localPosition -= step;
        part1 = Renew(part1, part2, part3);
        part2 = Renew(part2, part1, part3);
        part3 = Renew(part3, part1, part2);
    }

    private Transform Renew(Transform part, Transform other1, Transform other2)
    {
        if (part.localPosition.X >= xDeathPoint) return part;
        part.gameObject.SetActive(false);
        Transform next;
        do next = roadPull[Context.Random.Range(0, roadPull.Length)];
        while (next.gameObject.activeSelf);
        next.gameObject.SetActive(true);
        var right = other1.localPosition.X > other2.localPosition.X ? other1 : other2;
        next.localPosition = right.localPosition + xOffset;
        return next;
    }
}
