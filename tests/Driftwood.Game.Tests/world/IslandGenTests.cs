/*
 * Holds the generator and the committed island files to each other: each area it makes must pass
 * the game's checks and equal its file exactly, and both must have the same set of names, so a
 * hand edit or a stray file shows up.
 */
using Driftwood.Game.Tests.Localisation;
using Driftwood.Game.World;
using Driftwood.Tools.IslandGen;

namespace Driftwood.Game.Tests.World;

public sealed class IslandGenTests
{
    public static TheoryData<string> AreaNames => new(Areas.All.Keys);

    [Theory]
    [MemberData(nameof(AreaNames))]
    public void The_generator_makes_each_committed_area_byte_for_byte_and_it_passes_the_games_checks(string area)
    {
        var data = Areas.All[area]();
        var problems = new List<string>();
        IslandFile.Check(data, problems);
        Assert.Empty(problems);
        Assert.Equal(area, data.SceneName);

        var committed = File.ReadAllText(Path.Combine(RepoAssets.Folder, "Islands", area + ".json"));
        Assert.True(Program.Write(data) == committed,
            $"assets/Islands/{area}.json is not what tools/IslandGen makes; regenerate it (see tools/IslandGen/README.md)");
    }

    [Fact]
    public void Every_shipped_area_file_is_one_the_generator_makes()
    {
        var shipped = IslandFile.Find(RepoAssets.Folder).Keys;
        // Sorted on both sides, so only the names count.
        Assert.Equal(Areas.All.Keys.Order(), shipped.Order());
    }
}
