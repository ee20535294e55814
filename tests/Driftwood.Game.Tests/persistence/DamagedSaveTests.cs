/*
 * Ruins a stored save, or blocks the disk, and checks that the game still starts and that the
 * stored text is not lost. Played runs a short session and quits to obtain a good Level9Data2
 * value; the theory passes that text through one of the Damage functions, writes it back and
 * reopens the fixture on the same data folder. Store builds a new Prefs over the same file at each
 * call, so edits made through it must be saved before the game is reopened.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Support;
using Driftwood.Game.World;

namespace Driftwood.Game.Tests.Persistence;

/// <summary>A damaged save or a disk that refuses never stops the game and never loses what was there.</summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// Health 61 and a log in the backpack make this session differ from a fresh one, so a later
    /// reset can be told from a restore. Quit has to come before the read, because it writes the
    /// value returned here. The caller disposes the returned fixture.
    /// </summary>
    private static GameFixture Played(out string savedValue)
    {
        var game = GameFixture.Start(island => island.Objects.Add(new PlacedObject
            { Id = ItemIds.WoodenChest, X = TestIsland.Centre.X + 6, Z = TestIsland.Centre.Y, Loot = [ItemIds.Stone] }));
        game.Player.hp.SetCurrentValue(61);
        game.Player.backpack.Add(new IORef(ItemIds.Log));
        game.Ctx.App.Quit();
        savedValue = Store(game).GetString("Level9Data2");
        return game;
    }

    private static Prefs Store(GameFixture game) => new(Path.Combine(game.DataDir, Content.PrefsFileName));

    // A flipped byte may land in a number and still read; a cut never does.
    public static TheoryData<string, Func<string, string>, bool> Damage => new()
    {
        { "not Base64", _ => "this is not a saved island!", true },
        { "cut after a few bytes", v => v[..8], true },
        { "cut in the middle", v => v[..(v.Length / 2 / 4 * 4)], true },
        { "cut before the end", v => v[..(v.Length - 8)], true },
        { "a flipped byte", v => Flip(v, 40), false },
        { "a flipped byte late", v => Flip(v, v.Length / 4 * 3 - 30), false },
    };

    /// <summary>
    /// Changes one byte of the decoded data and encodes it again, so the text stays valid Base64
    /// and the damage sits inside the record. An index past the end falls on the last byte. The
    /// late case lands about 30 bytes before the end: 400 characters give 400 / 4 * 3 - 30 = 270 of
    /// some 300 bytes.
    /// </summary>
    private static string Flip(string base64, int at)
    {
        var bytes = Convert.FromBase64String(base64);
        bytes[Math.Min(at, bytes.Length - 1)] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Cases marked unreadable must be set aside. The cuts keep a multiple of four characters, so
    /// they still decode as Base64 and the record itself is what breaks off: 404 characters cut in
    /// the middle give 404 / 2 / 4 * 4 = 200.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_kept_aside_and_the_island_starts_as_first_found(string what, Func<string, string> damage, bool unreadable)
    {
        using var first = Played(out var good);
        var prefs = Store(first);
        var broken = damage(good);
        prefs.SetString("Level9Data2", broken);
        prefs.Save();

        using var again = first.Reopen();
        var kept = Store(again);
        // The damage may still decode (a flipped byte in a float); what matters is that nothing escapes and nothing is lost.
        if (kept.HasKey("Level9Data2.broken-1"))
        {
            Assert.Equal(broken, kept.GetString("Level9Data2.broken-1"));
            // Only Level9Data2 was damaged, yet its partner Level9Data is set aside with it.
            Assert.True(kept.HasKey("Level9Data.broken-1"), what);
            // 200 is the health of a new player; 61 here would mean part of the old save had been
            // applied.
            Assert.Equal(200f, again.Player.hp.CurrentValue);
            Assert.Empty(again.Player.backpack.GetContainer());
            Assert.True(again.Ctx.Log.Contains("Level9Data2", LogLevel.Warning), what);
            Assert.Contains(MessageQueue.queue, m => m.text.Contains("kept aside"));
        }
        else Assert.False(unreadable, $"{what} was taken as a good record");
        Assert.NotNull(again.Main);
    }

    [Fact]
    public void A_disk_that_refuses_is_said_once_and_the_next_save_writes_everything()
    {
        using var game = GameFixture.Start();
        var blocker = Path.Combine(game.DataDir, Content.PrefsFileName + ".tmp");
        Directory.CreateDirectory(blocker); // the temporary file cannot be made
        game.Player.backpack.Add(new IORef(ItemIds.Flint));

        StaticData.Save();
        StaticData.Save();
        Assert.Single(MessageQueue.queue, m => m.text.Contains("cannot be saved"));
        Assert.False(File.Exists(Path.Combine(game.DataDir, Content.PrefsFileName)));

        Directory.Delete(blocker);
        // The flint was added before the two failed saves, so finding it now shows that a failed
        // save does not count as done.
        StaticData.Save();
        var saved = PlayerPrefsSerializer.LoadPrefData<LevelDataV2>(Store(game), "Level9Data2")!;
        Assert.Equal([new IORef(ItemIds.Flint)], saved.player_loot);
    }
}
