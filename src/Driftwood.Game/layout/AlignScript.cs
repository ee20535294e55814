using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

public enum VerticalAlign { Bottom = -1, Mid = 0, Top = 1 }

public enum HorizontalAlign { Left = -1, Mid = 0, Right = 1 }

/// <summary>Puts an object at an edge or corner of the main camera's view, then moves it by an offset.</summary>
public sealed class AlignScript : Component
{
    public VerticalAlign VerticalAnchor = VerticalAlign.Mid;
    public HorizontalAlign HorizontalAnchor = HorizontalAlign.Mid;
    public Vector2 Offset;

    public override void Start() => Replace();

    public void Replace()
    {
        if (Camera.main is not { } cam) return;
        var half = ViewSize.Of(cam) / 2f;
        var c = cam.transform.position;
        var t = transform;
        t.position = new Vector3(c.X + half.X * (int)HorizontalAnchor, c.Y + half.Y * (int)VerticalAnchor, t.position.Z);
        t.position += t.right * Offset.X + t.up * Offset.Y;
    }
}
