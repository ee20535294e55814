using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Host;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Shell;
using Driftwood.Game.Tutorial;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Scenes;

/// <summary>
/// JSON metadata of the content files read at every start (items, recipes, creatures, the clock and weather, the
/// prize tables, the game service's ids, the texts, expeditions, skins and tutorial steps), made when the game is compiled: building it by reflection was most of
/// reading the items. The file rules (enums by name, vectors, colours, comments) still come from
/// <see cref="Json.Options"/> at run time. Like the island files' context, it holds only types whose members have
/// plain setters: the generator sets init-only members through a constructor, and a member missing from a file
/// would lose its default.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ItemDefinition))]
[JsonSerializable(typeof(RecipeBook.RecipeFile))]
[JsonSerializable(typeof(CreatureDefinition))]
[JsonSerializable(typeof(ClockSettings))]
[JsonSerializable(typeof(WeatherSettings))]
[JsonSerializable(typeof(RewardTables))]
[JsonSerializable(typeof(GameServiceSettings))]
[JsonSerializable(typeof(LocalizationData))]
[JsonSerializable(typeof(Expeditions))]
[JsonSerializable(typeof(Skins))]
[JsonSerializable(typeof(TutorialSteps))]
internal sealed partial class ContentJson : JsonSerializerContext
{
#pragma warning disable CA2255 // the game's own assembly, loaded once by the game: the intended use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.UseGenerated(Default);
}
