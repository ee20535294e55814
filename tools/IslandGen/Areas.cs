using Driftwood.Game.World;

namespace Driftwood.Tools.IslandGen;

/// <summary>
/// Every area the game ships, by scene name, with the readable parameters each is made from. Regenerating an
/// area from here gives its committed file byte for byte.
/// </summary>
public static class Areas
{
    /// <summary>Under the cove's rocky hill: iron and coal seams, the first crystals, mushrooms, bats and spiders.</summary>
    public static readonly CaveRecipe Level1Cave = new()
    {
        Level = 1,
        Name = "Hollow Hill Cave",
        Seed = 11,
        Cells = 76,
        Chambers = 6,
        IronVeins = 7,
        CoalSeams = 6,
        Crystals = 12,
        Mushrooms = 9,
        FarChest = [Game.Items.ItemIds.IronIngot, Game.Items.ItemIds.IronIngot, Game.Items.ItemIds.Rope, Game.Items.ItemIds.HerbalSalve, Game.Items.ItemIds.IslandMap],
        SecondChest = [Game.Items.ItemIds.Torch, Game.Items.ItemIds.Coal, Game.Items.ItemIds.Bone],
        Zones = [new("Roost bats", ["Enemies/Bat"], 5, 90f), new("Web spiders", ["Enemies/Spider"], 2, 180f), new("Deep spiders", ["Enemies/Spider", "Enemies/Bat"], 3, 150f)],
    };

    /// <summary>Under the mesa: deeper and bigger, the island's gold, many crystals, and more spiders.</summary>
    public static readonly CaveRecipe Level2Cave = new()
    {
        Level = 2,
        Name = "Mesa Depths",
        Seed = 22,
        Cells = 90,
        Chambers = 8,
        IronVeins = 3,
        CoalSeams = 4,
        GoldVeins = 7,
        Crystals = 18,
        Mushrooms = 6,
        FarChest = [Game.Items.ItemIds.GoldNugget, Game.Items.ItemIds.GoldNugget, Game.Items.ItemIds.CrystalShard, Game.Items.ItemIds.IronIngot, Game.Items.ItemIds.HerbalSalve],
        SecondChest = [Game.Items.ItemIds.Chitin, Game.Items.ItemIds.Rope, Game.Items.ItemIds.Torch],
        Zones = [new("Gold spiders", ["Enemies/Spider"], 3, 150f), new("Roost bats", ["Enemies/Bat"], 6, 90f), new("Crawling dark", ["Enemies/Spider", "Enemies/Scorpion"], 3, 180f), new("Far bats", ["Enemies/Bat"], 3, 90f)],
    };

    public static readonly IReadOnlyDictionary<string, Func<IslandData>> All = new SortedDictionary<string, Func<IslandData>>(StringComparer.Ordinal)
    {
        ["Level1"] = () => Generator.Generate(seed: 1, level: 1),
        ["Level1Underground"] = () => Cave.Generate(Level1Cave),
        ["Level2"] = () => Desert.Generate(seed: 2, level: 2),
        ["Level2Underground"] = () => Cave.Generate(Level2Cave),
    };
}
