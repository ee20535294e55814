/*
 * Draws the notice held in Current. RefreshView runs on every path through Update, builds the
 * canvas the first time, then sets text and opacity from Current and _shownFor.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.UI;

namespace Driftwood.Game.Host;

// A host notice is a dark pill in the lower middle of the screen, above the game and its windows.
public sealed partial class HostNotices
{
    private Text? _label;
    private CanvasGroup? _group;

    private void RefreshView()
    {
        if (_label is null) Build();
        // Fades over a quarter second at both ends: with SecondsEach at 2.5, 0.1 s and 2.4 s both
        // give 0.1 / 0.25 = 0.4. Below 0.5 s in total, full opacity is not reached.
        _group!.alpha = Current is null ? 0f : Mathf.Clamp01(MathF.Min(_shownFor, SecondsEach - _shownFor) / 0.25f);
        _label!.text = Current ?? "";
    }

    private void Build()
    {
        var canvas = HudKit.Canvas("HostNoticeCanvas", SortingOrders.HostNotices);
        canvas.transform.SetParent(transform, false);
        var pill = HudKit.Rect("Notice", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(640, 52));
        _group = pill.gameObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
        HudKit.Image(pill, HudKit.Rounded(Color.White, 26), new Color(0.05f, 0.07f, 0.1f, 0.85f));
        _label = HudKit.Label(HudKit.Fill("Text", pill.transform, 8), "", 22, TextAnchor.MiddleCenter, HudKit.TextColor);
    }
}
