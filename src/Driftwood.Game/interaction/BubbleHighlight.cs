using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Interaction;

/// <summary>A slowly turning glow behind an element of the interface (the tutorial points at buttons with it).</summary>
public sealed class BubbleHighlight : Component
{
    public const string SpriteName = "BubbleLight";
    public const float BubbleScale = 1.25f;

    /// <summary>Degrees per second of turning.</summary>
    public float animation_speed = -0.03f;
    /// <summary>The glow object made by <see cref="Draw"/>.</summary>
    public Transform? bubble;
    /// <summary>Turn on real time, also while the game is paused.</summary>
    public bool unscaled_time;

    public void Draw()
    {
        var go = new GameObject("Bubble", transform);
        var rect = go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        image.sprite = Glow;
        var t = rect.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = new Vector3(BubbleScale);
        // First child: drawn behind everything else the element holds.
        t.SetAsFirstSibling();
        bubble = t;
    }

    /// <summary>Removes the glow and this component.</summary>
    public void Destroy()
    {
        RemoveBubble();
        GameObject.Destroy(this);
    }

    public override void Update()
    {
        if (!bubble.Alive()) return;
        float dt = unscaled_time ? Time.unscaledDeltaTime : Time.deltaTime;
        bubble!.Rotate(new Vector3(0f, 0f, animation_speed * dt));
    }

    public override void OnDestroy() => RemoveBubble();

    private void RemoveBubble()
    {
        if (bubble.Alive()) GameObject.Destroy(bubble!.gameObject);
        bubble = null;
    }

    // The shared sprite table's glow; the backend draws one itself when the game ships no picture of it.
    private static Sprite Glow
        => DefaultValues.Sprites.TryGetValue(SpriteName, out var sprite) ? sprite : Sprite.Procedural(SpriteName, 128);
}
