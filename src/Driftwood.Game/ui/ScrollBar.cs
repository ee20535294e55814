using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.UI;

/// <summary>
/// The thin bar beside a scrolling list. It shows only while the list is longer than its window; the thumb is as
/// long as the share of the list in view and sits where the view is, and dragging it scrolls that list alone.
/// </summary>
public sealed class ScrollBar : Component
{
    public const float Width = 6f;
    public const float MinThumb = 24f;

    public ScrollRect scroll = null!;
    public RectTransform track = null!;
    public RectTransform thumb = null!;

    /// <summary>Whether the list is longer than its window, so the bar is up.</summary>
    public bool Shown => thumb.gameObject.activeSelf;

    /// <summary>The bar for <paramref name="scroll"/>, in the margin of <paramref name="window"/> beside the list's view.</summary>
    public static ScrollBar Build(RectTransform window, ScrollRect scroll, float top, float bottom)
    {
        var track = RectTransform.Create("ScrollBar", window.transform);
        track.anchorMin = new Vector2(1, 0);
        track.anchorMax = Vector2.One;
        track.offsetMin = new Vector2(-10, bottom);
        track.offsetMax = new Vector2(-10 + Width, -top);
        HudKit.Image(track, HudKit.Rounded(Color.White, 3), HudKit.TrackColor);

        var thumb = RectTransform.Create("Thumb", track.transform);
        thumb.anchorMin = new Vector2(0, 1);
        thumb.anchorMax = Vector2.One;
        thumb.pivot = new Vector2(0.5f, 1);
        thumb.sizeDelta = new Vector2(0, MinThumb);
        HudKit.Image(thumb, HudKit.Rounded(Color.White, 3), HudKit.CaptionColor, raycast: true);

        var bar = track.gameObject.AddComponent<ScrollBar>();
        bar.scroll = scroll;
        bar.track = track;
        bar.thumb = thumb;
        thumb.gameObject.AddComponent<ScrollThumb>().bar = bar;
        return bar;
    }

    /// <summary>How far the list can move: its length past the view, 0 when it fits.</summary>
    private float Travel(out float view, out float length)
    {
        view = scroll.rectTransform.rect.height;
        length = scroll.content?.rect.height ?? 0f;
        return MathF.Max(0f, length - view);
    }

    public override void LateUpdate()
    {
        float travel = Travel(out float view, out float length);
        bool show = travel > 0.5f && view > 0f;
        // the bar's object carries this component, so only its picture is switched
        SetShown(show);
        if (!show) return;
        float trackHeight = track.rect.height;
        float size = Math.Clamp(trackHeight * view / length, MinThumb, trackHeight);
        float at = Math.Clamp(scroll.content!.anchoredPosition.Y / travel, 0f, 1f);
        thumb.sizeDelta = new Vector2(0, size);
        thumb.anchoredPosition = new Vector2(0, -at * (trackHeight - size));
    }

    private void SetShown(bool show)
    {
        if (track.GetComponent<Image>() is { } image) image.enabled = show;
        if (thumb.gameObject.activeSelf != show) thumb.gameObject.SetActive(show);
    }

    /// <summary>Moves the list by a drag of the thumb of <paramref name="screenDy"/> pixels (down is positive).</summary>
    internal void DragBy(float screenDy)
    {
        if (scroll.content is not { } content) return;
        float travel = Travel(out _, out _);
        float k = track.screenScale.Y;
        float free = track.rect.height - thumb.rect.height;
        if (travel <= 0f || k == 0f || free <= 0f) return;
        float y = content.anchoredPosition.Y + screenDy / k * travel / free;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(y, 0f, travel));
    }
}

/// <summary>The thumb's drag, handed to its bar.</summary>
public sealed class ScrollThumb : Component, IBeginDragHandler, IDragHandler
{
    public ScrollBar bar = null!;
    private Vector2 _last;

    public void OnBeginDrag(PointerEventData eventData) => _last = eventData.position;

    public void OnDrag(PointerEventData eventData)
    {
        bar.DragBy(eventData.position.Y - _last.Y);
        _last = eventData.position;
    }
}
