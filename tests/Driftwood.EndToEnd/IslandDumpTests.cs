/*
 * Plays one short run on island 1 and takes its checks from the single JSON dump that run leaves,
 * so they all describe the same moment. The exit code is checked first, since a failed run may
 * leave no dump to read. Counts have lower bounds only, so added content passes, while the
 * player's starting values are exact.
 */
using System.Text.Json;

namespace Driftwood.EndToEnd;

/// <summary>The game's side of the dump, from the real executable on island 1.</summary>
public class IslandDumpTests
{
    [WindowFact]
    public void The_dump_shows_the_catalogue_the_player_at_the_start_and_the_island_objects_on_screen()
    {
        var run = GameProcess.Play("Level1", frames: 30);
        Assert.True(run.ExitCode == 0, run.ToString());
        var d = run.Dump!.RootElement;

        Assert.True(d.GetProperty("catalogueSize").GetInt32() >= 60);
        Assert.Contains("Game", d.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));

        var player = d.GetProperty("player");
        Assert.Equal(200, player.GetProperty("hp").GetDouble());
        Assert.Equal(0, player.GetProperty("equippedItemId").GetInt32());
        Assert.Equal(JsonValueKind.Array, player.GetProperty("backpack").ValueKind);

        var creatures = d.GetProperty("creatures").EnumerateArray().ToList();
        Assert.True(creatures.Count >= 20, $"only {creatures.Count} creatures on island 1");
        Assert.All(creatures, c => Assert.False(c.GetProperty("dead").GetBoolean()));
        // Two creatures sharing an instance string would make the distinct count smaller than the
        // full one.
        Assert.Equal(creatures.Count, creatures.Select(c => c.GetProperty("instance").GetString()).Distinct().Count());
        Assert.Equal(JsonValueKind.Array, d.GetProperty("actions").ValueKind);

        var objects = d.GetProperty("objects").EnumerateArray().ToList();
        Assert.True(objects.Count > 50, $"only {objects.Count} objects on island 1");
        // An object's screen entry is either an array of x and y or null; both kinds must occur.
        var onScreen = objects.Where(o => o.GetProperty("screen").ValueKind == JsonValueKind.Array).ToList();
        Assert.NotEmpty(onScreen);
        Assert.Contains(objects, o => o.GetProperty("screen").ValueKind == JsonValueKind.Null);
        foreach (var o in onScreen)
        {
            var p = o.GetProperty("screen");
            // InRange includes both ends, so 1280 itself passes.
            Assert.InRange(p[0].GetDouble(), 0, 1280);
            Assert.InRange(p[1].GetDouble(), 0, 720);
        }
    }
}
