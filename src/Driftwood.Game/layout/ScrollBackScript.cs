/*
 * Lays numbered sprites side by side and lets one camera pan along them. Init collects the slices,
 * places them, sizes the camera to the first one's height and derives the two end positions.
 * LateUpdate then moves the camera between those ends, and stays idle until Init has got as far as
 * setting camTrans.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Layout;

/// <summary>
/// A strip of slices ("_Slice0", "_Slice1", ...) under one parent, with its own camera among the object's children
/// that a moving touch scrolls along the strip, clamped to its ends.
/// </summary>
public sealed class ScrollBackScript : Component
{
    public Transform? spritesParent;
    public float speed = 0.05f;

    private SpriteRenderer[] slices = Array.Empty<SpriteRenderer>();
    private Camera? cam;
    private float camW;
    private float xBorderMin, xBorderMax;
    private Vector3 minBorder, maxBorder;
    private Transform? camTrans;

    public float XBorderMin => xBorderMin;
    public float XBorderMax => xBorderMax;
    public Camera? Camera => cam;

    public override void Start() => Init();

    public ScrollBackScript Init()
    {
        // Looking slices up by number fixes their order whatever the child order; a number with no
        // match is skipped.
        var list = new List<SpriteRenderer>();
        if (spritesParent is not null)
            for (int i = 0; i < spritesParent.childCount; i++)
                if (spritesParent.Find("_Slice" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))?.GetComponent<SpriteRenderer>() is { } r)
                    list.Add(r);
        slices = list.ToArray();
        cam = gameObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (slices.Length == 0 || cam is null) return this;
        slices[0].transform.localPosition = Vector3.Zero;
        for (int k = 1; k < slices.Length; k++)
        {
            var prev = slices[k - 1].transform.localPosition;
            // The step is this slice's full width, centre to centre: widths of 10 give 0, 10, 20.
            slices[k].transform.localPosition = new Vector3(prev.X + ViewSize.Of(slices[k]).X, prev.Y, prev.Z);
        }
        cam.orthographicSize = ViewSize.Of(slices[0]).Y / 2f;
        // Read only after orthographicSize is set, since the view width follows from it.
        camW = ViewSize.Of(cam).X;
        float y = slices[0].transform.position.Y;
        xBorderMin = ViewSize.Left(slices[0]) + camW / 2f;
        // A strip from -5 to 25 with a view 6 wide gives -2 to 22; Max pins a strip narrower than
        // the view to its left border.
        xBorderMax = Math.Max(xBorderMin, ViewSize.Right(slices[^1]) - camW / 2f);
        minBorder = new Vector3(xBorderMin, y, BackScript.CameraZ);
        maxBorder = new Vector3(xBorderMax, y, BackScript.CameraZ);
        camTrans = cam.transform;
        camTrans.position = minBorder;
        return this;
    }

    public override void LateUpdate()
    {
        var input = Context.Input;
        if (camTrans is null || input.touchCount == 0 || input.touches[0].phase != TouchPhase.Moved) return;
        // Negated so the strip follows the finger: a move of 20 at speed 0.05 shifts the camera by
        // -1.
        float dx = -input.touches[0].deltaPosition.X * speed;
        float x = camTrans.position.X + dx;
        if (x > xBorderMax) camTrans.position = maxBorder;
        else if (x < xBorderMin) camTrans.position = minBorder;
        else camTrans.position += camTrans.right * dx;
    }
}
