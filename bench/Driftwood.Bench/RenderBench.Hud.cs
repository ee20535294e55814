/*
 * Builds a made-up head-up display from the engine's UI components and moves parts of it, giving a
 * benchmark a realistic load of images, text, fills and clipping. Build hangs everything under one
 * canvas through Add, with Bar and Label as shorthands over it, and keeps references to the three
 * parts that Animate changes. An instance must therefore come from Build before Animate is called.
 * Texts and starting values are fixed; only the meshes for the icons come from the caller.
 */
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Bench;

/// <summary>A head-up display like the game's: stat bars, a clock, item slots with icons, a scrolling log, a glow.</summary>
internal sealed class BenchHud
{
    private RectTransform _glow = null!;
    private Image _hp = null!, _clock = null!;

    public static BenchHud Build(IReadOnlyList<Mesh> looks)
    {
        var hud = new BenchHud();
        var canvasGo = new GameObject("HUD");
        canvasGo.AddComponent<Canvas>();
        // The offsets and sizes below are laid out for a 1280 x 720 screen.
        canvasGo.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        var root = canvasGo.GetComponent<RectTransform>()!;
        var rounded = Sprite.Procedural("rounded");

        // Anchors from zero to one with no extra size make it cover the whole canvas.
        var vignette = Add<Image>(root, "Vignette", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        vignette.sprite = Sprite.Procedural("vignette", 256);
        vignette.color = Color.White.WithAlpha(0.55f);
        vignette.raycastTarget = false;

        // stats, top left
        var panel = Add<Image>(root, "Stats", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(330, 112), pivot: new Vector2(0, 1));
        panel.sprite = rounded;
        panel.color = new Color(0.1f, 0.12f, 0.16f, 0.72f);
        panel.gameObject.AddComponent<Outline>().effectColor = new Color(1, 1, 1, 0.25f);
        Label(panel.rectTransform, "生命 HP  150 / 150", 22, new Vector2(16, -12), Color.White, bold: true);
        // Kept because Animate drives this bar; the hunger bar below isn't stored and stays at
        // 0.88.
        hud._hp = Bar(panel.rectTransform, new Vector2(16, -44), new Color(0.86f, 0.26f, 0.22f), 0.72f);
        Label(panel.rectTransform, "饥饿 Hunger  88%", 18, new Vector2(16, -66), new Color(1f, 0.93f, 0.8f));
        Bar(panel.rectTransform, new Vector2(16, -92), new Color(0.93f, 0.66f, 0.2f), 0.88f);

        // the clock, top right: a radial fill over a ring
        var ring = Add<Image>(root, "ClockRing", Vector2.One, Vector2.One, new Vector2(-70, -70), new Vector2(96, 96));
        ring.sprite = Sprite.Procedural("ring", 128);
        ring.color = new Color(1, 1, 1, 0.8f);
        // Same anchor and offset as the ring, so the two are concentric: 70 inside 96 leaves a
        // margin of 13 all round.
        hud._clock = Add<Image>(root, "Clock", Vector2.One, Vector2.One, new Vector2(-70, -70), new Vector2(70, 70));
        hud._clock.sprite = Sprite.Procedural("circle", 128);
        hud._clock.color = new Color(1f, 0.85f, 0.35f, 0.9f);
        hud._clock.type = Image.Type.Filled;
        hud._clock.fillMethod = Image.FillMethod.Radial360;
        hud._clock.fillOrigin = (int)Image.Origin360.Top;
        // Hung from the ring's top centre: 104 down is 8 units below the ring, which is 96 high.
        Label(ring.rectTransform, "08:30", 20, new Vector2(0, -104), Color.White, TextAnchor.UpperCenter, width: 96);

        // a glowing button under the clock
        hud._glow = Add<Image>(root, "Glow", Vector2.One, Vector2.One, new Vector2(-70, -190), new Vector2(150, 150)).rectTransform;
        hud._glow.GetComponent<Image>()!.sprite = Sprite.Procedural("BubbleLight", 128);
        // Shares the glow's anchor and offset, so it stays in the middle while the glow turns
        // about its own centre.
        var button = Add<Image>(root, "Craft", Vector2.One, Vector2.One, new Vector2(-70, -190), new Vector2(110, 44));
        button.sprite = rounded;
        button.color = new Color(0.25f, 0.55f, 0.3f);
        Label(button.rectTransform, "制作 Craft", 20, Vector2.Zero, Color.White, TextAnchor.MiddleCenter, width: 110, height: 44);

        // item slots along the bottom
        for (int i = 0; i < 6; i++)
        {
            // Offsets run -225, -135, -45, 45, 135, 225, which centres the row; slots 80 wide at a
            // step of 90 leave gaps of 10.
            var slot = Add<Image>(root, "Slot" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-225 + i * 90, 60), new Vector2(80, 80));
            slot.sprite = rounded;
            slot.color = new Color(0.95f, 0.92f, 0.85f, 0.9f);
            // One more slot than there are meshes gets an icon, and the modulo wraps to the first
            // mesh: three meshes fill slots 0 to 3 with 0, 1, 2, 0 and leave two empty. Five or
            // more fill all six. The list must not be empty, as the modulo divides by its count.
            if (i < looks.Count + 1)
            {
                var icon = Add<Image>(slot.rectTransform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
                icon.sprite = Sprite.FromModel("icon" + i, looks[i % looks.Count], 64);
            }
        }

        // a scrolling log, clipped to its window, faded by a group
        var log = Add<Image>(root, "Log", new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 20), new Vector2(360, 150), pivot: Vector2.Zero);
        log.sprite = rounded;
        log.color = new Color(0.1f, 0.12f, 0.16f, 0.6f);
        log.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var view = RectTransform.Create("Viewport", log.transform).Stretch(8);
        var content = RectTransform.Create("Content", view.transform);
        // Pinned to the viewport's top edge and as wide as it, so the height is 400 and a positive
        // y offset scrolls the text up.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(0, 400);
        content.anchoredPosition = new Vector2(0, 60); // scrolled: the first lines are cut at the top
        var scroll = log.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view; scroll.content = content; scroll.horizontal = false;
        // Chinese and Latin text share the lines, so both scripts have to be drawn.
        string[] lines = { "你砍倒了一棵树。 You felled a tree.", "获得 木头 x3 — Wood x3", "背包已满 Inventory full",
                           "天色渐暗…… Night is falling…", "经验 +25 XP", "一只狼出现了！ A wolf appears!", "观看完整视频才能获得奖励!" };
        for (int i = 0; i < lines.Length; i++)
            Label(content, lines[i], 18, new Vector2(6, -6 - i * 26), new Color(0.95f, 0.95f, 0.92f), width: 340);
        return hud;
    }

