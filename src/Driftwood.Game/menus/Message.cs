using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Menus;

/// <summary>A short notice for the message queue: a text, maybe an icon and an experience figure, and how long it stays.</summary>
public sealed class Message
{
    public const float DefaultTime = 2.5f;

    /// <summary>The notice; translated when it is shown.</summary>
    public string text;
    public Sprite? icon;
    /// <summary>Experience shown beside the text; 0 shows none.</summary>
    public int xp;
    /// <summary>Seconds the notice stays fully visible.</summary>
    public float time = DefaultTime;
    /// <summary>The item a notice of gain names (0 for any other notice), and how many of it came.</summary>
    public int item_id;
    public int count = 1;

    // Set on a notice of gain: how its text reads for another count, so equal gains waiting in the queue add up.
    private Func<int, string>? _recount;

    public Message(string text) { this.text = text ?? ""; }
    public Message(string text, Sprite? icon) : this(text) { this.icon = icon; }
    public Message(string text, int xp) : this(text) { this.xp = xp; }
    public Message(string text, Sprite? icon, int xp) : this(text, icon) { this.xp = xp; }
    public Message(string text, Sprite? icon, float time) : this(text, icon) { this.time = time; }
    public Message(string text, Sprite? icon, int xp, float time) : this(text, icon, xp) { this.time = time; }
    public Message(string text, float time) : this(text) { this.time = time; }

    /// <summary>
    /// <paramref name="count"/> of item <paramref name="itemId"/> went into the backpack: "Log added", "Stone ×3 added"
    /// ("已添加 木头"), with the item's icon. Picked up one by one, the ones still waiting to be shown add up.
    /// </summary>
    public static Message Added(int itemId, int count = 1)
    {
        Func<int, string> text = n => Naming("已添加", "added", ItemText.Name(itemId), n, nameFirst: true);
        return new Message(text(count), IconOf(itemId), DefaultTime) { item_id = itemId, count = count, _recount = text };
    }

    /// <summary>A fish on the line: "Catched Raw Fish" ("捉到 生鱼").</summary>
    public static Message Caught(int itemId)
        => new(Naming("捉到", "Catched", ItemText.Name(itemId), 1, nameFirst: false), IconOf(itemId), DefaultTime) { item_id = itemId };

    /// <summary>What a craft made, and the experience it gave: "Crafted Torch" ("已制作 火把").</summary>
    public static Message Crafted(int itemId, Sprite? icon, int xp)
        => new(Naming("已制作", "Crafted", ItemText.Name(itemId), 1, nameFirst: false), icon, xp) { item_id = itemId };

    /// <summary>A creature the player killed: "Wolf killed" ("已消灭 狼").</summary>
    public static Message Killed(string name, Sprite? icon, int xp)
        => new(Naming("已消灭", " killed", name, 1, nameFirst: true), icon, xp, DefaultTime);

    /// <summary>
    /// A notice's own word (looked up in the text table) around the thing's name: Chinese puts the word first,
    /// English as the word has it. A count above one follows the name as "×3".
    /// </summary>
    public static string Naming(string chinese, string english, string name, int count, bool nameFirst)
    {
        string word = Translator.Translate(LanguageManager.Pick(chinese, english));
        string thing = count > 1 ? $"{name} ×{count}" : name;
        if (thing.Length == 0) return word.Trim();
        if (LanguageManager.IsChinese) return $"{word.Trim()} {thing}";
        return nameFirst ? $"{thing} {word.Trim()}" : $"{word.Trim()} {thing}";
    }

    /// <summary>Adds <paramref name="other"/> to this notice when both tell of the same item coming the same way.</summary>
    internal bool TryAbsorb(Message other)
    {
        // only notices of things added carry a recount, so two that do tell of the same kind of gain
        if (_recount is null || other._recount is null || other.item_id != item_id) return false;
        count += other.count;
        text = _recount(count);
        return true;
    }

    private static Sprite? IconOf(int id) => IOCollection.Contains(id) ? IOCollection.GetInfo(id).icon : null;

    public override string ToString() => xp != 0 ? $"{text} (+{xp} XP)" : text;
}
