using System.Numerics;
using Driftwood.Engine;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Tutorial;

public sealed partial class TutorialMessage
{
    /// <summary>Width of the message panel; long lessons wrap onto a second line.</summary>
    public const float Width = 500f;
    /// <summary>Where the text starts beside an icon, and its margin at either end without one.</summary>
    public const float IconRoom = 74f, TextInset = 20f;

    /// <summary>
    /// The panel rests in a slot at the top centre, under the notices; a message pops in lower down, nearer the
    /// middle of the screen, and slides up into place.
    /// </summary>
    public static TutorialMessage Build(RectTransform canvas)
    {
        var slot = Rect("TutorialSlot", canvas.transform, TopCenter, TopCenter, new Vector2(0, -92), new Vector2(Width, 72));
        var show = Rect("ShowPosition", slot.transform, Center, Center, new Vector2(0, -180), Vector2.Zero);
        var panel = Rect("TutorialMessage", slot.transform, Center, Center, Vector2.Zero, new Vector2(Width, 72));
        Image(panel, Rounded(Color.White, 22), new Color(0.07f, 0.16f, 0.12f, 0.92f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;

        var message = panel.gameObject.AddComponent<TutorialMessage>();
        message.group = group;
        message.show_position = show;
        message.icon = Image(At("Icon", panel.transform, 12, 10, 52, 52), null, Color.White);
        message.icon.preserveAspect = true;
        message.icon.enabled = false;
        var text = Label(At("Text", panel.transform, IconRoom, 0, Width - IconRoom - TextInset, 72), "", 19, TextAnchor.MiddleLeft, TextColor, bold: true);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.label = text;
        message.Init();
        return message;
    }
}
