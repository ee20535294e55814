/*
 * Checks how the display language is chosen from the system language, kept, and applied to texts
 * and images, and how a selector hands a table language to Translator. The engine context in the
 * field is made current before each test body, because xUnit builds a new instance of the class
 * for each case. Tests set systemLanguage before the first use of LanguageManager, since a choice
 * once made is kept. Label tests set mLanguage directly, while the scene test goes from Ensure
 * through LoadScene to the components.
 */
using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Tests.Localisation;

public sealed class LanguageComponentTests
{
    private readonly EngineContext _ctx = EngineContext.CreateCurrent();

    /// <summary>
    /// Chinese is recognised by the leading "zh", whether "-" or "_" follows it and whatever
    /// region, script or encoding comes after. Other languages, and an empty name, give English:
    /// "ja-JP" does not get a third value.
    /// </summary>
    [Theory]
    [InlineData("zh", Language.Chinese)]
    [InlineData("zh-CN", Language.Chinese)]
    [InlineData("zh_TW.UTF-8", Language.Chinese)]
    [InlineData("zh-Hant-HK", Language.Chinese)]
    [InlineData("en-GB", Language.English)]
    [InlineData("ja-JP", Language.English)]
    [InlineData("", Language.English)]
    public void The_display_language_comes_from_the_system_language(string culture, Language expected)
    {
        _ctx.App.systemLanguage = culture;
        LanguageManager.Ensure();
        Assert.True(LanguageManager.isLoad);
        Assert.Equal(expected, LanguageManager.mLanguage);
    }

    [Fact]
    public void On_traditional_Chinese_the_display_is_Chinese_while_the_table_takes_English()
    {
        _ctx.App.systemLanguage = "zh-TW";
        // One system language gives two answers here: MULTI resolves "zh-TW" to En for the table,
        // while the display side accepts it as Chinese. Code that compares the two settings cannot
        // expect them to agree.
        Translator.Init(Languages.MULTI);
        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
        Assert.Equal(Languages.En, Translator.Langeage);
    }

    [Fact]
    public void The_first_manager_stays_across_scene_loads_and_a_second_one_goes()
    {
        // An empty builder is enough: the scene adds no objects, so the managers made below are
        // the ones under test.
        _ctx.Scenes.Register("A", (Scene _) => { });
        _ctx.Scenes.LoadScene("A");
        var first = new GameObject("LM1").AddComponent<LanguageManager>();
        var second = new GameObject("LM2").AddComponent<LanguageManager>();
        _ctx.Loop.Step(1 / 60f);
        _ctx.Scenes.LoadScene("A");

        // The first manager was made while A was the active scene and is still alive after A is
        // loaded again.
        Assert.True(first.gameObject.IsAlive);
        Assert.False(second.gameObject.IsAlive);
    }

    [Fact]
    public void The_language_is_chosen_once_and_kept()
    {
        _ctx.App.systemLanguage = "zh-CN";
        // No Ensure call comes before this read, so mLanguage must give the system's language by
        // itself. The later Ensure, under "en", must then leave it alone.
        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
        _ctx.App.systemLanguage = "en";
        LanguageManager.Ensure();
        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
    }

    [Theory]
    [InlineData("Tap*to walk", "Tap\nto walk")]
    [InlineData("Tap\\nto walk", "Tap\nto walk")]
    [InlineData("No break", "No break")]
    public void A_text_component_shows_its_text_with_its_line_breaks(string english, string shown)
    {
        LanguageManager.mLanguage = Language.English;
        var go = new GameObject("Label");
        var label = go.AddComponent<Text>();
        // The object is off while the texts are filled in, so that they are already set when
        // SetActive(true) brings the component to life.
        go.SetActive(false);
        var words = go.AddComponent<LanguageTextComponent>();
        words.ChineseText = "点击";
        words.EnglishText = english;
        go.SetActive(true);

        Assert.Equal(shown, label.text);
        // The change reaches the label at once, with no frame stepped in between.
        words.ChangLanguage(Language.Chinese);
        Assert.Equal("点击", label.text);
    }

    [Fact]
    public void The_replacement_list_changes_the_Chinese_text_before_it_is_shown()
    {
        LanguageManager.mLanguage = Language.Chinese;
        var go = new GameObject("Label");
        var label = go.AddComponent<Text>();
        go.SetActive(false);
        var words = go.AddComponent<LanguageTextComponent>();
        words.ChineseText = "开始";
        // The two arrays pair up by index: "开始" is entry 1 of TextArr, so entry 1 of TextArr2,
        // "开始游戏", is shown instead.
        words.TextArr = ["继续", "开始", "结束"];
        words.TextArr2 = ["A", "开始游戏", "C"];
        go.SetActive(true);

        Assert.Equal("开始游戏", label.text);
    }

    [Fact]
    public void Each_scene_load_applies_the_display_language_to_images_and_texts()
    {
        _ctx.App.systemLanguage = "zh";
        // The manager has to exist before the scene loads, because the load is what makes it apply
        // the language to the components built there.
        LanguageManager.Ensure();
        var cn = new Sprite("cn");
        var en = new Sprite("en");
        Text? label = null;
        Image? image = null;
        _ctx.Scenes.Register("Menu", (Scene _) =>
        {
            var t = new GameObject("Title");
            label = t.AddComponent<Text>();
            var words = t.AddComponent<LanguageTextComponent>();
            words.ChineseText = "开始";
            words.EnglishText = "Start";
            var i = new GameObject("Logo");
            image = i.AddComponent<Image>();
            var pictures = i.AddComponent<LanguageImageComponent>();
            pictures.ChineseSprite = cn;
            pictures.EnglishSprite = en;
        });

        _ctx.Scenes.LoadScene("Menu");

        Assert.Equal("开始", label!.text);
        Assert.Same(cn, image!.sprite);
        Assert.True(_ctx.Log.Contains("=======================Chinese"));
    }

    [Fact]
    public void The_selector_wraps_round_both_ends_and_confirms_its_entry()
    {
        _ctx.Resources.Register(LocalizationData.ResourcePath, Json.Serialize(new LocalizationData
        {
            data =
            {
                new() { lang = Languages.MULTI, values = ["Island"] },
                new() { lang = Languages.En, values = ["Island"] },
                new() { lang = Languages.Cn, values = ["岛屿"] },
            },
        }));
        // Selecting English before the selector is made decides which entry it shows after its
        // first frame.
        Translator.Init(Languages.En);
        var go = new GameObject("Selector");
        var selector = go.AddComponent<LanguageSelector>();
        selector.lang_label = new GameObject("Name").AddComponent<Text>();
        selector.lagn_info_array = LanguageSelector.TableLanguages();
        _ctx.Loop.Step(1 / 60f);
        Assert.Equal("English", selector.lang_label.text);

        // English is the first entry and Español the last, so a step of -1 wraps to the end and +1
        // wraps back.
        selector.SwitchLanguage(-1);
        Assert.Equal("Español", selector.lang_label.text);
        selector.SwitchLanguage(+1);
        Assert.Equal("English", selector.lang_label.text);
        selector.SetLanguage(Languages.Ru); // not offered: the entry shown stays
        Assert.Equal("English", selector.lang_label.text);

        selector.SetLanguage(Languages.Cn);
        // Confirm passes the shown entry on to Translator, so the key "Island" then gives the text
        // in the same row of the Cn column.
        selector.Confirm();
        Assert.Equal("岛屿", Translator.Translate("Island"));
    }
}
