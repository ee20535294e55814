/*
 * Builds the notice panel and hands its canvas group, icon and labels to the MessageQueue
 * component, whose show coroutine fills and fades them.
 */
using System.Numerics;
using Driftwood.Engine;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Menus;

public sealed partial class MessageQueue
{
    /// <summary>The notice panel at the top centre of <paramref name="hud"/>: icon, text and the experience it brought.</summary>
    public static MessageQueue Build(RectTransform hud)
    {
        var panel = Rect("MessageQueue", hud.transform, TopCenter, TopCenter, new Vector2(0, -18), new Vector2(480, 60));
        Image(panel, Rounded(Color.White, 22), new Color(0.05f, 0.08f, 0.12f, 0.86f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // Hidden by alpha while the object stays active, so a queued notice can start its fade at
        // once.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;

        // The constructor installs a new empty queue and becomes the instance, so notices posted
        // earlier are dropped.
        var queue = panel.gameObject.AddComponent<MessageQueue>();
        queue.group = group;
        queue.icon = Image(At("Icon", panel.transform, 10, 8, 44, 44), null, Color.White);
        queue.icon.preserveAspect = true;
        queue.icon.enabled = false;
        // Spans 60 to 380, where the experience label starts; longer notices wrap instead of
        // running into it.
        var text = Label(At("Text", panel.transform, 60, 0, 320, 60), "", 20, TextAnchor.MiddleCenter, TextColor, bold: true);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        queue.label = text;
        queue.xp_label = Label(At("Xp", panel.transform, 380, 0, 88, 60), "", 18, TextAnchor.MiddleRight, Color.FromHex("#8fe3ff"), bold: true);
        return queue;
    }
}
