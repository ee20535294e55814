using System.Collections;
using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// Swaps a world object for its debris when its HP reaches 0; on the debris itself, removes it after
/// <see cref="time_to_destroy"/> seconds. <see cref="Tree_effect"/> builds on its steps.
/// </summary>
public partial class IODestructor : Component
{
    /// <summary>The debris that replaces the object; it carries an <see cref="IODestructor"/> of its own.</summary>
    public Template? destroyed_template;
    /// <summary>Seconds the debris stays; the debris' own value counts.</summary>
    public float time_to_destroy = 5f;
    protected InteractableObject? io;
    /// <summary>True on a debris instance.</summary>
    public bool destroyed;
    /// <summary>What the debris runs when its time is up.</summary>
    public Action? destroy_action;

    private bool _swapped;

    // Start rather than Awake: the swap marks the debris as such only after its template has built it.
    public override void Start()
    {
        if (destroyed)
        {
            StartCoroutine(crt_Wait(time_to_destroy));
            return;
        }
        io = GetComponent<InteractableObject>();
        if (io is not null) io.OnDeath += Destruction;
    }

    public override void OnDestroy()
    {
        if (io is not null) io.OnDeath -= Destruction;
    }

    public virtual void Destruction(InteractableObject sender)
    {
        // A stroke at 0 HP raises the death again; the object is swapped once.
        if (_swapped) return;
        _swapped = true;

        if (destroyed_template is not null)
        {
            var debris = destroyed_template.Instantiate(transform.parent);
            var t = debris.transform;
            t.position = transform.position;
            t.localScale = transform.localScale;
            t.rotation = transform.rotation;
            destroy_action = () => GameObject.Destroy(debris);
            if (debris.GetComponent<IODestructor>() is { } own)
            {
                own.destroy_action = destroy_action;
                own.destroyed = true;
            }
        }
        // At the end of the frame: later listeners of the same death still see the object.
        GameObject.Destroy(gameObject);
    }

    public virtual IEnumerator crt_Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        destroy_action?.Invoke();
    }
}
