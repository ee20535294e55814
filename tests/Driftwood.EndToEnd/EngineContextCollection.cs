// The runs of the real executable go side by side; the in-process tests share the static
// EngineContext.Current, so they sit in one collection and run one at a time.
namespace Driftwood.EndToEnd;

[CollectionDefinition(Name)]
public sealed class EngineContextCollection
{
    public const string Name = "engine context";
}
