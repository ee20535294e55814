/*
 * Marks one object for the player by adding a highlight component to it, and takes that component
 * off again. Highlight keeps the component it added in effect, which is what UnHighlight later
 * removes, so the two calls belong in pairs.
 */
using Driftwood.Engine;
using Driftwood.Game.Interaction;

namespace Driftwood.Game.Tutorial;

/// <summary>One thing the tutorial points at: a glowing bubble behind an interface element, or a green outline on a world object.</summary>
public sealed class ObjectHighlight
{
    public static readonly Color OutlineColor = new(0f, 1f, 0f, 1f);

    public GameObject? object_to_highlight;
    public bool is_2d;
    private Component? effect;

    public ObjectHighlight() { }

    public ObjectHighlight(GameObject target, bool is2d)
    {
        object_to_highlight = target;
        is_2d = is2d;
    }

    public Component? Effect => effect;

    public void Highlight()
    {
        if (!object_to_highlight.Alive()) return;
        if (is_2d)
        {
            var bubble = object_to_highlight!.AddComponent<BubbleHighlight>();
            bubble.unscaled_time = false;
            bubble.animation_speed = 50f;
            bubble.Draw();
            effect = bubble;
        }
        else
        {
            var outline = object_to_highlight!.AddComponent<HighlightScript>();
            outline.my_color = OutlineColor;
            outline.anti_speed = 200f;
            outline.min_value = 8f;
            outline.max_value = 11f;
            outline.Draw();
            effect = outline;
        }
    }

    public void UnHighlight()
    {
        // A bubble is taken down through its own Destroy method, an outline through the engine's.
        // The Alive checks cover an effect that was already destroyed elsewhere, as the craft and
        // backpack handlers do with bubbles.
        if (effect is BubbleHighlight bubble && bubble.Alive()) bubble.Destroy();
        else if (effect.Alive()) GameObject.Destroy(effect!);
        effect = null;
    }
}
