using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Inventory;

/// <summary>A button that gently pulses, swinging its scale between 1.0 and 1.1, to draw the eye.</summary>
public sealed class ConversionButton : Component
{
    public bool IsSinus = true;
    public float speed = 3f;

    private Transform mytransform = null!;

    public override void Awake() => mytransform = transform;

    public override void Update()
    {
        float t = Time.time * speed;
        float s = 1.05f + 0.05f * (IsSinus ? MathF.Sin(t) : MathF.Cos(t));
        mytransform.localScale = new Vector3(s, s, s);
    }
}
