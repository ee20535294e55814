using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Cameras;

/// <summary>Keeps the camera above and behind its target, easing after it as it moves; the zoom beside it, if any, says how far and how steep.</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    /// <summary>Degrees below the horizon the camera looks down at.</summary>
    public float pitch = 52f;
    /// <summary>Degrees around the vertical; 0 looks north (+Z).</summary>
    public float yaw;
    public float distance = 22f;
    /// <summary>Seconds to catch up with the target; 0 snaps.</summary>
    public float smoothTime = 0.25f;

    /// <summary>The game's main camera, tagged "MainCamera", following <paramref name="target"/>.</summary>
    public static Driftwood.Engine.Camera Build(Transform target)
    {
        var go = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = go.AddComponent<Driftwood.Engine.Camera>();
        go.AddComponent<CameraFollow>().target = target;
        go.AddComponent<CameraZoom>().target = target;
        go.AddComponent<CameraInfo>().cam = camera;
        go.AddComponent<CanopyFade>().target = target;
        return camera;
    }

    private Vector3 _focus;
    private Vector3 _velocity;
    private bool _placed;

    public override void LateUpdate()
    {
        if (!target.Alive()) return;
        var goal = target!.position;
        if (!_placed || smoothTime <= 0f) { _focus = goal; _velocity = Vector3.Zero; _placed = true; }
        else
        {
            float dt = Context.Time.unscaledDeltaTime;
            _focus = new Vector3(
                Mathf.SmoothDamp(_focus.X, goal.X, ref _velocity.X, smoothTime, dt),
                Mathf.SmoothDamp(_focus.Y, goal.Y, ref _velocity.Y, smoothTime, dt),
                Mathf.SmoothDamp(_focus.Z, goal.Z, ref _velocity.Z, smoothTime, dt));
        }
        Place(_focus);
    }

    /// <summary>Puts the camera at its angle and distance from a point.</summary>
    public void Place(Vector3 focus)
    {
        if (GetComponent<CameraZoom>() is { } zoom)
        {
            if (!zoom.PlacementSkipped) zoom.AssignValues(focus);
            return;
        }
        var look = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(pitch, yaw, 0f));
        transform.position = focus - look * distance;
        transform.rotation = Mathf.LookRotation(look);
    }

    /// <summary>Jumps to the target at once (after a teleport or a scene start).</summary>
    public void Snap()
    {
        _placed = false;
        LateUpdate();
    }
}
