/*
 * Checks that the Prefs store keeps its values through saves, crashes and damaged files. Tests
 * write through one store, or put raw bytes in its file, and then open a second store on the same
 * path to see what a new run of the game would read. Beside prefs.json the store uses a .tmp file
 * while saving, a .bak file for the previous save and numbered .broken files for content it could
 * not read. Problems show up in the log of the shared context, so several tests check its lines
 * too.
 */
namespace Driftwood.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with its own context and folder;
    /// the checks for an empty log rely on that.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    private readonly string _dir = Directory.CreateTempSubdirectory("driftwood-prefs-").FullName;
    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each call builds a new store that reads the file afresh, so values seen through it must have
    /// come from disk and not from another store's memory.
    /// </summary>
    private Prefs Open() => new(PrefsFile, _ctx.Log);

    [Fact]
    public void Values_survive_a_reload_with_their_kinds()
    {
        // 800,000 bytes become 1,066,668 Base64 characters. Multiplying by the odd number 31 runs
        // through all byte values, so '+' and '/' both turn up in the text.
        var big = Convert.ToBase64String(Enumerable.Range(0, 800_000).Select(i => (byte)(i * 31)).ToArray());
        var p = Open();
        p.SetInt("Coins", 5);
        p.SetFloat("Music", 0.3f);
        p.SetFloat("Odd", float.NaN); // refused: no file holds it truly
        p.SetString("Level1Data", big);
        p.SetString("名字", "岛 \"one\"\n");
        Assert.True(p.Save());

        // The allowance of 1000 bytes covers the small entries; escapes of six characters in place
        // of one would soon exceed it.
        Assert.InRange(new FileInfo(PrefsFile).Length, big.Length, big.Length + 1000); // no \u escapes of '+' or '/'
        var q = Open();
        Assert.Equal(5, q.GetInt("Coins"));
        Assert.Equal(0.3f, q.GetFloat("Music"));
        Assert.False(q.HasKey("Odd"));
        Assert.True(_ctx.Log.Contains("\"Odd\" was not set", LogLevel.Warning));
        Assert.Equal(big, q.GetString("Level1Data"));
        Assert.Equal("岛 \"one\"\n", q.GetString("名字"));
        Assert.False(q.IsDirty);
    }

    [Fact]
    public void Kinds_are_separate_and_defaults_fill_the_gaps()
    {
        var p = Prefs.InMemory();
        p.SetString("XP", "12");
        p.SetInt("version", 2);
        // Nothing is converted between kinds: the text "12" is not read as a number, nor the int 2
        // as a float or a text. HasKey, in contrast, finds a key of whichever kind.
        Assert.Equal(-1, p.GetInt("XP", -1));
        Assert.Equal(0f, p.GetFloat("version"));
        Assert.Equal("none", p.GetString("version", "none"));
        Assert.Equal(2, p.GetInt("version"));
        Assert.True(p.HasKey("XP"));
        p.SetInt("XP", 12); // a key holds one value: the text is replaced
        Assert.Equal("", p.GetString("XP"));
        Assert.Equal(12, p.GetInt("XP"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_saved_too()
    {
        var p = Open();
        p.SetInt("a", 1);
        p.SetInt("b", 2);
        p.SetInt("c", 3);
        p.Save();
        p.DeleteKey("a");
        p.Save();
        // A fresh store must miss the key, which shows that the deletion reached the file and not
        // just the memory of p.
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));
        p.DeleteAll();
        p.Save();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void Torn_write_leaves_the_old_file_in_charge()
    {
        var p = Open();
        p.SetInt("Coins", 7);
        p.Save();
        // a crash while writing the next save: the temporary file is half written, the rename never happened
        File.WriteAllText(PrefsFile + ".tmp", "{\"i:Coins\": 99, \"s:MenuDa");

        var q = Open();
        Assert.Equal(7, q.GetInt("Coins"));
        // The leftover .tmp file is neither read nor reported; the next save replaces it and then
        // renames it away.
        Assert.Empty(_ctx.Log.Lines);
        q.SetInt("Coins", 8);
        q.Save();
        Assert.Equal(8, Open().GetInt("Coins"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Theory]
    [InlineData("{\"i:Coins\": 5, ")]           // cut off
    [InlineData("[1, 2, 3]")]                   // not an object
    public void Unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsFile, content);
        // With .broken-1 already taken, the store must pick the next free number and not overwrite
        // the older file. There is no .bak file here either, so nothing can stand in for the lost
        // values.
        File.WriteAllText(PrefsFile + ".broken-1", "an older broken file");

        var p = Open();
        Assert.Equal(0, p.Count);
        var aside = PrefsFile + ".broken-2";
        Assert.Equal(content, File.ReadAllText(aside));
        // A file that cannot be read as a whole is moved, not copied, which leaves the path free
        // for the next save.
        Assert.False(File.Exists(PrefsFile));
        var line = Assert.Single(_ctx.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(PrefsFile, line.Text);
        Assert.Contains(aside, line.Text);

        p.SetInt("Coins", 1);
        p.Save();
        Assert.Equal(1, Open().GetInt("Coins"));
    }

    /// <summary>
    /// Each row pairs a good Coins entry with one bad one. The int is above 2,147,483,647, 1e400 is
    /// beyond the range of a float, and 0xC3 needs a continuation byte after it, which 0x28 is not.
    /// </summary>
    public static TheoryData<string, byte[]> PartlyBroken => new()
    {
        { "wrong kind", Utf8("{\"i:Coins\": 5, \"i:Bad\": \"five\"}") },
        { "no kind", Utf8("{\"i:Coins\": 5, \"Bad\": 5}") },
        { "int overflow", Utf8("{\"i:Coins\": 5, \"i:Bad\": 99999999999}") },
        { "not a number", Utf8("{\"i:Coins\": 5, \"f:Bad\": \"NaN\"}") },
        { "float overflow", Utf8("{\"i:Coins\": 5, \"f:Bad\": 1e400}") },
        { "invalid UTF-8 in a text", [.. Utf8("{\"i:Coins\": 5, \"s:Bad\": \"a"), 0xC3, 0x28, .. Utf8("\"}")] },
    };

    [Theory]
    [MemberData(nameof(PartlyBroken))]
    public void A_broken_entry_costs_only_itself_and_the_file_is_copied_aside(string why, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);

        var p = Open();
        // Assert.True is used because it takes a message, so a failure names the row through why.
        Assert.True(5 == p.GetInt("Coins"), why);
        Assert.False(p.HasKey("Bad"), why);
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".broken-1"));
        // The log names the key as it stands in the file, so the prefix depends on the row, and
        // the row without a kind has none.
        Assert.True(_ctx.Log.Contains("\"i:Bad\"") || _ctx.Log.Contains("\"f:Bad\"") || _ctx.Log.Contains("\"s:Bad\"")
                    || _ctx.Log.Contains("\"Bad\""), why);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. Utf8("{\"i:Coins\": 6}")]);
        Assert.Equal(6, Open().GetInt("Coins"));
        Assert.Empty(_ctx.Log.Lines);
    }

    [Fact]
    public void The_previous_generation_is_kept_and_read_when_the_file_is_missing_or_broken()
    {
        var p = Open();
        p.SetInt("Coins", 1);
        p.Save();
        p.SetInt("Coins", 2);
        p.Save();
        // The second save keeps the first one's content as .bak, so the backup holds 1 while the
        // main file holds 2.
        Assert.Equal(1, new Prefs(PrefsFile + ".bak").GetInt("Coins"));

        File.Delete(PrefsFile);
        var fromBackup = Open();
        Assert.Equal(1, fromBackup.GetInt("Coins"));
        Assert.True(fromBackup.IsDirty); // the next save puts the file back
        Assert.True(fromBackup.Save());
        Assert.True(File.Exists(PrefsFile));

        // The save above wrote 1 to the main file again. Breaking that file must lead back to the
        // backup's 1, with the broken text set aside first.
        File.WriteAllText(PrefsFile, "{\"i:Coins\": ");
        Assert.Equal(1, Open().GetInt("Coins"));
        Assert.True(File.Exists(PrefsFile + ".broken-1"));
    }

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_kept_for_later()
    {
        Directory.CreateDirectory(PrefsFile); // a folder stands where the file should go
        var p = Open();
        p.SetInt("Coins", 3);
        Assert.False(p.Save());
        // A failed save leaves the store dirty, so the value is still waiting when the folder is
        // removed and Save is tried again.
        Assert.True(p.IsDirty);
        Assert.False(p.Save());
        // Said once, not at every try.
        Assert.Single(_ctx.Log.Lines, l => l.Text.Contains("could not be saved") && l.Level == LogLevel.Error);

        Directory.Delete(PrefsFile);
        Assert.True(p.Save());
        Assert.Equal(3, Open().GetInt("Coins"));
    }

    [Fact]
    public void PlayerPrefs_reaches_the_current_store()
    {
        // No store has been made current yet, and the static calls throw rather than hand back a
        // default that would hide the missing setup.
        Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("Coins"));
        Prefs.Current = Open();
        PlayerPrefs.SetInt("Coins", 4);
        PlayerPrefs.Save();
        Assert.Equal(4, Open().GetInt("Coins"));
        Assert.Equal(4, PlayerPrefs.GetInt("Coins"));
    }
}
