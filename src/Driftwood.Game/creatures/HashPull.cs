using Driftwood.Engine;

namespace Driftwood.Game.Creatures;

/// <summary>A pool of world objects grouped by key: items are handed out and given back, never removed.</summary>
public sealed class HashPull<TKey> where TKey : notnull
{
    public sealed class Node
    {
        private readonly GameObject item;
        private bool isActive;

        public Node(GameObject item) { this.item = item; }

        public GameObject Item => item;
        /// <summary>Handed out.</summary>
        public bool Active { get => isActive; set => isActive = value; }
    }

    private readonly Dictionary<TKey, List<Node>> hash = new();

    /// <summary>Number of keys.</summary>
    public int Count => hash.Count;

    public void Add(TKey key, GameObject item)
    {
        if (!hash.TryGetValue(key, out var nodes)) hash[key] = nodes = new List<Node>();
        nodes.Add(new Node(item));
    }

    /// <summary>Every item of the key, handed out or not, in the order added; none for a key never added.</summary>
    public List<GameObject>? GetItems(TKey key)
        => hash.TryGetValue(key, out var nodes) ? nodes.Select(n => n.Item).ToList() : null;

    /// <summary>Hands out the key's first item that is not out; none when all are out or the key was never added.</summary>
    public GameObject? GetItem(TKey key)
    {
        if (!hash.TryGetValue(key, out var nodes)) return null;
        foreach (var node in nodes)
        {
            if (node.Active) continue;
            node.Active = true;
            return node.Item;
        }
        return null;
    }

    public void ReturnInPull(TKey key, GameObject data)
    {
        if (!hash.TryGetValue(key, out var nodes)) return;
        foreach (var node in nodes)
            if (ReferenceEquals(node.Item, data)) node.Active = false;
    }
}