    /// <summary>
    /// Motion depends on the frame number alone, at 60 to the second, and not on a clock, so a
    /// given frame has the same pose at any speed. At frame 60 the glow is turned 20 degrees, the
    /// clock is about 0.74 full and the health bar about 0.79.
    /// </summary>
    public void Animate(int frame)
    {
        float t = frame / 60f;
        _glow.transform.localRotation = Mathf.Euler(0, 0, t * 20f);
        _clock.fillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.5f);
        // Swings between 0.3 and 0.9, so the bar is never quite empty or full.
        _hp.fillAmount = 0.6f + 0.3f * MathF.Sin(t * 0.7f);
    }

    /// <summary>
    /// Returns the coloured fill, not its dark backing, so the caller can change fillAmount. The
    /// fill stretches over the backing and takes its size from it.
    /// </summary>
    private static Image Bar(RectTransform parent, Vector2 at, Color color, float fill)
    {
        var back = Add<Image>(parent, "BarBack", new Vector2(0, 1), new Vector2(0, 1), at, new Vector2(298, 14), pivot: new Vector2(0, 1));
        back.color = new Color(0, 0, 0, 0.45f);
        var bar = Add<Image>(back.rectTransform, "Bar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bar.color = color;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = fill;
        return bar;
    }

    private static void Label(RectTransform parent, string text, int size, Vector2 at, Color color,
        TextAnchor align = TextAnchor.UpperLeft, float width = 300, float height = 30, bool bold = false)
    {
        var t = Add<Text>(parent, "Text", new Vector2(0, 1), new Vector2(0, 1), at, new Vector2(width, height), pivot: new Vector2(0, 1));
        if (align is TextAnchor.MiddleCenter or TextAnchor.UpperCenter)
        {
            var rt = t.rectTransform;
            // Centred labels trade the top-left anchor for the parent's centre or top centre, so
            // at is measured from there. Other alignments keep the top-left corner.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, align == TextAnchor.MiddleCenter ? 0.5f : 1f);
            rt.pivot = new Vector2(0.5f, align == TextAnchor.MiddleCenter ? 0.5f : 1f);
            // Written again after the anchors and pivot changed, so the offset applies to the new
            // anchor.
            rt.anchoredPosition = at;
        }
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        t.raycastTarget = false;
    }

    /// <summary>
    /// Makes a named child, lays out its rectangle and then adds the component, which it returns.
    /// Where both anchors coincide, size is the real size; where they span the parent, it is added
    /// to that span, so zero fills the parent. Without a pivot the centre is used.
    /// </summary>
    private static T Add<T>(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        Vector2? pivot = null) where T : Component, new()
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt.gameObject.AddComponent<T>();
    }
}
