using Driftwood.Engine;

namespace Driftwood.Game.WorldTime;

/// <summary>
/// What the weather lays over the world: the spell's veil (storm dark, sand-storm dust), eased in and out, and
/// the lightning's flash — or, with "reduce flashing", a gentle dimming in its place. Both go to the renderer as
/// one veil over the world's picture (under the interface), which it mixes into the world's own shading.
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

    private Color _veil = Color.Clear, _flash = Color.Clear;

    /// <summary>The spell's veil as it stands now (its alpha how much of it covers the world).</summary>
    public Color veil
    {
        get => _veil;
        private set { _veil = value; Apply(); }
    }

    /// <summary>The lightning's flash (or dimming) as it stands now.</summary>
    public Color flash
    {
        get => _flash;
        private set { _flash = value; Apply(); }
    }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        Context.Render.worldVeil = Color.Clear;
    }

    private void Apply() => Context.Render.worldVeil = RenderSettings.Layered(_veil, _flash);

    /// <summary>Eases the veil to <paramref name="tint"/> over <paramref name="seconds"/> of game time.</summary>
    public void Show(Color tint, float seconds)
    {
        this.DOKill();
        var from = veil;
        // A clear veil keeps its colour while it fades, so it never greys on the way out.
        var to = tint.a <= 0f ? from.WithAlpha(0f) : tint;
        if (from.a <= 0f) veil = to.WithAlpha(0f);
        DOTween.To(() => veil, c => veil = c, to, MathF.Max(0.01f, seconds)).SetTarget(this);
    }

    /// <summary>The flash at <paramref name="strength"/> (0 none, 1 the peak).</summary>
    public void Flash(float strength)
    {
        strength = Mathf.Clamp01(strength);
        flash = WeatherPrefs.ReduceFlashing
            ? DimColor.WithAlpha(strength * DimStrength)
            : FlashColor.WithAlpha(strength * FlashStrength);
    }

    public static WeatherVeil Build() => new GameObject("WeatherVeil").AddComponent<WeatherVeil>();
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
