/*
 * Build assembles the policy window and wires its close button to hide. It leaves the window
 * switched off until the host's text arrives and OnText shows it.
 */
using System.Numerics;
using Driftwood.Engine;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

public sealed partial class QPPDetails
{
    /// <summary>The policy window over the consent view: a scrolling text and a close button.</summary>
    public static QPPDetails Build(RectTransform canvas)
    {
        var holder = Fill("PolicyDetails", canvas.transform);
        var details = holder.gameObject.AddComponent<QPPDetails>();
        var view = Rect("View", holder.transform, Center, Center, Vector2.Zero, new Vector2(760, 600));
        var (window, _) = WindowFrame(view.transform, "Window", "隐私政策", "Privacy policy", 760, 600, details.hide);
        window.anchorMin = window.anchorMax = new Vector2(0.5f, 0.5f);
        var content = ScrollBody(window, 56, 16);
        var text = Label(At("Text", content.transform, 8, 0, 716, 1400), "", 17, TextAnchor.UpperLeft, TextColor, outline: false);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The content is as tall as the text label, 1400, which sets how far the view can scroll.
        content.sizeDelta = new Vector2(0, 1400);
        details.contetText = text;
        // Relies on ScrollBody placing the content directly under the object that carries the
        // ScrollRect.
        details.scrollView = content.transform.parent!.GetComponent<ScrollRect>();
        details.View = view.gameObject;
        // Only the view is switched off; the holder with the component stays active.
        view.gameObject.SetActive(false);
        return details;
    }
}
