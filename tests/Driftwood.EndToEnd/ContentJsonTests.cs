using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Driftwood.Engine;
using Driftwood.Game.World;

namespace Driftwood.EndToEnd;

/// <summary>
/// Content types read through metadata made at compile time: every shipped file must come out exactly as
/// reflection reads it (a member the generator could not reach, or an init-only default it overwrote, would
/// otherwise go missing without a word).
/// </summary>
public class ContentJsonTests
{
    public static TheoryData<string, Type> Files()
    {
        var assets = Resources.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder");
        var data = new TheoryData<string, Type>();
        foreach (var f in Directory.GetFiles(Path.Combine(assets, "Islands"), "Level*.json")) data.Add(f, typeof(IslandData));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Generated_metadata_reads_each_file_as_reflection_does(string file, Type type)
    {
        var options = IslandData.JsonOptions;
        var reflection = new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        Assert.IsAssignableFrom<System.Text.Json.Serialization.JsonSerializerContext>(options.GetTypeInfo(type).OriginatingResolver);

        var text = File.ReadAllText(file);
        var generated = JsonSerializer.Deserialize(text, type, options);
        var reflected = JsonSerializer.Deserialize(text, type, reflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, reflection), JsonSerializer.Serialize(generated, type, reflection));
    }
}
