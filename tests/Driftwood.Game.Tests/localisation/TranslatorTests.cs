/*
 * Checks how Translator loads a table, selects a language and turns a key into text. Most tests
 * register a small table with UseTable, which must come before Init because Init does the reading.
 * Translate then finds the key's row in the first column and takes the same row of the column in
 * force, or gives the key back if there is no row or the cell is empty. The last tests cover a
 * missing and an unreadable table, where texts also come back as written.
 */
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Tests.Localisation;

public sealed class TranslatorTests
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    // Keys first, then English, Chinese and French; no Russian column.
    private static LocalizationData SmallTable() => new()
    {
        data =
        {
            Column(Languages.MULTI, "Level Up: ", "Inventory full", "Level Up: "),
            Column(Languages.En, "Level Up: ", "Inventory full", "twice"),
            Column(Languages.Cn, "等级提升：", "背包已满", "两次"),
            Column(Languages.Fr, "Niveau supérieur : ", "", "deux fois"),
        },
    };

    private static LocalizationData.LocalizationLanguage Column(Languages lang, params string[] values)
        => new() { lang = lang, values = values.ToList() };

    /// <summary>
    /// The table goes through JSON under the path Init reads, so these tests cover the parsing as
    /// well as the lookup.
    /// </summary>
    private void UseTable(LocalizationData table) => _ctx.Resources.Register(LocalizationData.ResourcePath, Json.Serialize(table));

    [Theory]
    [InlineData(Languages.Cn, "Level Up: ", "等级提升：")]
    [InlineData(Languages.Fr, "Level Up: ", "Niveau supérieur : ")]
    [InlineData(Languages.Cn, "Not a key", "Not a key")]
    [InlineData(Languages.Cn, "level up: ", "level up: ")] // keys match exactly
    [InlineData(Languages.Fr, "Inventory full", "Inventory full")] // an empty cell falls back to the key
    [InlineData(Languages.Ru, "Level Up: ", "Level Up: ")] // not in the table: position 1, English, stays
    public void Translate_gives_the_row_of_the_selected_language_or_the_text_itself(Languages lang, string key, string expected)
    {
        UseTable(SmallTable());
        Translator.Init(lang);

        Assert.True(Translator.Loaded);
        // Langeage reports the language asked for even when the table has no such column, as in
        // the Ru case, so it does not tell which column is in force.
        Assert.Equal(lang, Translator.Langeage);
        Assert.Equal(expected, Translator.Translate(key));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_row()
    {
        UseTable(SmallTable());
        Translator.Init(Languages.Cn);
        // Rows 0 and 2 share this key. Row 0 gives "等级提升：", while letting the later row win would
        // give "两次".
        Assert.Equal("等级提升：", Translator.Translate("Level Up: "));
    }

    [Fact]
    public void A_language_the_table_lacks_keeps_the_previous_one_in_force()
    {
        UseTable(SmallTable());
        Translator.Init(Languages.Fr);
        // The table has no Ko column, so the French column chosen by the first Init goes on
        // supplying the texts.
        Translator.Init(Languages.Ko);
        Assert.Equal("Niveau supérieur : ", Translator.Translate("Level Up: "));
    }

    [Fact]
    public void Switching_the_language_translates_anew_and_reloads_the_active_scene()
    {
        UseTable(SmallTable());
        int builds = 0;
        _ctx.Scenes.Register("Menu", (Scene _) => builds++);
        _ctx.Scenes.LoadScene("Menu");
        Translator.Init(Languages.En);
        // Fetching the English answer before the switch means that one wrongly kept from then
        // would show up in the check below.
        Assert.Equal("Inventory full", Translator.Translate("Inventory full"));

        Translator.SwitchLanguage(Languages.Cn);

        Assert.Equal("背包已满", Translator.Translate("Inventory full"));
        // The first build comes from LoadScene and the second from the reload that SwitchLanguage
        // causes.
        Assert.Equal(2, builds);
    }

    /// <summary>
    /// Only the bare "zh" gives Cn; with a region it gives En. The other supported languages match
    /// with a region too, as "fr-FR" and "es-MX" do, and an unknown or empty name gives En.
    /// </summary>
    [Theory]
    [InlineData("zh", Languages.Cn)]
    [InlineData("zh-CN", Languages.En)]
    [InlineData("zh-TW", Languages.En)]
    [InlineData("fr-FR", Languages.Fr)]
    [InlineData("de", Languages.Ge)]
    [InlineData("ja-JP", Languages.Jp)]
    [InlineData("ru-RU", Languages.Ru)]
    [InlineData("es-MX", Languages.Sp)]
    [InlineData("pt-BR", Languages.En)]
    [InlineData("", Languages.En)]
    public void Multi_takes_the_system_language(string culture, Languages expected)
    {
        UseTable(SmallTable());
        _ctx.App.systemLanguage = culture;
        Translator.Init(Languages.MULTI);
        Assert.Equal(expected, Translator.Langeage);
    }

    [Fact]
    public void Without_a_table_texts_are_shown_as_written_and_the_gap_is_logged()
    {
        // The random part makes sure the folder does not exist, so Init finds neither a registered
        // table nor a file.
        _ctx.Resources.AssetsRoot = Path.Combine(Path.GetTempPath(), "driftwood-no-assets-" + Guid.NewGuid());
        Translator.Init(Languages.Cn);

        // Loaded is true even without a table: it says that Init has run, not that there are
        // translations.
        Assert.True(Translator.Loaded);
        Assert.Equal("Inventory full", Translator.Translate("Inventory full"));
        Assert.True(_ctx.Log.Contains("no localisation table", LogLevel.Warning));
    }

    [Fact]
    public void A_broken_table_is_reported_and_texts_are_shown_as_written()
    {
        // This is well-formed JSON, and what fails is the language name "Xx". The failure must end
        // in the log as an error and not escape from Init; a missing table is only a warning.
        _ctx.Resources.Register(LocalizationData.ResourcePath, "{ \"data\": [ { \"lang\": \"Xx\" } ] }");
        Translator.Init(Languages.Cn);

        Assert.Equal("Inventory full", Translator.Translate("Inventory full"));
        Assert.True(_ctx.Log.Contains("localisation table not read", LogLevel.Error));
    }
}
