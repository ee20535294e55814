using Driftwood.Engine;

namespace Driftwood.Game.Interaction;

/// <summary>A sprite in the world that works as a button: it greys while pressed and tells who listens of presses and clicks.</summary>
public sealed class WorldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public static readonly Color PressedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public string hint = "";
    public int index;
    /// <summary>Recolour on press.</summary>
    public bool Animate = true;

    private SpriteRenderer? sr;
    private bool locked;

    public event Action<WorldButton>? OnDown;
    public event Action<WorldButton>? OnUp;
    public event Action<WorldButton>? OnUpWhenLocked;
    public event Action<WorldButton>? OnDownWhenLocked;

    public bool Locked => locked;

    public override void Awake() => sr = GetComponent<SpriteRenderer>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Animate && !locked) Paint(PressedColor);
        if (locked) OnDownWhenLocked?.Invoke(this);
        else OnDown?.Invoke(this);
    }

    /// <summary>A release anywhere after a press.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (Animate && !locked) Paint(Color.White);
    }

    /// <summary>A release over the button after pressing it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Animate && !locked) Paint(Color.White);
        if (locked) OnUpWhenLocked?.Invoke(this);
        else OnUp?.Invoke(this);
    }

    public void Lock()
    {
        Paint(PressedColor);
        locked = true;
    }

    public void Unlock()
    {
        Paint(Color.White);
        locked = false;
    }

    private void Paint(Color color)
    {
        if (sr is not null) sr.color = color;
    }
}
