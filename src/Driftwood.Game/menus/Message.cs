using Driftwood.Engine;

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

    public Message(string text) { this.text = text ?? ""; }
    public Message(string text, Sprite? icon) : this(text) { this.icon = icon; }
    public Message(string text, int xp) : this(text) { this.xp = xp; }
    public Message(string text, Sprite? icon, int xp) : this(text, icon) { this.xp = xp; }
    public Message(string text, Sprite? icon, float time) : this(text, icon) { this.time = time; }
    public Message(string text, Sprite? icon, int xp, float time) : this(text, icon, xp) { this.time = time; }
    public Message(string text, float time) : this(text) { this.time = time; }

    public override string ToString() => xp != 0 ? $"{text} (+{xp} XP)" : text;
}
