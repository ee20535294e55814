/*
 * Drives one PlaySession through a chain of waits and inputs. Each RunUntil waits for a condition
 * and returns the state in which it held, and the next click is aimed at a position read from that
 * state. The order matters, because each step uses a button or slot that the step before brought
 * up.
 */
namespace Driftwood.EndToEnd;

/// <summary>
/// Island 2 in the real window: the wreck's crate at the landing holds the island's map; once it is in the
/// backpack the map button is there, M opens the map and Esc closes it.
/// </summary>
public class MapTests
{
    private const int SupplyCrate = 38, IslandMap = 42;
    public const string MapShot = "/tmp/e2e-map.png";

    [WindowFact]
    public void The_map_from_the_landing_crate_opens_with_M_and_closes_with_Esc()
    {
        var s = new PlaySession("Level2");
        var start = s.RunUntil("the landing crate on the screen", st => st.HasPlayer && st.Objects.Any(o => o.Id == SupplyCrate && o.Screen is not null), within: 120);
        Assert.False(start.Map.button, "the map button is up before any map is carried");
        // Several crates may match, so the nearest to the player is taken; the wait above ensures
        // there is at least one.
        var crate = start.Objects.Where(o => o.Id == SupplyCrate && o.Screen is not null).MinBy(o => o.FlatDistance(start.PlayerPosition))!;
        s.Click(crate.Screen!.Value);
        var offered = s.RunUntil("the crate's inspect button", st => st.Actions.Any(a => a.action == "Inspect"), within: 400);
        var inspect = offered.Actions.First(a => a.action == "Inspect").rect;
        // The rect holds left, top, width and height as X, Y, Z and W, so this is its centre.
        s.Click(new(inspect.X + inspect.Z / 2, inspect.Y + inspect.W / 2));

        // Backpack slots are excluded, so the slot clicked next belongs to the crate.
        var open = s.RunUntil("the crate's window with the map", st => st.Slots.Any(sl => sl.ItemId == IslandMap && sl.Container != "Backpack"), within: 200);
        s.Click(open.Slots.First(sl => sl.ItemId == IslandMap && sl.Container != "Backpack").Centre);
        var selected = s.RunUntil("the collect button", st => st.Buttons.Any(b => b.Text == "Collect"), within: 120);
        s.Click(selected.Buttons.First(b => b.Text == "Collect").Centre);
        var carried = s.RunUntil("the map in the backpack and its button up", st => st.Backpack.Contains(IslandMap) && st.Map.button, within: 200);

        s.Key("M");
        var shown = s.RunUntil("the map open", st => st.Map.open, within: 120);
        // The screenshot has to be taken before Escape, while the map is open.
        s.Finish(5, MapShot);
        var shot = Png.Load(MapShot);
        Assert.True(shot.DistinctColours() >= 16, "the map shows next to nothing");

        s.Key("Escape");
        s.RunUntil("the map closed", st => !st.Map.open && st.Map.button, within: 120);
        Assert.Contains(IslandMap, carried.Backpack);
        Assert.True(shown.Map.open);
    }
}
