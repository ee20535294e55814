using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Driftwood.Engine;

namespace Driftwood.Game.World;

/// <summary>
/// The island files' JSON metadata, made when the game is compiled instead of by reflection at every start; the
/// file rules (camelCase names, vectors and colours) come from <see cref="IslandData.JsonOptions"/> at run time.
/// Only types whose members all have plain setters belong here: generated code sets init-only members through
/// the constructor, so one missing from a file would come out null instead of keeping its default.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(IslandData))]
internal sealed partial class IslandJson : JsonSerializerContext
{
#pragma warning disable CA2255 // the game's own assembly, loaded once by the game: the intended use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.UseGenerated(Default);
}
