using Driftwood.Engine;

namespace Driftwood.Game.Items;

/// <summary>
/// The island's tree registry: the trees are its direct children, numbered by child order. At start-up it removes
/// the trees felled in earlier visits and from then on records every tree that falls, so the saved game names
/// felled trees by number. One per island.
/// </summary>
public sealed class TreeLoader : Component
{
    private sealed class Registry
    {
        public readonly Dictionary<int, InteractableObject> all = new();
        public readonly Dictionary<int, InteractableObject?> destroyed = new();
        // The order felled trees were entered in, which the saved list keeps.
        public readonly List<int> order = new();
    }

    private static readonly ContextLocal<Registry> registryLocal = new(() => new Registry());

    /// <summary>Every tree of the island by its child index.</summary>
    public static IReadOnlyDictionary<int, InteractableObject> all_trees => registryLocal.Value.all;

    /// <summary>Every felled tree by its child index: those of earlier visits and those felled since.</summary>
    public static IReadOnlyDictionary<int, InteractableObject?> destroyed_trees => registryLocal.Value.destroyed;

    /// <summary>The indices of the felled trees, in the order they were entered: a new list each time.</summary>
    public static List<int> DestroyedTreesIDs => new(registryLocal.Value.order);

    /// <summary>
    /// Numbers the trees, removes those of <paramref name="savedDestroyed"/> (the saved game's list) and watches the
    /// rest. Indices of the list that name no tree are kept, so a later save does not forget them.
    /// </summary>
    public void Init(IReadOnlyList<int>? savedDestroyed)
    {
        var registry = new Registry();
        registryLocal.Value = registry;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<InteractableObject>() is { } tree) registry.all[i] = tree;

        foreach (int index in savedDestroyed ?? Array.Empty<int>())
        {
            if (registry.destroyed.ContainsKey(index)) continue;
            registry.all.TryGetValue(index, out var tree);
            registry.destroyed[index] = tree;
            registry.order.Add(index);
            if (tree.Alive()) GameObject.Destroy(tree!.gameObject);
        }

        foreach (var (index, tree) in registry.all)
        {
            if (registry.destroyed.ContainsKey(index)) continue;
            int i = index;
            tree.OnDestroyed += felled =>
            {
                // Leaving the island takes every tree with it; only a tree that fell in play is recorded.
                if (felled.gameObject.scene is { isUnloading: true } || registryLocal.Value != registry) return;
                if (registry.destroyed.TryAdd(i, felled)) registry.order.Add(i);
            };
        }
    }
}
