using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Player;

/// <summary>
/// An arrow in flight: flies straight at its target's current position, never past it, and delivers the hit
/// on arrival. A target that goes away before the arrow arrives takes the arrow with it, hit or no hit.
/// </summary>
public sealed class Projective : Component
{
    public Transform? target;
    /// <summary>Units per second.</summary>
    public float speed;
    public Action? collision_action;
    public bool inited;

    public void Init(Vector3 start, Transform target, float speed, Action collision_action)
    {
        transform.position = start;
        this.target = target;
        this.speed = speed;
        this.collision_action = collision_action;
        Face(target.position);
        gameObject.SetActive(true);
        inited = true;
    }

    public override void Update()
    {
        if (!inited) return;
        if (!target.Alive())
        {
            GameObject.Destroy(gameObject);
            inited = false;
            return;
        }
        float step = speed * deltaTime;
        var aim = target!.position;
        transform.position = Mathf.MoveTowards(transform.position, aim, step);
        Face(aim);
        if (Vector3.Distance(transform.position, aim) > step) return;
        inited = false;
        collision_action?.Invoke();
        GameObject.Destroy(gameObject);
    }

    private void Face(Vector3 aim)
    {
        var d = aim - transform.position;
        if (d.LengthSquared() > 1e-8f) transform.rotation = Mathf.LookRotation(d);
    }
}
