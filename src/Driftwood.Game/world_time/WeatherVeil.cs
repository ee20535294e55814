using Driftwood.Engine;
using Driftwood.Game.UI;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// What the weather lays over the screen: the spell's veil (storm dark, sand-storm dust), eased in and out, and
/// the lightning's flash — or, with "reduce flashing", a gentle dimming in its place.
/// </summary>
public sealed class WeatherVeil : Component
{
    private static readonly ContextLocal<WeatherVeil?> instanceLocal = new();
    public static WeatherVeil? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    public static readonly Color FlashColor = new(0.92f, 0.95f, 1f);
    public static readonly Color DimColor = new(0.02f, 0.03f, 0.08f);
    /// <summary>The most the screen brightens at a flash's peak (or darkens, with reduced flashing).</summary>
    public const float FlashStrength = 0.22f;
    public const float DimStrength = 0.16f;

    public Image? veil;
    public Image? flash;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Eases the veil to <paramref name="tint"/> over <paramref name="seconds"/> of game time.</summary>
    public void Show(Color tint, float seconds)
    {
        if (veil is null) return;
        veil.DOKill();
        var from = veil.color;
        // A clear veil keeps its colour while it fades, so it never greys on the way out.
        var to = tint.a <= 0f ? from.WithAlpha(0f) : tint;
        if (from.a <= 0f) veil.color = to.WithAlpha(0f);
        DOTween.To(() => veil.color, c => veil.color = c, to, MathF.Max(0.01f, seconds)).SetTarget(veil);
    }

    /// <summary>The flash at <paramref name="strength"/> (0 none, 1 the peak).</summary>
    public void Flash(float strength)
    {
        if (flash is null) return;
        strength = Mathf.Clamp01(strength);
        flash.color = WeatherPrefs.ReduceFlashing
            ? DimColor.WithAlpha(strength * DimStrength)
            : FlashColor.WithAlpha(strength * FlashStrength);
    }

    public static WeatherVeil Build()
    {
        var canvas = HudKit.Canvas("WeatherVeil", SortingOrders.Weather);
        var veil = canvas.gameObject.AddComponent<WeatherVeil>();
        veil.veil = HudKit.Image(HudKit.Fill("Veil", canvas.transform), null, Color.Clear);
        veil.flash = HudKit.Image(HudKit.Fill("Flash", canvas.transform), null, Color.Clear);
        return veil;
    }
}

/// <summary>The player's choice to soften the lightning, kept in the preference store under <see cref="Key"/>.</summary>
public static class WeatherPrefs
{
    public const string Key = "ReduceFlashing";

    public static bool ReduceFlashing
    {
        get => Prefs.Current?.GetInt(Key) == 1;
        set
        {
            if (Prefs.Current is not { } store) return;
            store.SetInt(Key, value ? 1 : 0);
            store.Save();
        }
    }
}
