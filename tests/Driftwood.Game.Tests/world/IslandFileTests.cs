/*
 * Checks how island files are read. Shipped files must load, stay small and have a rim that keeps
 * the player in, while hand-made files with a fault must be refused with a message that names it.
 * The hand-made cases start from IslandFixture.Small, are changed in memory or in their text, and
 * go back through IslandFile.Load, which takes a path, or IslandFile.Parse, which takes the text
 * and a name for it.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.World;

public sealed class IslandFileTests
{
    /// <summary>
    /// MemberData looks for the named member on the test class itself, so the fixture's list is
    /// passed on here.
    /// </summary>
    public static IEnumerable<object[]> ShippedIslands() => IslandFixture.ShippedIslands();

    [Fact]
    public void The_first_island_ships()
        => Assert.Contains("Level1", IslandFile.Find(IslandFixture.AssetsRoot).Keys);

    [Theory]
    [MemberData(nameof(ShippedIslands))]
    public void A_shipped_island_loads_and_passes_every_check(string sceneName)
    {
        var root = IslandFixture.AssetsRoot;
        var file = IslandFile.Find(root)[sceneName];
        var catalogue = ItemCatalogue.Shared(Path.Combine(root, ItemContent.ItemsFolder));

        // With the catalogue's Contains passed in, an item id that the catalogue lacks makes the
        // load fail.
        var (data, terrain) = IslandFile.Load(file, catalogue.Contains);

        Assert.Equal(sceneName, data.SceneName);
        Assert.True(new FileInfo(file).Length < 1024 * 1024, "an island file stays under 1 MB");
        Assert.Equal(data.SamplesX * data.SamplesZ, terrain.Heights.Length);
        // A surface has the sea all round: no dry ground touches the map's rim. A cave has rock all round
        // instead, far above its floor, so nothing walks off the map.
        bool Edge(float h) => data.HasSea ? h < data.WaterLevel : h > data.WaterLevel + 3f;
        if (data.HasSea) Assert.NotEmpty(data.Trees);
        // Samples lie on the corners of the cells, so the last index is SamplesX - 1. This loop
        // covers the first and last rows and the next one the first and last columns.
        for (int i = 0; i < data.SamplesX; i++)
        {
            Assert.True(Edge(terrain.At(i, 0)) && Edge(terrain.At(i, data.SamplesZ - 1)));
        }
        for (int j = 0; j < data.SamplesZ; j++)
        {
            Assert.True(Edge(terrain.At(0, j)) && Edge(terrain.At(data.SamplesX - 1, j)));
        }
    }

    [Fact]
    public void Heights_come_back_as_stored_to_the_scale()
    {
        var data = IslandFixture.Small();
        var (loaded, terrain) = IslandFile.Parse(IslandFixture.ToJson(data), "small.json");

        // Sample (5, 5) is on the plateau and (0, 0) on the rim. World point (1, 1) falls at
        // sample 5.5 on both axes, since (1 + 10) / 2 = 5.5, between four plateau samples, so
        // interpolation gives 2 as well.
        Assert.Equal(2f, terrain.At(5, 5), 3);
        Assert.Equal(-3f, terrain.At(0, 0), 3);
        Assert.Equal(2f, terrain.SampleHeight(1f, 1f), 3);
        Assert.Equal(90f, loaded.Objects[0].RotY);
        Assert.Equal("Level7", loaded.SceneName);
    }

    [Theory]
    [InlineData("not json", "line 1")]
    [InlineData("short heights", "the map needs 121")]
    [InlineData("heights not base64", "not valid Base64")]
    [InlineData("no start point", "no start point")]
    [InlineData("start in the sea", "start point 0 'beach'")]
    [InlineData("object in the sea", "stands in water")]
    [InlineData("object off the map", "outside the map")]
    [InlineData("bad colour", "colour")]
    [InlineData("zone without kinds", "no creature kinds")]
    [InlineData("sun from below", "sun.direction")]
    [InlineData("a crowd in one zone", "may make at most 50 creatures, got 100000")]
    [InlineData("too many zones", "at most 64 spawn zones")]
    [InlineData("a map too big", "at most 2048 x 2048 cells")]
    [InlineData("kind climbing out", "names 'Enemies/../../secret', which is not a creature path")]
    [InlineData("kind outside the creatures", "names 'Items/ITEM1', which is not a creature path")]
    public void A_bad_island_file_fails_naming_the_file_and_the_fault(string fault, string expected)
    {
        using var assets = new IslandFixture.TempAssets();
        var file = assets.Write("Level7", Broken(fault));

        var e = Assert.Throws<ContentException>(() => IslandFile.Load(file));

        Assert.Equal(file, e.Path);
        Assert.Contains(file, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_object_in_water_is_fine_when_it_is_meant_to_be_there()
    {
        var data = IslandFixture.Small();
        // At (-9, -9) the four samples around the object are all -3, the height of the sea floor.
        // Without InWater this would be refused; here the test passes if Parse does not throw.
        data.Objects.Add(new PlacedObject { Id = 1, X = -9f, Z = -9f, InWater = true });
        IslandFile.Parse(IslandFixture.ToJson(data), "small.json");
    }

    [Fact]
    public void Item_ids_are_checked_against_the_catalogue()
    {
        var data = IslandFixture.Small();
        data.Trees.Add(new PlacedObject { Id = 999, X = 2f, Z = 2f });

        // The check accepts the fixture's object, item 1, and refuses only the tree. The tree
        // stands on the plateau, so its position adds no fault.
        var e = Assert.Throws<ContentException>(() => IslandFile.Parse(IslandFixture.ToJson(data), "small.json", id => id < 100));

        Assert.Contains("tree 0 (item 999 at (2, 2)): the catalogue has no item 999", e.Message);
    }

    /// <summary>
    /// Puts one fault into an otherwise good island and returns its JSON. Faults that IslandData
    /// cannot express, broken syntax and a malformed colour, are made in the text. An unknown name
    /// throws, so a misspelt case cannot pass as a test of a good island.
    /// </summary>
    private static string Broken(string fault)
    {
        var d = IslandFixture.Small();
        switch (fault)
        {
            case "not json": return "{ \"level\": 7,, }";
            // Forty characters are still well-formed Base64, giving 30 bytes, so the fault found
            // is the missing heights and not the encoding. The map needs 11 x 11 = 121.
            case "short heights": d.Heights.Data = d.Heights.Data[..40]; break;
            case "heights not base64": d.Heights.Data = "***"; break;
            case "no start point": d.StartPoints.Clear(); break;
            case "start in the sea": d.StartPoints[0].X = -9f; break;
            case "object in the sea": d.Objects[0].Z = 9f; break;
            case "object off the map": d.Objects[0].X = 40f; break;
            case "bad colour": return IslandFixture.ToJson(d).Replace("\"seaColor\":\"#", "\"seaColor\":\"blue");
            case "zone without kinds": d.SpawnZones.Add(new SpawnZoneData { Name = "empty", X = 0, Z = 0, Radius = 3, Count = 1 }); break;
            case "sun from below": d.Sun.Direction = new(0f, 1f, 0f); break;
            case "a crowd in one zone": d.SpawnZones.Add(Zone("crowd", count: 100_000)); break;
            // 65 zones is one over the limit, and each is valid by itself.
            case "too many zones": d.SpawnZones.AddRange(Enumerable.Range(0, 65).Select(i => Zone($"z{i}"))); break;
            case "a map too big": d.CellsX = 100_000; break;
            case "kind climbing out": d.SpawnZones.Add(Zone("up", "Enemies/../../secret")); break;
            case "kind outside the creatures": d.SpawnZones.Add(Zone("items", "Items/ITEM1")); break;
            default: throw new ArgumentException(fault);
        }
        return IslandFixture.ToJson(d);
    }

    /// <summary>
    /// The defaults make a valid zone: radius 3 around the origin lies within the plateau, which
    /// reaches from -6 to 6. A case overrides just the value it wants to be wrong.
    /// </summary>
    private static SpawnZoneData Zone(string name, string kind = "Enemies/Rabbit", int count = 1)
        => new() { Name = name, X = 0, Z = 0, Radius = 3, Count = count, Kinds = [kind] };
}
