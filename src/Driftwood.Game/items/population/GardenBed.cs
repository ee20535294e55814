using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// A bed that grows its product on itself again and again: <see cref="time_to_grow"/> seconds after it was
/// built or last harvested, a new product stands on it.
/// </summary>
public sealed class GardenBed : Component
{
    /// <summary>Item id of what grows.</summary>
    public int product;
    public float time_to_grow = 240f;

    private bool grown;
    private float timer;
    private InteractableObject? _standing;

    public bool Grown => grown;

    public override void Update()
    {
        if (grown || product == 0) return;
        timer += Context.Time.deltaTime;
        if (timer < time_to_grow) return;

        // Not parented to the world and not listed among the saved objects: the bed grows it anew after a load.
        var crop = IOCollection.Create(product);
        crop.transform.position = transform.position;
        crop.OnDestroyed += Harvested;
        _standing = crop;
        grown = true;
    }

    private void Harvested(InteractableObject crop)
    {
        if (crop != _standing) return;
        _standing = null;
        timer = 0f;
        grown = false;
    }

    public override void OnDestroy()
    {
        // A bed that goes takes its standing crop with it rather than leaving it floating.
        if (_standing.Alive()) GameObject.Destroy(_standing!.gameObject);
    }
}
