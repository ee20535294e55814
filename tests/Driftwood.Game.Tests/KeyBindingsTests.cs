/*
 * Drives the static KeyBindings table through Rebind, Swap, ResetToDefaults and Decode, and
 * compares the keys each action ends up with. xUnit makes a new instance per test, so each one
 * starts with its own engine context and empty in-memory preferences, and thus from the default
 * keys. Two rules are checked again and again: no key belongs to two actions, and Esc stays with
 * CloseWindow. Changes reach the preferences at once, so tests read the stored text straight after
 * a rebind or swap.
 */
using Driftwood.Engine;

namespace Driftwood.Game.Tests;

/// <summary>The player's key table: rebinding, conflicts, swaps, the reset and the stored form.</summary>
public sealed class KeyBindingsTests
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the context is current by the
    /// time the preferences are set.
    /// </summary>
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    public KeyBindingsTests() => Prefs.Current = Prefs.InMemory();

    private static KeyCode[] Keys(GameAction action) => KeyBindings.KeysOf(action).ToArray();

    /// <summary>
    /// A new key takes the first place and the action's other keys stay behind it: W, Up becomes Z,
    /// Up. A key held by another action is refused, also when it is only that action's second key,
    /// and the owner is named. Reserved keys are refused with no owner given.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Act, KeyCode.Q, RebindOutcome.Bound, null, new[] { KeyCode.Q })]
    [InlineData(GameAction.WalkForward, KeyCode.Z, RebindOutcome.Bound, null, new[] { KeyCode.Z, KeyCode.Up })]   // the arrow stays
    [InlineData(GameAction.WalkForward, KeyCode.Up, RebindOutcome.Bound, null, new[] { KeyCode.Up, KeyCode.W })]  // its own key to the front
    [InlineData(GameAction.Act, KeyCode.W, RebindOutcome.Conflict, GameAction.WalkForward, new[] { KeyCode.Space })]
    [InlineData(GameAction.Act, KeyCode.Up, RebindOutcome.Conflict, GameAction.WalkForward, new[] { KeyCode.Space })]
    [InlineData(GameAction.Act, KeyCode.Escape, RebindOutcome.Reserved, null, new[] { KeyCode.Space })]
    [InlineData(GameAction.Craft, KeyCode.F11, RebindOutcome.Reserved, null, new[] { KeyCode.C })]
    [InlineData(GameAction.CloseWindow, KeyCode.Q, RebindOutcome.Bound, null, new[] { KeyCode.Q, KeyCode.Escape })]  // Esc always closes
    public void A_key_pressed_for_an_action_is_bound_refused_or_named_as_a_conflict(GameAction action, KeyCode key,
        RebindOutcome outcome, GameAction? other, KeyCode[] after)
    {
        Assert.Equal((outcome, other), KeyBindings.Rebind(action, key));
        Assert.Equal(after, Keys(action));
        // a refused key leaves the whole table as it was, so no key ever does two things
        var all = KeyBindings.Actions.SelectMany(Keys).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_swap_trades_the_two_keys_and_the_game_reads_the_new_ones()
    {
        var input = new InputState();
        KeyBindings.Swap(GameAction.Act, KeyCode.W);
        Assert.Equal(new[] { KeyCode.W }, Keys(GameAction.Act));
        // Space takes the place W had, at the front; the second key, Up, is not part of the trade.
        Assert.Equal(new[] { KeyCode.Space, KeyCode.Up }, Keys(GameAction.WalkForward));

        input.SetKey(KeyCode.W, true);
        // The same W that used to walk now acts, and walking no longer answers to it. Hint shows
        // an action's first key.
        Assert.True(KeyBindings.Pressed(input, GameAction.Act));
        Assert.False(KeyBindings.Held(input, GameAction.WalkForward));
        Assert.Equal("W", KeyBindings.Hint(GameAction.Act));
        Assert.Equal("Space", KeyBindings.Hint(GameAction.WalkForward));
    }

    [Fact]
    public void Esc_is_never_handed_on_by_a_swap()
    {
        // The close action's first key is Esc: taking B from the backpack gives the backpack nothing back.
        KeyBindings.Swap(GameAction.CloseWindow, KeyCode.B);
        // B goes in front and Esc stays behind it, so the window can still be closed with Esc. The
        // backpack only loses B and keeps its other two keys.
        Assert.Equal(new[] { KeyCode.B, KeyCode.Escape }, Keys(GameAction.CloseWindow));
        Assert.Equal(new[] { KeyCode.Tab, KeyCode.I }, Keys(GameAction.Backpack));
        Assert.Equal(GameAction.CloseWindow, KeyBindings.ActionOf(KeyCode.Escape));
    }

    [Fact]
    public void The_reset_brings_back_every_default_and_stores_it()
    {
        KeyBindings.Rebind(GameAction.Craft, KeyCode.K);
        KeyBindings.Swap(GameAction.Act, KeyCode.W);
        int changes = 0;
        // Subscribed after the two edits, so the count covers the reset alone: one notification
        // for the whole table, not one per action.
        KeyBindings.Changed += () => changes++;
        KeyBindings.ResetToDefaults();

        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.DefaultKeysOf(a), KeyBindings.KeysOf(a)));
        Assert.Equal(1, changes);
        // The defaults are written out as a full table, so the stored text equals a fresh
        // encoding.
        Assert.Equal(KeyBindings.Encode(), Prefs.Current!.GetString(KeyBindings.PrefsKey));
    }

    [Fact]
    public void The_stored_text_names_actions_and_keys_and_reads_back_the_same_table()
    {
        KeyBindings.Rebind(GameAction.Map, KeyCode.N);
        KeyBindings.Swap(GameAction.Act, KeyCode.W);
        var text = Prefs.Current!.GetString(KeyBindings.PrefsKey);
        // These fragments pin the stored form: a numeric version, and names in place of enum
        // numbers. Renaming an action or key would make already stored tables lose that entry.
        Assert.Contains("\"version\":1", text);
        Assert.Contains("\"Act\":[\"W\"]", text);

        var read = KeyBindings.Decode(text);
        Assert.All(KeyBindings.Actions, a => Assert.Equal(Keys(a), read[a]));
    }

    /// <summary>
    /// A text that is not JSON, or whose version is not the number 1, is dropped whole and the
    /// defaults apply. Within a valid text only the bad entries go: of "Q", "Banana", "5" and 7
    /// just Q is left, as a number in quotes is no key name either. An action that is named but
    /// ends with no usable key stays empty and does not fall back to its default, as with Act given
    /// only Escape.
    /// </summary>
    public static TheoryData<string, string, GameAction, KeyCode[]> StoredTexts => new()
    {
        { "not JSON", "{oops", GameAction.Act, [KeyCode.Space] },
        { "a later form", """{"version":2,"actions":{"Act":["Q"]}}""", GameAction.Act, [KeyCode.Space] },
        { "no version", """{"actions":{"Act":["Q"]}}""", GameAction.Act, [KeyCode.Space] },
        { "a version that is text", """{"version":"1","actions":{"Act":["Q"]}}""", GameAction.Act, [KeyCode.Space] },
        { "names that mean nothing are dropped", """{"version":1,"actions":{"Act":["Q","Banana","5",7],"Fly":["F"]}}""", GameAction.Act, [KeyCode.Q] },
        { "an action not named keeps its defaults", """{"version":1,"actions":{"Act":["Q"]}}""", GameAction.Craft, [KeyCode.C] },
        { "an action not named loses a key the player moved", """{"version":1,"actions":{"Act":["C"]}}""", GameAction.Craft, [] },
        { "a key two actions claim stays with the first", """{"version":1,"actions":{"Act":["Q"],"Craft":["Q","K"]}}""", GameAction.Craft, [KeyCode.K] },
        { "Esc cannot be given away", """{"version":1,"actions":{"Act":["Escape"]}}""", GameAction.Act, [] },
        { "Esc comes back to closing", """{"version":1,"actions":{"CloseWindow":["Q"]}}""", GameAction.CloseWindow, [KeyCode.Q, KeyCode.Escape] },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_stored_table_is_read_as_far_as_it_makes_sense(string what, string text, GameAction action, KeyCode[] expected)
    {
        var read = KeyBindings.Decode(text, _ctx.Log);
        // The case's description is the failure message, as a bare sequence comparison would not
        // say which text was misread.
        Assert.True(expected.SequenceEqual(read[action]), what);
        var all = read.Values.SelectMany(k => k).ToList();
        // Holds for damaged texts too: whatever was stored, the table read from it gives no key to
        // two actions.
        Assert.Equal(all.Count, all.Distinct().Count());
    }
}
