/*
 * Checks the real localisation table for complete, aligned columns, and checks that Translator
 * gives the expected texts from it. The constructor points the current engine context at the
 * repository's assets and loads the table before each test. Some tests inspect that loaded copy
 * directly, while the others call Translator.Init, which finds the same data through the context.
 * Column 0 holds the keys, and a key's row number picks its text in the other columns.
 */
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Tests.Localisation;

/// <summary>The shipped table, read from the assets folder as the game reads it.</summary>
public sealed class LocalizationTableTests
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();
    private readonly LocalizationData _table;

    public LocalizationTableTests()
    {
        // The root must be set before LoadJson, and it also serves the later Translator.Init
        // calls.
        _ctx.Resources.AssetsRoot = AssetsFolder();
        _table = _ctx.Resources.LoadJson<LocalizationData>(LocalizationData.ResourcePath)
            ?? throw new InvalidOperationException("assets/Data/LocalizationData.json is missing");
    }

    private static string AssetsFolder() => RepoAssets.Folder;

    [Fact]
    public void Every_language_has_a_text_for_every_key_and_keys_are_unique()
    {
        Assert.Equal(Languages.MULTI, _table.data[0].lang);
        // Keys must be distinct because Translator takes the first row of a repeated key, which
        // would leave the later row out of reach.
        Assert.Equal(_table.KeysCount, _table.data[0].values.Distinct().Count());
        foreach (var column in _table.data)
        {
            // Columns are matched by row number alone, so one text too few or too many would leave
            // rows without a partner.
            Assert.True(column.values.Count == _table.KeysCount, $"{column.lang} has {column.values.Count} texts for {_table.KeysCount} keys");
            Assert.All(column.values, v => Assert.False(string.IsNullOrWhiteSpace(v), $"{column.lang} has an empty text"));
        }
        Assert.Equal(_table.LanguegesCount, _table.data.Select(c => c.lang).Distinct().Count());
    }

    [Fact]
    public void The_level_up_pattern_keeps_its_placeholder_in_every_language()
    {
        int row = _table.data[0].values.IndexOf("Level # reached");
        Assert.True(row >= 0);
        // The row found in the key column is used for all columns; a translation that dropped the
        // "#" would have no place left to fill in.
        Assert.All(_table.data, c => Assert.Contains("#", c.values[row]));
    }

    [Fact]
    public void Every_item_name_has_a_row_and_the_Chinese_column_matches_the_item()
    {
        var keys = _table.data[0].values;
        var chinese = _table.data.Single(c => c.lang == Languages.Cn).values;
        // RepoAssets accepts an assets folder only if it contains Items, so this directory exists
        // by the time it is listed.
        foreach (var file in Directory.GetFiles(Path.Combine(AssetsFolder(), "Items"), "ITEM*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            string name = doc.RootElement.GetProperty("io_name").GetString()!;
            string cn = doc.RootElement.GetProperty("io_name_CN").GetString()!;
            int row = keys.IndexOf(name);
            Assert.True(row >= 0, $"{Path.GetFileName(file)}: \"{name}\" has no row");
            // The Chinese name is held both in the item file and in the table, so a change to one
            // must be made in the other.
            Assert.Equal(cn, chinese[row]);
        }
    }

    [Fact]
    public void Started_the_way_an_island_starts_it_English_stays_English_and_Chinese_stays_Chinese()
    {
        // With Ru selected, English keys come back as they are, and a text that is already Chinese
        // passes through unchanged.
        Translator.Init(Languages.Ru);

        Assert.Equal("Inventory full", Translator.Translate("Inventory full"));
        Assert.Equal("Level Up: ", Translator.Translate("Level Up: "));
        Assert.Equal("背包已满", Translator.Translate("背包已满"));
    }

    [Theory]
    [InlineData(Languages.Cn, "Inventory full", "背包已满")]
    [InlineData(Languages.Fr, "Stone Axe", "Hache en pierre")]
    [InlineData(Languages.Ge, "I'm so hungry!", "Ich habe solchen Hunger!")]
    [InlineData(Languages.Jp, "Catched", "釣れました")]
    public void A_chosen_table_language_translates_the_games_texts(Languages lang, string key, string expected)
    {
        Translator.Init(lang);
        Assert.Equal(expected, Translator.Translate(key));
    }
}
