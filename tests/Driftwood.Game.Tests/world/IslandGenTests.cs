using Driftwood.Game.Tests.Localisation;
using Driftwood.Game.World;
using Driftwood.Tools.IslandGen;

namespace Driftwood.Game.Tests.World;

public sealed class IslandGenTests
{
    [Fact]
    public void The_generator_makes_the_committed_island_1_byte_for_byte_and_it_passes_the_games_checks()
    {
        var data = Generator.Generate(seed: 1, level: 1);
        var problems = new List<string>();
        IslandFile.Check(data, problems);
        Assert.Empty(problems);

        var committed = File.ReadAllText(Path.Combine(RepoAssets.Folder, "Islands", "Level1.json"));
        Assert.True(Program.Write(data) == committed,
            "assets/Islands/Level1.json is not what tools/IslandGen makes from seed 1; regenerate it (see tools/IslandGen/README.md)");
    }
}
