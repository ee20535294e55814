/*
 * Checks the wording of notices about gained items and kills in English and Chinese, and how
 * repeated gains merge in the queue. The constructor loads the real item catalogue, from which the
 * factory methods take names and icons. The language is static and is set by each test before a
 * message is made, because the factories build their text at once.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Tests.Items;

namespace Driftwood.Game.Tests.Menus;

/// <summary>Notices that name what the player gained, in both languages, over the shipped catalogue.</summary>
public sealed class NoticeTextTests
{
    public NoticeTextTests() => ItemFixture.RealCatalogue();

    public static TheoryData<bool, string, int, int, string> Texts => new()
    {
        // Chinese?, kind of notice, item, count, text
        { false, "added", ItemIds.Log, 1, "Log added" },
        { false, "added", ItemIds.Stone, 3, "Stone ×3 added" },
        { true, "added", ItemIds.Log, 1, "已添加 原木" },
        { true, "added", ItemIds.Stone, 3, "已添加 石头 ×3" },
        { false, "caught", ItemIds.Stone, 1, "Catched Stone" },
        { true, "caught", ItemIds.Stone, 1, "捉到 石头" },
        { false, "crafted", ItemIds.Torch, 1, "Crafted Torch" },
        { true, "crafted", ItemIds.Torch, 1, "已制作 火把" },
    };

    [Theory, MemberData(nameof(Texts))]
    public void A_notice_of_gain_names_the_item_and_counts_more_than_one(bool chinese, string kind, int id, int count, string text)
    {
        LanguageManager.mLanguage = chinese ? Language.Chinese : Language.English;
        // Any kind other than the first two falls through to crafted, so a misspelt kind in the
        // data would be tested as a crafted notice.
        var message = kind switch
        {
            "added" => Message.Added(id, count),
            "caught" => Message.Caught(id),
            _ => Message.Crafted(id, null, 5),
        };
        Assert.Equal(text, message.text);
        Assert.Equal(id, message.item_id);
        // Crafted is handed a null icon above, so its icon is not compared with the catalogue's.
        if (kind != "crafted") Assert.Same(IOCollection.GetInfo(id).icon, message.icon);
    }

    [Theory]
    [InlineData(false, "Wolf killed")]
    [InlineData(true, "已消灭 狼")]
    public void A_kill_notice_names_the_creature(bool chinese, string text)
    {
        LanguageManager.mLanguage = chinese ? Language.Chinese : Language.English;
        Assert.Equal(text, Message.Killed(chinese ? "狼" : "Wolf", null, 10).text);
    }

    [Fact]
    public void Things_picked_up_one_by_one_add_up_in_the_notice_still_waiting_but_not_in_the_one_on_show()
    {
        LanguageManager.mLanguage = Language.English;
        var panel = new GameObject("MessageQueue").AddComponent<MessageQueue>();
        panel.label = new GameObject("Text", panel.transform).AddComponent<Text>();

        // The first stick goes straight on show and keeps its text. The second waits, and the
        // third joins it as ×2 even though another notice was queued in between. The stone is a
        // different item and gets its own entry, so five additions leave four notices.
        MessageQueue.Add(Message.Added(ItemIds.Stick));
        MessageQueue.Add(Message.Added(ItemIds.Stick));
        MessageQueue.Add(new Message("Inventory full"));
        MessageQueue.Add(Message.Added(ItemIds.Stick));
        MessageQueue.Add(Message.Added(ItemIds.Stone));

        Assert.Equal(new[] { "Stick added", "Stick ×2 added", "Inventory full", "Stone added" }, MessageQueue.queue.Select(m => m.text));
        Assert.Equal("Stick added", panel.label.text);
    }
}
