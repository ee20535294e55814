using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Shell;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.Tutorial;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Tests.Scenes;

/// <summary>
/// The content files are read through metadata made at compile time. Each shipped file, and an empty object of
/// each type (where every member keeps its default), must come out exactly as reflection reads it: a member the
/// generator could not reach, or a default it overwrote, would otherwise go missing without a word.
/// </summary>
public class ContentJsonTests
{
    private static readonly JsonSerializerOptions Reflection = new(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    private static readonly (string pattern, Type type)[] Kinds =
    [
        ("Items/ITEM*.json", typeof(ItemDefinition)),
        ("Data/Recipes.json", typeof(RecipeBook.RecipeFile)),
        ("Enemies/*.json", typeof(CreatureDefinition)),
        ("Data/Clock.json", typeof(ClockSettings)),
        ("Data/Weather.json", typeof(WeatherSettings)),
        ("Data/Rewards.json", typeof(RewardTables)),
        ("Data/GameService.json", typeof(GameServiceSettings)),
        ("Data/LocalizationData.json", typeof(LocalizationData)),
        ("Data/Expeditions.json", typeof(Expeditions)),
        ("Data/Skins.json", typeof(Skins)),
        ("Data/Tutorial.json", typeof(TutorialSteps)),
    ];

    public static TheoryData<string, Type> Files()
    {
        var data = new TheoryData<string, Type>();
        foreach (var (pattern, type) in Kinds)
        {
            var folder = Path.Combine(GameFixture.AssetsRoot, Path.GetDirectoryName(pattern)!);
            var files = Directory.GetFiles(folder, Path.GetFileName(pattern));
            Assert.NotEmpty(files);
            foreach (var f in files) data.Add(Path.GetRelativePath(GameFixture.AssetsRoot, f), type);
        }
        return data;
    }

    public static TheoryData<Type> Types()
    {
        var data = new TheoryData<Type>();
        foreach (var (_, type) in Kinds) data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_shipped_file_reads_as_reflection_reads_it(string file, Type type)
        => SameAsReflection(File.ReadAllText(Path.Combine(GameFixture.AssetsRoot, file)), type);

    [Theory]
    [MemberData(nameof(Types))]
    public void An_empty_object_keeps_every_default(Type type)
    {
        Assert.IsAssignableFrom<JsonSerializerContext>(Json.Options.GetTypeInfo(type).OriginatingResolver);
        SameAsReflection("{}", type);
    }

    private static void SameAsReflection(string text, Type type)
    {
        EngineContext.CreateCurrent(seed: 1); // a few read-only members (titles) ask for the display language
        var generated = JsonSerializer.Deserialize(text, type, Json.Options);
        var reflected = JsonSerializer.Deserialize(text, type, Reflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, Reflection), JsonSerializer.Serialize(generated, type, Reflection));
    }
}
