using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Interaction;

/// <summary>
/// One round action button beside a tapped thing. Every frame it turns so that its lower side points at the
/// thing on the screen, while its picture stays upright; it hides itself once the thing is gone.
/// </summary>
public sealed class RotateInterractionButton : Component
{
    public Image icon = null!;
    /// <summary>The pin's point, drawn on its lower side; it goes round the disc as the button turns.</summary>
    public RectTransform? point;
    /// <summary>Where the point sits when the button stands upright.</summary>
    public Vector2 point_offset;
    /// <summary>The name of the action the button runs now ("Gather", "Attack", ...); the icon alone shows it on screen.</summary>
    public string action = "";

    /// <summary>Working rotation in degrees; only z changes.</summary>
    public Vector3 tmp_vector3;
    public Vector3 zero_vect;

    private Transform? io_trans;
    private Camera? ui_camera;
    private Camera? main_camera;
    private RectTransform? icon_trans;
    private RectTransform? rect_trans;
    private Button? button;

    public RectTransform RectTrans => rect_trans ??= GetComponent<RectTransform>()!;
    public Button ButtonScript => button ??= GetComponentInChildren<Button>(includeInactive: true)!;
    /// <summary>The thing the button belongs to.</summary>
    public Transform? Target => io_trans;

    public void Init(Camera? uiCamera, Camera? worldCamera)
    {
        ui_camera = uiCamera;
        main_camera = worldCamera;
        icon_trans = icon.rectTransform;
        rect_trans = GetComponent<RectTransform>();
        button = GetComponentInChildren<Button>(includeInactive: true);
    }

    public void Set(Transform target) => io_trans = target;

    public void Show(Transform target)
    {
        io_trans = target;
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    // After the camera has followed the player, so the button points where the thing is drawn.
    public override void LateUpdate()
    {
        if (!io_trans.Alive())
        {
            Hide();
            return;
        }
        var cam = main_camera.Alive() ? main_camera : Camera.main;
        if (cam is null || rect_trans is null) return;

        // Screen pixels run downwards; the angle is taken with y upwards, as the UI turns counter-clockwise.
        var b = ButtonScreenPoint();
        var t = cam.WorldToScreenPoint(io_trans!.position);
        var d = new Vector2(t.X - b.X, b.Y - t.Y);
        tmp_vector3 = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg + 90f);
        rect_trans.transform.localEulerAngles = tmp_vector3;
        PlacePoint(tmp_vector3.Z);
        if (icon_trans is not null) icon_trans.transform.rotation = Mathf.Euler(zero_vect);
    }

    // The layout turns each picture about its own middle but leaves the places of the pictures inside a turned
    // button where they are, so the point is carried round the disc here: it sits on the side the button faces.
    private void PlacePoint(float degrees)
    {
        if (point is null) return;
        var (s, c) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        point.anchoredPosition = new Vector2(point_offset.X * c - point_offset.Y * s, point_offset.X * s + point_offset.Y * c);
    }

    /// <summary>
    /// Where the button stands on the screen. Overlay canvases need no camera; a canvas drawn by a UI camera
    /// in the world is seen through it.
    /// </summary>
    private Vector2 ButtonScreenPoint()
    {
        if (ui_camera.Alive() && rect_trans!.canvas?.rootCanvas.renderMode == CanvasRenderMode.WorldSpace)
        {
            var p = ui_camera!.WorldToScreenPoint(rect_trans.transform.position);
            return new Vector2(p.X, p.Y);
        }
        return rect_trans!.screenPivot;
    }
}
