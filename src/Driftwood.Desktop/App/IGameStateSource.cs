using System.Text.Json;

namespace Driftwood.Desktop.App;

/// <summary>
/// The game's part of the state dump. <see cref="Write"/> is called inside the dump's top-level object and adds
/// its own properties there (player, backpack, island objects, slots...). A source that throws is reported in
/// the dump as "gameStateError" and the rest of the dump is still written.
/// </summary>
public interface IGameStateSource
{
    void Write(Utf8JsonWriter w);
}
