/*
 * Breaks or deletes one content file in a temporary copy of the assets, then runs the game on that
 * copy. The run must end with exit code 1 and a short message on standard error that names the
 * file. Null content stands for a deleted file.
 */
namespace Driftwood.EndToEnd;

/// <summary>A content file that cannot be read stops start-up with a message naming the file and the fault.</summary>
public class BadContentTests
{
    [Theory]
    [InlineData("Items/ITEM3.json", "{\"ID\": 3, \"io_name\": ")]
    [InlineData("Islands/Level1.json", "{ \"level\": 1, \"cellsX\": 0 }")]
    [InlineData("Items/ITEM5.json", null)]
    [InlineData("Islands/Level1.json", null)]
    public void A_broken_or_missing_file_stops_start_up_and_is_named(string file, string? content)
    {
        var assets = Path.Combine(GameProcess.NewTempDir(), "assets");
        CopyTree(FindAssets(), assets);
        if (content is null) File.Delete(Path.Combine(assets, file));
        else File.WriteAllText(Path.Combine(assets, file), content);

        var run = GameProcess.Run(["--assets", assets, "--frames", "3"]);

        // Code 1 marks content that stops start-up; a refused command line gives 2.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.True(run.Stderr.Contains(Path.GetFileName(file)), run.ToString());
        Assert.Contains("cannot start", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr); // a message, not a stack trace
    }

    private static string FindAssets()
    {
        // Climbs from the test's output folder until a parent holds assets/Items; dir turns null
        // past the root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "Items"))) dir = dir.Parent;
        return dir is null ? throw new DirectoryNotFoundException("assets") : Path.Combine(dir.FullName, "assets");
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            if (!f.EndsWith(".ttf", StringComparison.Ordinal)) File.Copy(f, f.Replace(from, to));
    }
}
