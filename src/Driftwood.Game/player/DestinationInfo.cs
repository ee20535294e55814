using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Player;

/// <summary>
/// Where the player walks: a point or an object to follow, how close counts as arrived, and the action that
/// runs once on arrival.
/// </summary>
public sealed class DestinationInfo
{
    /// <summary>The action runs when the player is closer than this to the destination.</summary>
    public float distance;
    /// <summary>The action has run for this destination.</summary>
    public bool reached;
    public Action? on_reach_action;
    /// <summary>When set, the destination follows this object.</summary>
    public Transform? target;
    private Vector3 _position;

    public DestinationInfo() { }

    public DestinationInfo(Vector3 pos) { _position = pos; }

    public bool HasAction => on_reach_action is not null;
    public bool HasTarget => target is not null;

    /// <summary>
    /// The followed object's position, else the stored point. Writing stores a point and lets go of the
    /// object; distance, action and the reached flag stay as they were.
    /// </summary>
    public Vector3 position
    {
        get => target is not null ? target.position : _position;
        set
        {
            _position = value;
            target = null;
        }
    }

    public void Set(Vector3 pos) => Set(pos, 0f, null);

    public void Set(Vector3 pos, float dist, Action? on_reach)
    {
        reached = false;
        on_reach_action = on_reach;
        target = null;
        _position = pos;
        distance = dist;
    }

    public void Set(Transform tr, float dist) => Set(tr, dist, null);

    public void Set(Transform tr, float dist, Action? on_reach)
    {
        reached = false;
        on_reach_action = on_reach;
        target = tr;
        distance = dist;
    }

    public void Clear()
    {
        distance = 0f;
        reached = false;
        on_reach_action = null;
        target = null;
    }

    public override string ToString()
        => $"{(target is not null ? target.gameObject.name : _position.ToString())} within {distance}{(reached ? " (reached)" : "")}";
}
