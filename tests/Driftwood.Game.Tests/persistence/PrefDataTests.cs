/*
 * Checks how PlayerPrefsSerializer puts records into a Prefs store and gets them back, using a
 * store in memory so that no disk is involved. The rule throughout is that a failed read or write
 * leaves the stored value as it was.
 */
using Driftwood.Engine;
using Driftwood.Game.Persistence;

namespace Driftwood.Game.Tests.Persistence;

public class PrefDataTests
{
    [Fact]
    public void A_record_stored_under_a_key_is_read_back_from_that_key()
    {
        var store = Prefs.InMemory();
        Assert.True(PlayerPrefsSerializer.SavePrefData(store, "Level1Data2", SavedRecords.PlayedV2()));

        Assert.Equal(PlayerPrefsSerializer.ToText(SavedRecords.PlayedV2()), store.GetString("Level1Data2"));
        var back = PlayerPrefsSerializer.LoadPrefData<LevelDataV2>(store, "Level1Data2");
        // Records are compared through their dumps, since the one read back is a different object.
        Assert.Equal(SavedRecords.Dump(SavedRecords.PlayedV2()), SavedRecords.Dump(back!));
    }

    /// <summary>
    /// Null means nothing was stored, while damage throws, so a caller can tell a new game from a
    /// broken save.
    /// </summary>
    [Fact]
    public void An_absent_key_gives_no_record()
        => Assert.Null(PlayerPrefsSerializer.LoadPrefData<LevelData>(Prefs.InMemory(), "Level1Data"));

    [Fact]
    public void An_unreadable_value_is_reported_with_its_key_and_left_in_the_store()
    {
        var store = Prefs.InMemory();
        // The exclamation mark is not a Base64 character, so this fails before any record is
        // decoded.
        store.SetString("MenuData", "garbage!");

        var e = Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.LoadPrefData<MenuData>(store, "MenuData"));

        Assert.Equal("MenuData", e.Key);
        Assert.Contains("MenuData", e.Message);
        Assert.Equal("garbage!", store.GetString("MenuData"));
    }

    [Fact]
    public void A_value_of_another_kind_under_the_key_is_unreadable()
    {
        var store = Prefs.InMemory();
        store.SetInt("Level1Data", 7);
        Assert.Throws<UnreadableRecordException>(() => PlayerPrefsSerializer.LoadPrefData<LevelData>(store, "Level1Data"));
    }

    [Fact]
    public void A_record_that_cannot_be_written_leaves_the_stored_value()
    {
        var store = Prefs.InMemory();
        PlayerPrefsSerializer.SavePrefData(store, "MenuData", new MenuData());

        // A plain string is not a saved record type. The refusal must come before the store is
        // touched, or the good record written above would be lost.
        Assert.Throws<ArgumentException>(() => PlayerPrefsSerializer.SavePrefData(store, "MenuData", "not a record"));

        Assert.NotNull(PlayerPrefsSerializer.LoadPrefData<MenuData>(store, "MenuData"));
    }
}
