using Driftwood.Engine;
using Driftwood.Game.Creatures;

namespace Driftwood.Game.Items;

/// <summary>
/// On a creature's rendered body: tells the creature whether any camera sees it (an unseen creature neither
/// animates nor walks), and removes a dead one once it leaves the view, so a kill never vanishes on screen.
/// </summary>
public sealed class NPCDestructor : Component
{
    private Enemy? enemy_script;
    public bool block_invisible = true;

    private bool _seen;

    /// <summary>Whether a camera saw the body at the last check.</summary>
    public bool Seen => _seen;

    private List<MeshRenderer>? _parts;

    public override void Start()
    {
        enemy_script = GetComponentInParent<Enemy>();
        _seen = SeenByAnyCamera();
        if (block_invisible && enemy_script is not null) enemy_script.Visible = _seen;
    }

    // After the animators have posed the body for this frame.
    public override void LateUpdate()
    {
        bool seen = SeenByAnyCamera();
        if (seen == _seen) return;
        _seen = seen;
        if (seen) BecameVisible();
        else BecameInvisible();
    }

    private void BecameInvisible()
    {
        if (enemy_script is null) return;
        if (block_invisible) enemy_script.Visible = false;
        if (enemy_script.Dead) GameObject.Destroy(enemy_script.gameObject);
    }

    private void BecameVisible()
    {
        if (enemy_script is not null) enemy_script.Visible = true;
    }

    /// <summary>Any part of the body inside the view of an enabled camera that draws its layer.</summary>
    private bool SeenByAnyCamera()
    {
        // The body's parts are fixed once it is built; asked every frame, so they are looked up once.
        if (_parts is null || _parts.Count == 0) _parts = GetComponentsInChildren<MeshRenderer>();
        var parts = _parts;
        if (parts.Count == 0) return false;
        foreach (var cam in Camera.allCameras)
        {
            var view = cam.frustum;
            foreach (var part in parts)
                if (part.mesh is not null && cam.SeesLayer(part.gameObject.layer) && view.Intersects(part.bounds)) return true;
        }
        return false;
    }
}
