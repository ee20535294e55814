using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Session;

public sealed partial class MainController
{
    /// <summary>What a line in the water brings up: mostly fish, now and then a shell or a piece of driftwood.</summary>
    public static readonly int[] FishingResults =
        { ItemIds.RawFish, ItemIds.RawFish, ItemIds.RawFish, ItemIds.Seashell, ItemIds.Driftwood };

    /// <summary>
    /// The coordinator with the item catalogue beside it, the taps' ground and water layers and the fishing
    /// settings; the scene gives it the rest of its parts before it wakes.
    /// </summary>
    public static MainController Build()
    {
        var main = new GameObject("MainController").AddComponent<MainController>();
        var catalogue = new GameObject("IOCollection").AddComponent<IOCollection>();
        catalogue.path = ItemContent.ItemsFolder;
        main.io_collection = catalogue;
        main.path_serch_layer_allowed = Layers.Bit(Layers.Ground) | Layers.Bit(Layers.Water);
        main.fishing_results_id = (int[])FishingResults.Clone();
        main.fishing_transform = new GameObject("FishingPoint").transform;
        return main;
    }
}
