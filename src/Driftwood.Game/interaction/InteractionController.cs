using System.Collections;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Interaction;

/// <summary>
/// The row of round action buttons that pops up beside a tapped thing, and the thing's card. The row stands
/// above the thing's picture on the screen (or below it, or beside it, where there is room) and never over it.
/// </summary>
public sealed partial class InteractionController : Component
{
    /// <summary>Width the row gives each button.</summary>
    public const float ButtonWidth = 80f;
    /// <summary>Seconds the row takes to pop up, and to shrink away.</summary>
    public const float AnimationTime = 0.3f;

    public Camera player_camera = null!;
    /// <summary>The camera of the user interface; none for a screen overlay.</summary>
    public Camera? UI_camera;
    public IOCard card = null!;
    /// <summary>The row holding the buttons; its horizontal layout's spacing is read.</summary>
    public RectTransform buttons_parent = null!;
    /// <summary>The action buttons, used in this order; at most this many actions show at once.</summary>
    public RotateInterractionButton[] buttons = Array.Empty<RotateInterractionButton>();

    private Routine? crt_show_buttons;
    private bool shown;

    /// <summary>Buttons or card are up.</summary>
    public bool Shown => shown;

    public void Init()
    {
        foreach (var button in buttons) button.Init(UI_camera, player_camera);
    }

    /// <summary>One button per option beside <paramref name="click_obj"/>; a tap runs the option, then the row shrinks.</summary>
    public void Show(AdvancedOption[] options, Transform click_obj)
    {
        if (shown) Hide();
        int n = options.Length;
        if (n > buttons.Length)
        {
            Debug.LogWarning($"{n} actions for {click_obj.gameObject.name}, but only {buttons.Length} buttons; the rest are left out");
            n = buttons.Length;
        }
        for (int i = 0; i < n; i++)
        {
            var button = buttons[i];
            button.icon.sprite = options[i].Icon;
            button.action = options[i].MethodName;
            // The action is read now, when the button is made.
            var action = options[i].Method;
            var click = button.ButtonScript.onClick;
            click.RemoveAllListeners();
            click.AddListener(() =>
            {
                action();
                HideButtons();
            });
        }
        crt_show_buttons = StartCoroutine(crt_ShowButtons(n, click_obj));
        shown = true;
    }

    public void ShowCard(Sprite? icon, string name)
    {
        _cardTarget = null;
        card.Set(icon, name);
        card.Show();
        shown = true;
    }

    public void ShowCard(IDamagable damagable, Sprite? icon, string name)
    {
        // a made-up record (the fishing bar) stands nowhere in the world
        _cardTarget = damagable is Component { gameObject: not null } c ? c.transform : null;
        card.Set(damagable, icon, name);
        card.Show();
        shown = true;
    }

    /// <summary>The row shrinks away; the card stays, and so does <see cref="Shown"/>.</summary>
    public void HideButtons()
    {
        StopAllCoroutines();
        StartCoroutine(crt_HideButtons());
    }

    /// <summary>Card and buttons go at once.</summary>
    public void Hide()
    {
        StopAllCoroutines();
        card.Hide();
        shown = false;
        _rowTarget = _cardTarget = null;
        foreach (var button in buttons) button.Hide();
    }

    private IEnumerator crt_ShowButtons(int n, Transform o)
    {
        for (int i = 0; i < n; i++) buttons[i].Show(o);

        var spacing = buttons_parent.GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0f;
        buttons_parent.sizeDelta = new Vector2(ButtonWidth * n + spacing, buttons_parent.sizeDelta.Y);
        _rowTarget = o;
        GatherParts(o);
        PlaceRow(o, chooseSide: true);

        var row = buttons_parent.transform;
        row.localScale = Vector3.Zero;
        float elapsed = 0f;
        while (elapsed < AnimationTime)
        {
            elapsed += Time.deltaTime;
            float s = elapsed / AnimationTime;
            row.localScale = new Vector3(s, s, 0f);
            yield return null;
        }
        row.localScale = Vector3.One;
    }

    // Always from full size, whatever the row's scale is at the moment.
    private IEnumerator crt_HideButtons()
    {
        var row = buttons_parent.transform;
        float remaining = AnimationTime;
        while (remaining > 0f)
        {
            remaining -= Time.deltaTime;
            float s = MathF.Max(remaining, 0f) / AnimationTime;
            row.localScale = new Vector3(s, s, row.localScale.Z);
            yield return null;
        }
        row.localScale = Vector3.Zero;
    }

    /// <summary>Where a world point is on the screen, 0..1 on both axes from the bottom left.</summary>
    public Vector2 ViewportPoint(Vector3 world)
    {
        var p = player_camera.WorldToScreenPoint(world);
        var size = player_camera.ScreenSize;
        return new Vector2(p.X / MathF.Max(size.X, 1f), 1f - p.Y / MathF.Max(size.Y, 1f));
    }
}
