/*
 * Checks how content is found and read: things registered in memory, files under an assets folder,
 * and the JSON rules they are parsed by. Each resource test gets its own temporary folder, filled
 * by the constructor before the context's AssetsRoot is pointed at it, and removed again by
 * Dispose. Lookups that find nothing give null, while refused paths and faulty files throw, and
 * the tests keep those outcomes apart. The JSON tests further down need neither the folder nor a
 * context.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    /// <summary>
    /// A uniquely named folder for each test, so tests running side by side do not see each other's
    /// files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("driftwood-assets-").FullName;
    private string Assets => Path.Combine(_root, "assets");

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "Items"));
        Directory.CreateDirectory(Path.Combine(Assets, "Data"));
        File.WriteAllText(Path.Combine(Assets, "Items", "ITEM3.json"), "{ \"id\": 3 }");
        File.WriteAllText(Path.Combine(Assets, "Data", "Tips.txt"), "tip");
        // Lies beside the assets folder, where "../secret" would lead. The file really exists, so
        // a path that got out would load it and not merely find nothing.
        File.WriteAllText(Path.Combine(_root, "secret.json"), "outside");
        _ctx.Resources.AssetsRoot = Assets;
    }

    /// <summary>
    /// xUnit calls this after each test, also a failed one, so no folders pile up.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Registered_things_load_by_path_and_type()
    {
        var wolf = _ctx.Resources.RegisterTemplate("Enemies/Wolf", parent => new GameObject("Wolf", parent));
        _ctx.Resources.Register("Sounds/TreeFall", new AudioClip("TreeFall", 2f));
        Assert.Same(wolf, _ctx.Resources.Load<Template>("Enemies/Wolf"));
        Assert.Equal("Wolf", wolf.Name);
        // Backslashes are read as slashes, so both spellings reach the same entry.
        Assert.Same(wolf, _ctx.Resources.Load<Template>("Enemies\\Wolf"));
        Assert.Null(_ctx.Resources.Load<AudioClip>("Enemies/Wolf")); // wrong type
        Assert.Null(_ctx.Resources.Load<Template>("Enemies/Bear"));  // missing
        Assert.Equal("Wolf", GameObject.Instantiate(wolf).name);
    }

    [Fact]
    public void LoadAll_takes_a_folder_and_its_subfolders_in_registration_order()
    {
        var r = _ctx.Resources;
        // 10 comes after 2 on purpose: sorted by name it would come before, so the expected list
        // shows that registration order is kept.
        foreach (var n in new[] { 1, 2, 10 }) r.Register($"Items/ITEM{n}", $"item {n}");
        r.Register("Items/Extra/ITEM99", "item 99");
        // Shares the first letters with Items but is another folder: a plain prefix match without
        // the slash would wrongly take it in.
        r.Register("ItemsOther/X", "not in Items");
        // In the right folder but of another type, so it is passed over without a fault.
        r.Register("Items/Icon", new AudioClip("not a string", 1f));
        Assert.Equal(["item 1", "item 2", "item 10", "item 99"], r.LoadAll<string>("Items"));
        Assert.Equal(["item 1", "item 2", "item 10", "item 99"], r.LoadAll<string>("Items/"));
        Assert.Empty(r.LoadAll<string>("Nothing"));
    }

    [Fact]
    public void Texts_come_from_the_registry_then_from_files_by_extension()
    {
        var r = _ctx.Resources;
        Assert.Equal("{ \"id\": 3 }", r.LoadText("Items/ITEM3"));
        Assert.Equal("tip", r.LoadText("Data/Tips"));
        Assert.Null(r.LoadText("Data/LocalizationData"));
        r.Register("Data/LocalizationData", "registered");
        // The earlier miss on this path must not be remembered: once registered, the text is
        // found.
        Assert.Equal("registered", r.LoadText("Data/LocalizationData"));
    }

    /// <summary>
    /// The first two climb out to the file placed beside the assets folder; the next three are
    /// absolute or network paths. The last two leave nothing but are malformed, and are refused
    /// alike. Registering follows the same rule as loading, and both throw, since null would look
    /// like a missing file.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Items/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    [InlineData("Items//ITEM3")]
    public void Paths_that_leave_the_assets_folder_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => _ctx.Resources.LoadText(path));
        Assert.Throws<ArgumentException>(() => _ctx.Resources.Register(path, "x"));
    }

    [Fact]
    public void LoadJson_names_the_file_and_the_fault()
    {
        File.WriteAllText(Path.Combine(Assets, "Items", "ITEM4.json"), "{\n  \"id\": \"four\"\n}");
        Assert.Equal(3, _ctx.Resources.LoadJson<ItemFile>("Items/ITEM3")!.id);
        // A missing file gives null; only a file that is there but cannot be read as asked throws.
        Assert.Null(_ctx.Resources.LoadJson<ItemFile>("Items/ITEM5"));
        var e = Assert.Throws<ContentException>(() => _ctx.Resources.LoadJson<ItemFile>("Items/ITEM4"));
        Assert.EndsWith(Path.Combine("Items", "ITEM4.json"), e.Path);
        // The text where a number is expected stands on the second line of the file written above.
        Assert.Contains("line 2", e.Message);
        Assert.Contains("ITEM4.json", e.Message);
    }

    [Fact]
    public void Assets_folder_is_found_above_the_start_or_given_explicitly()
    {
        var deep = Directory.CreateDirectory(Path.Combine(_root, "bin", "Debug", "net10.0")).FullName;
        // The search walks up from the start: net10.0, Debug and bin have no assets folder, the
        // root above them has.
        Assert.Equal(Assets, Resources.FindAssetsFolder(startDirectory: deep));
        // The test's own assets folder lies below this start and must not be found, as the search
        // does not look downwards.
        Assert.Null(Resources.FindAssetsFolder(startDirectory: Path.GetTempPath()));
        // An explicit folder is taken whatever its name, with the trailing "." tidied away. If it
        // does not exist that is an error, unlike a search that finds nothing.
        Assert.Equal(Path.Combine(_root, "bin"), Resources.FindAssetsFolder(Path.Combine(_root, "bin", ".")));
        Assert.Throws<ContentException>(() => Resources.FindAssetsFolder(Path.Combine(_root, "nope")));
    }

    public sealed class ItemFile { public int id; }
}

public class JsonTests
{
    public enum Kind { Tool, Food }

    /// <summary>
    /// Holds both public fields and a property, so the reader and writer must handle the two alike.
    /// </summary>
    public sealed class Sample
    {
        public Vector3 where;
        public Color tint;
        public Kind kind;
        public List<int> ids = new();
        public string Name { get; set; } = "";
    }

    [Fact]
    public void Reads_the_games_data_rules_and_writes_them_back()
    {
        const string text = """
        {
          // a comment
          "where": [1, 2.5, -3],
          "tint": "#ff8000",
          "kind": "Food",
          "ids": [1, 2,],
          "Name": "berry",
        }
        """;
        var s = Json.Deserialize<Sample>(text, "Items/ITEM7.json");
        Assert.Equal(new Vector3(1, 2.5f, -3), s.where);
        // Each pair of hex digits is one channel out of 255: 80 is 128, hence 128 / 255 for green.
        Assert.Equal(new Color(1f, 128 / 255f, 0f), s.tint);
        Assert.Equal(Kind.Food, s.kind);
        Assert.Equal([1, 2], s.ids);

        var again = Json.Deserialize<Sample>(Json.Serialize(s), "round trip");
        // The list of ids is left out, since lists in a tuple are compared by reference and two
        // equal ones would differ.
        Assert.Equal((s.where, s.tint, s.kind, s.Name), (again.where, again.tint, again.kind, again.Name));
        Assert.Contains("\"#ff8000\"", Json.Serialize(s));
    }

    [Theory]
    [InlineData("{ \"name\": \"x\" }", null)]                   // names are case-sensitive: ignored, not matched
    [InlineData("{ \"where\": [1, 2] }", "3D vector")]
    [InlineData("{ \"tint\": \"orange\" }", "'#'")]
    [InlineData("{ \"kind\": \"Weapon\" }", "line 1")]
    [InlineData("{ \"ids\": [1, ", "line 1")]
    public void Faults_name_the_file_and_the_reason(string text, string? reason)
    {
        // A null reason marks the row where no fault is expected: the lower-case "name" is skipped
        // and Name keeps its default.
        if (reason is null)
        {
            Assert.Equal("", Json.Deserialize<Sample>(text, "a.json").Name);
            return;
        }
        var e = Assert.Throws<ContentException>(() => Json.Deserialize<Sample>(text, "Data/a.json"));
        Assert.StartsWith("Data/a.json: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
