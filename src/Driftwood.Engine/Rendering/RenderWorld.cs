using System.Runtime.CompilerServices;

namespace Driftwood.Engine;

/// <summary>
/// Everything one running game draws: the enabled renderers, emitters, lines and world sprites, kept up to date
/// by their OnEnable/OnDisable so the backend never walks the scene tree to find them.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<EngineContext, RenderWorld> Worlds = new();

    private readonly SlotList<MeshRenderer> _meshes = new();
    private readonly SlotList<LineRenderer> _lines = new();
    private readonly SlotList<ParticleEmitter> _emitters = new();
    private readonly SlotList<SpriteRenderer> _sprites = new();
    private int _emitterSeeds;

    public static RenderWorld For(EngineContext ctx) => Worlds.GetValue(ctx, _ => new RenderWorld());

    public IReadOnlyList<MeshRenderer> meshRenderers => _meshes.Items;
    public IReadOnlyList<LineRenderer> lines => _lines.Items;
    public IReadOnlyList<ParticleEmitter> emitters => _emitters.Items;
    public IReadOnlyList<SpriteRenderer> sprites => _sprites.Items;

    /// <summary>Merges the static scenery of this game into chunk meshes.</summary>
    public StaticBatcher Batcher { get; } = new();

    internal void Add(MeshRenderer r) => _meshes.Add(r);
    internal void Remove(MeshRenderer r) => _meshes.Remove(r);
    internal void Add(LineRenderer r) => _lines.Add(r);
    internal void Remove(LineRenderer r) => _lines.Remove(r);
    internal void Add(ParticleEmitter r) => _emitters.Add(r);
    internal void Remove(ParticleEmitter r) => _emitters.Remove(r);
    internal void Add(SpriteRenderer r) => _sprites.Add(r);
    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);

    /// <summary>Emitters get their own random streams, so effects never shift the game's own random draws.</summary>
    internal int NextEmitterSeed() => unchecked(0x5EED + 7919 * ++_emitterSeeds);

    /// <summary>A list with O(1) add and remove (the last item fills the hole); order does not matter here.</summary>
    private sealed class SlotList<T> where T : class
    {
        private readonly Dictionary<T, int> _slot = new(ReferenceEqualityComparer.Instance);
        public List<T> Items { get; } = new();

        public void Add(T item)
        {
            if (_slot.ContainsKey(item)) return;
            _slot[item] = Items.Count;
            Items.Add(item);
        }

        public void Remove(T item)
        {
            if (!_slot.Remove(item, out int i)) return;
            int last = Items.Count - 1;
            if (i != last)
            {
                Items[i] = Items[last];
                _slot[Items[i]] = i;
            }
            Items.RemoveAt(last);
        }
    }
}
