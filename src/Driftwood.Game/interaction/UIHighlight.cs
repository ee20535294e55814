using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Interaction;

/// <summary>Makes the outline of an interface element breathe between two distances.</summary>
public sealed class UIHighlight : Component
{
    public float animation_speed = 5f;
    public bool animate = true;
    /// <summary>Smallest outline distance.</summary>
    public float min_delta = 1f;
    /// <summary>Largest outline distance.</summary>
    public float max_delta = 5f;

    private Color color = new(0f, 0f, 0f, 0f);
    private Outline? outline;
    private Vector2 tmp_vect;

    /// <summary>The outline's colour; the outline takes it at once when it is already there.</summary>
    public Color EffectColor
    {
        get => color;
        set
        {
            color = value;
            if (outline.Alive()) outline!.effectColor = value;
        }
    }

    /// <summary>The outline effect made by <see cref="Draw"/>, if any.</summary>
    public Outline? Effect => outline.Alive() ? outline : null;

    public void Draw()
    {
        outline = gameObject.AddComponent<Outline>();
        outline.effectColor = color;
        tmp_vect = new Vector2(min_delta, min_delta);
        outline.effectDistance = tmp_vect;
    }

    public override void Update()
    {
        if (!animate || !outline.Alive()) return;
        float d = HighlightScript.PingPong(Time.time * animation_speed, max_delta - min_delta) + min_delta;
        tmp_vect = new Vector2(d, d);
        outline!.effectDistance = tmp_vect;
    }

    public override void OnDestroy()
    {
        if (outline.Alive()) GameObject.Destroy(outline);
        outline = null;
    }
}
