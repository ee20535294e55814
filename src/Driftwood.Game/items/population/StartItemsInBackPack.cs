using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>A starting kit: the configured items go into the backpack together when the component starts, or none of them do.</summary>
public sealed class StartItemsInBackPack : Component
{
    public int[] start_items_ids = Array.Empty<int>();

    /// <summary>Where the kit goes; the player's backpack unless set.</summary>
    public Func<IORef[], bool>? add_to_backpack;

    public override void Start()
    {
        if (start_items_ids.Length == 0) return;
        var refs = start_items_ids.Select(id => new IORef(IOCollection.GetInfo(id))).ToArray();
        var add = add_to_backpack ?? (items => Session.MainController.Instance?.player.backpack.Add(items) ?? false);
        if (!add(refs)) Debug.Log($"the starting kit of {refs.Length} items does not fit in the backpack; none were added");
    }
}
