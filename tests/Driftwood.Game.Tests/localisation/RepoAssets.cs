using System.Runtime.CompilerServices;

namespace Driftwood.Game.Tests.Localisation;

/// <summary>The repository's assets folder, found from this source file, wherever the build output lives.</summary>
internal static class RepoAssets
{
    public static string Folder { get; } = Find();

    private static string Find([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Items"))) return candidate;
        }
        throw new InvalidOperationException("no assets folder above " + here);
    }
}
