using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>
/// A camera that scrolls across a strip of backgrounds laid side by side: dragging the pointer sideways moves it,
/// once the drag has lasted more than five physics steps (so a click on a button over it does not scroll), and
/// never past the strip's ends.
/// </summary>
public sealed class BackScript : Component
{
    /// <summary>Physics steps of sideways movement a drag needs before it scrolls.</summary>
    public const int DragSteps = 5;
    public const float CameraZ = -10f;

    public SpriteRenderer[] backs = Array.Empty<SpriteRenderer>();
    public float speed = 0.05f;

    private Transform? trans;
    private Camera? cam;
    private float camW;
    private float xBorderMin, xBorderMax;
    private Vector3 minBorder, maxBorder;
    private int count;
    private bool isMove;

    public float XBorderMin => xBorderMin;
    public float XBorderMax => xBorderMax;
    public bool IsMoving => isMove;

    public override void Start() => Init();

    public void Init()
    {
        trans = transform;
        cam = Camera.main ?? GetComponent<Camera>();
        if (cam is null || backs.Length == 0) return;
        camW = ViewSize.Of(cam).X;
        for (int i = 0; i < backs.Length; i++)
        {
            var t = backs[i].transform;
            BackgroundScaler.Fill(t, cam);
            // Edge to edge: each back starts where the one before it ends.
            t.position = i == 0 ? Vector3.Zero : new Vector3(ViewSize.Right(backs[i - 1]) + ViewSize.Of(backs[i]).X / 2f, 0f, 0f);
        }
        xBorderMin = ViewSize.Left(backs[0]) + camW / 2f;
        minBorder = new Vector3(xBorderMin, 0f, CameraZ);
        xBorderMax = Math.Max(xBorderMin, ViewSize.Right(backs[^1]) - camW / 2f);
        maxBorder = new Vector3(xBorderMax, 0f, CameraZ);
        trans.position = minBorder;
    }

    /// <summary>Ends the scroll range at <paramref name="maxX"/>; a value left of the start keeps it at the start.</summary>
    public void SetNewMaxBorder(float maxX)
    {
        xBorderMax = Math.Max(maxX - camW / 2f, xBorderMin);
        maxBorder = new Vector3(xBorderMax, 0f, CameraZ);
    }

    public override void FixedUpdate()
    {
        var input = Context.Input;
        if (!input.GetMouseButton(0))
        {
            count = 0;
            isMove = false;
            return;
        }
        if (input.mouseDelta.X != 0f && ++count > DragSteps) isMove = true;
    }

    public override void LateUpdate()
    {
        var input = Context.Input;
        if (trans is null || !isMove || !input.GetMouseButton(0)) return;
        float dx = -input.mouseDelta.X * speed;
        float x = trans.position.X + dx;
        if (x > xBorderMax) trans.position = maxBorder;
        else if (x < xBorderMin) trans.position = minBorder;
        else trans.position += trans.right * dx;
    }
}
