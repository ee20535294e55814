using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Items;

internal static class EffectKit
{
    public static Vector3 Ground(float dx, float dz = 0f)
        => new(TestIsland.Centre.X + dx, TestIsland.Ground, TestIsland.Centre.Y + dz);

    /// <summary>Registers short clips under "Sounds/{name}" and returns an ear that writes down every one started.</summary>
    public static Ear Listen(params string[] names)
    {
        var ctx = EngineContext.Current;
        foreach (var n in names) ctx.Resources.Register("Sounds/" + n, new AudioClip(n, 0.2f));
        return new GameObject("Ear").AddComponent<Ear>();
    }

    public static List<T> All<T>() where T : class => EngineContext.Current.Scenes.FindObjectsOfType<T>();
}

/// <summary>Writes down the clip of every sound source it sees start, once per source.</summary>
internal sealed class Ear : Component
{
    private readonly HashSet<AudioSource> _seen = new();
    public List<string> Heard { get; } = new();

    public int Count(string clip) { Listen(); return Heard.Count(h => h == clip); }

    public override void LateUpdate() => Listen();

    private void Listen()
    {
        foreach (var s in Context.Audio.Sources)
            if (s.clip is { } c && s.isPlaying && _seen.Add(s)) Heard.Add(c.name);
    }
}

/// <summary>Something that only counts what hurts it.</summary>
internal sealed class Dummy : Component, IDamagable
{
    public List<float> Hits { get; } = new();
    public void TakeDamage(float damage) => Hits.Add(damage);
    public void TakeDamage(float damage, IDamagable sender) => Hits.Add(damage);
    public float GetCurrentHP() => 100f;
    public float GetMaxHP() => 100f;

    /// <summary>A dummy standing at <paramref name="at"/> with one sphere collider per radius given.</summary>
    public static Dummy At(Vector3 at, params float[] colliderRadii)
    {
        var go = new GameObject("Dummy");
        go.transform.position = at;
        foreach (var r in colliderRadii) go.AddComponent<SphereCollider>().radius = r;
        return go.AddComponent<Dummy>();
    }
}
