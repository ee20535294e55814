using Driftwood.Engine;

namespace Driftwood.Game.Items;

public static partial class DefaultValues
{
    private static readonly ContextLocal<Dictionary<string, Sprite>> spritesLocal = new(() => new Dictionary<string, Sprite>());
    /// <summary>Every sprite of the resource folder "Image", by sprite name.</summary>
    public static Dictionary<string, Sprite> Sprites { get => spritesLocal.Value; private set => spritesLocal.Value = value; }

    private static readonly ContextLocal<Dictionary<string, AudioClip>> audioLocal = new(() => new Dictionary<string, AudioClip>());
    /// <summary>Every clip of the resource folder "Sounds", by clip name.</summary>
    public static Dictionary<string, AudioClip> Audio { get => audioLocal.Value; private set => audioLocal.Value = value; }

    public static void LoadSprites() => LoadSprites(EngineContext.Current.Resources.LoadAll<Sprite>("Image"));

    public static void LoadAudio() => LoadAudio(EngineContext.Current.Resources.LoadAll<AudioClip>("Sounds"));

    /// <summary>A new table of <paramref name="sprites"/>; of two with one name the first stays.</summary>
    public static void LoadSprites(IEnumerable<Sprite> sprites)
        => Sprites = Table(sprites, s => s.name, name => $"Sprite with name {name} already exists. Skipping...");

    public static void LoadAudio(IEnumerable<AudioClip> clips)
        => Audio = Table(clips, c => c.name, name => $"AudioClip with name {name} already exists. Skipping...");

    private static Dictionary<string, T> Table<T>(IEnumerable<T> things, Func<T, string> nameOf, Func<string, string> duplicate)
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var thing in things)
            if (!table.TryAdd(nameOf(thing), thing)) Debug.LogWarning(duplicate(nameOf(thing)));
        return table;
    }
}
