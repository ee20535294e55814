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
    private readonly SlotList<Light> _lights = new();
    private int _emitterSeeds;

    public static RenderWorld For(EngineContext ctx) => Worlds.GetValue(ctx, _ => new RenderWorld());

    public IReadOnlyList<MeshRenderer> meshRenderers => _meshes.Items;
    public IReadOnlyList<LineRenderer> lines => _lines.Items;
    public IReadOnlyList<ParticleEmitter> emitters => _emitters.Items;
    public IReadOnlyList<SpriteRenderer> sprites => _sprites.Items;
    /// <summary>Every enabled light (the sun among them); the backend picks the point lights it draws.</summary>
    public IReadOnlyList<Light> lights => _lights.Items;

    /// <summary>Merges the static scenery of this game into chunk meshes.</summary>
    public StaticBatcher Batcher { get; }

    private RenderWorld() { Batcher = new StaticBatcher(_meshes.Items); }

    internal void Add(MeshRenderer r) { _meshes.Add(r); Batcher.NoteChange(); }
    internal void Remove(MeshRenderer r) { _meshes.Remove(r); Batcher.NoteChange(); }
    internal void Add(LineRenderer r) => _lines.Add(r);
    internal void Remove(LineRenderer r) => _lines.Remove(r);
    internal void Add(ParticleEmitter r) => _emitters.Add(r);
    internal void Remove(ParticleEmitter r) => _emitters.Remove(r);
    internal void Add(SpriteRenderer r) => _sprites.Add(r);
    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>
    /// The point lights that reach nearest to <paramref name="eye"/>, brightest reach first, at most
    /// <paramref name="into"/>'s length; returns how many were written. Allocates nothing.
    /// </summary>
    public int NearestPointLights(System.Numerics.Vector3 eye, Span<Light?> into)
    {
        int n = 0;
        Span<float> score = stackalloc float[into.Length];
        foreach (var l in _lights.Items)
        {
            if (l.type != LightType.Point || !(l.intensity > 0f) || !(l.range > 0f) || !l.isActiveAndEnabled) continue;
            // How far the light's edge is from the eye: a wide light far off can matter more than a small one near.
            float s = System.Numerics.Vector3.Distance(l.transform.position, eye) - l.range;
            int at = n < into.Length ? n++ : into.Length;
            if (at == into.Length)
            {
                if (s >= score[into.Length - 1]) continue;
                at = into.Length - 1;
            }
            while (at > 0 && score[at - 1] > s) { score[at] = score[at - 1]; into[at] = into[at - 1]; at--; }
            score[at] = s;
            into[at] = l;
        }
        return n;
    }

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
