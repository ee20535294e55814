using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Cameras;

/// <summary>
/// How far the camera stands from what it follows, by one zoom value from 0 (close, looking across) to 1 (high,
/// looking down): height, the step back along the world's z axis and the pitch each follow a curve of the zoom.
/// A two-finger pinch, the mouse wheel and the + and − keys change the zoom; it is kept in the preference store.
/// </summary>
public sealed class CameraZoom : Component
{
    public const string PrefsKey = "CameraZoom";
    public const float DefaultZoom = 0.5f;
    /// <summary>Zoom per notch of the wheel and per press of + or −.</summary>
    public const float StepPerNotch = 0.08f;
    /// <summary>Pixels of finger movement per whole zoom range.</summary>
    public const float PinchPixels = 2500f;

    public float zoom_value = DefaultZoom;
    public KeyedCurve distance = DefaultDistance();
    public KeyedCurve offset = DefaultOffset();
    public KeyedCurve angle = DefaultAngle();
    public Transform? target;

    private Vector3 tmp_dist;
    private Vector3 tmp_angle;
    private bool recording;
    private float prev_frame_distance;
    private bool _skipPlacement;

    private static readonly ContextLocal<Vector3> recomendedLocal = new();
    /// <summary>Where the camera was put last.</summary>
    public static Vector3 RecomendedPosition => recomendedLocal.Value;

    // At the middle of the range the camera stands where it always has: 22 units back at 52 degrees. Close in,
    // it looks across the ground to see under the trees; far out, nearly straight down over the whole glade.
    public static KeyedCurve DefaultDistance() => new((0f, 6.5f), (0.5f, 17.336f), (1f, 34f));
    public static KeyedCurve DefaultOffset() => new((0f, -7.75f), (0.5f, -13.545f), (1f, -18.08f));
    public static KeyedCurve DefaultAngle() => new((0f, 40f), (0.5f, 52f), (1f, 62f));

    public override void Awake()
    {
        if (Prefs.Current is { } prefs && prefs.HasKey(PrefsKey))
            zoom_value = Math.Clamp(prefs.GetFloat(PrefsKey, DefaultZoom), 0f, 1f);
        Context.App.quitting += WriteZoom;
    }

    public override void OnDestroy() => Context.App.quitting -= WriteZoom;

    // The view the player chose is there the next time the game starts, even before any saved game is written.
    private void WriteZoom()
    {
        if (Prefs.Current is not { } prefs) return;
        prefs.SetFloat(PrefsKey, zoom_value);
        prefs.Save();
    }

    public override void Start()
    {
        TellViews();
        if (target.Alive()) AssignValues(target!.position);
    }

    /// <summary>
    /// Tells the scenery every way this camera can look: along its heading, at any pitch the zoom reaches, as a
    /// window of the game's shape or the one it has now, whichever is wider (the renderer widens it for a wider
    /// window), so the merged scenery leaves out the faces the camera never sees.
    /// </summary>
    private void TellViews()
    {
        float fov = GetComponent<Driftwood.Engine.Camera>()?.fieldOfView ?? Driftwood.Game.World.IslandBuilder.CameraFieldOfView;
        RenderWorld.For(Context).Batcher.views = ViewsFor(angle, transform.eulerAngles.Y, fov, Context.Input.screenSize);
    }

    /// <summary>
    /// The views of a camera on <paramref name="heading"/> whose pitch follows <paramref name="pitches"/> over the
    /// zoom, through <paramref name="fieldOfView"/>, in a window of the game's shape or of <paramref name="screen"/>'s
    /// when that is wider.
    /// </summary>
    public static ViewCone ViewsFor(KeyedCurve pitches, float heading, float fieldOfView, Vector2 screen)
    {
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i <= 100; i++)
        {
            float pitch = pitches.Evaluate(i / 100f);
            low = MathF.Min(low, pitch);
            high = MathF.Max(high, pitch);
        }
        float aspect = MathF.Max(16f / 9f, screen.Y > 0 ? screen.X / screen.Y : 0f);
        return new ViewCone(heading, low - 0.5f, high + 0.5f, fieldOfView, aspect);
    }

    public override void Update()
    {
        _skipPlacement = false;
        float before = zoom_value;
        Pinch();
        WheelAndKeys();
        if (zoom_value != before) Prefs.Current?.SetFloat(PrefsKey, zoom_value);
    }

    /// <summary>Spreading two fingers lowers the zoom (closer), pinching them together raises it.</summary>
    private void Pinch()
    {
        var input = Context.Input;
        if (input.touchCount != 2)
        {
            recording = false;
            return;
        }
        float now = Vector2.Distance(input.touches[0].position, input.touches[1].position);
        if (!recording)
        {
            recording = true;
            prev_frame_distance = now;
            _skipPlacement = true;
            return;
        }
        // Measured from where the pinch began, so fingers held apart keep zooming, faster the further they went.
        float d = (prev_frame_distance - now) / PinchPixels;
        if (d != 0f) zoom_value = Math.Clamp(zoom_value + d, 0f, 1f);
    }

    private void WheelAndKeys()
    {
        var input = Context.Input;
        float wheel = input.mouseScrollDelta;
        // A wheel over a window scrolls the window, not the view.
        if (wheel != 0f && !Context.Events.IsPointerOverUI()) Zoom(-wheel * StepPerNotch);
        // Under a modal window the keys are the window's: a key pressed to rebind it must not also zoom.
        if (Time.timeScale == 0f) return;
        if (KeyBindings.Pressed(input, GameAction.ZoomIn)) Zoom(-StepPerNotch);
        if (KeyBindings.Pressed(input, GameAction.ZoomOut)) Zoom(StepPerNotch);
    }

    /// <summary>Moves the zoom by <paramref name="delta"/>, kept within 0..1.</summary>
    public void Zoom(float delta) => zoom_value = Math.Clamp(zoom_value + delta, 0f, 1f);

    public override void LateUpdate()
    {
        // A follower that eases after its target places the camera through this; alone, it places itself.
        if (_skipPlacement || GetComponent<CameraFollow>() is not null || !target.Alive()) return;
        AssignValues(target!.position);
    }

    /// <summary>The camera above and behind <paramref name="focus"/> at the zoom's height, step back and pitch.</summary>
    public void AssignValues(Vector3 focus)
    {
        tmp_dist = focus + new Vector3(0f, distance.Evaluate(zoom_value), offset.Evaluate(zoom_value));
        var euler = transform.eulerAngles;
        tmp_angle = new Vector3(angle.Evaluate(zoom_value), euler.Y, euler.Z);
        transform.position = tmp_dist;
        transform.eulerAngles = tmp_angle;
        recomendedLocal.Value = tmp_dist;
    }

    /// <summary>Whether this frame's placement waits: the first frame of a pinch moves nothing.</summary>
    public bool PlacementSkipped => _skipPlacement;
}
