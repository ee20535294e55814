using System.Runtime.CompilerServices;
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.World;

/// <summary>The shipped assets folder, and small hand-made islands written to a temporary folder.</summary>
internal static class IslandFixture
{
    // Found from this source file, so it works whatever folder the build puts the tests in.
    public static string AssetsRoot { get; } = Resources.FindAssetsFolder(startDirectory: SourceFolder())
                                               ?? throw new InvalidOperationException("no assets folder above the tests' sources");

    private static string SourceFolder([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    public static IEnumerable<object[]> ShippedIslands()
        => IslandFile.Find(AssetsRoot).Select(kv => new object[] { kv.Key });

    /// <summary>
    /// A 10 x 10 cell island of 2-unit cells around the origin: sea at the rim (-3), a dry plateau (2) in the
    /// middle, one start point and one object on the plateau.
    /// </summary>
    public static IslandData Small(int level = 7, string tag = "")
    {
        const int cells = 10;
        var heights = new float[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                heights[z * (cells + 1) + x] = x is >= 2 and <= 8 && z is >= 2 and <= 8 ? 2f : -3f;
        return new IslandData
        {
            Level = level,
            Tag = tag,
            CellsX = cells,
            CellsZ = cells,
            CellSize = 2f,
            OriginX = -10f,
            OriginZ = -10f,
            Heights = HeightMap.Encode(heights, -10f, 0.001f),
            StartPoints = [new StartPoint { Name = "beach", X = 0f, Z = -2f }, new StartPoint { Name = "back", X = 3f, Z = 3f }],
            Objects = [new PlacedObject { Id = 1, X = 1f, Z = 1f, RotY = 90f }],
        };
    }

    public static string ToJson(IslandData data) => JsonSerializer.Serialize(data, IslandData.JsonOptions);

    /// <summary>A fresh assets folder holding only Islands/&lt;name&gt;.json with <paramref name="json"/>.</summary>
    public sealed class TempAssets : IDisposable
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "driftwood-islands-" + Guid.NewGuid().ToString("N"));

        public string Write(string sceneName, string json)
        {
            var dir = Path.Combine(Root, IslandFile.Folder);
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, sceneName + ".json");
            File.WriteAllText(file, json);
            return file;
        }

        public void Dispose()
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
    }
}
