using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Menus;

/// <summary>
/// The screen shown while an island or cave loads: a bar and a percentage that follow the real load, and a tip
/// that changes every <see cref="tip_time"/> seconds. It runs on real time, so a paused game does not stop it.
/// </summary>
public sealed partial class LoadingScreen : Component
{
    public const string TipsPath = "Data/Tips";

    public float fade_time = 1f;
    public float tip_time = 6f;
    public Image fill_bar = null!;
    public Text tip_label = null!;
    public Text percent_label = null!;
    public string[] tips = Array.Empty<string>();
    public string[] tips_CN = Array.Empty<string>();
    public AsyncOperation? loading;
    public CanvasGroup? group;
    public float cur_fade_time;
    public float cur_tip_time;

    /// <summary>Fades in over <see cref="fade_time"/> and follows <paramref name="operation"/>.</summary>
    public void Show(AsyncOperation operation)
    {
        loading = operation;
        group = GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = 0f;
        cur_fade_time = 0f;
        cur_tip_time = 0f;
        NextTip();
        fill_bar.fillAmount = operation.progress;
        gameObject.SetActive(true);
    }

    /// <summary>As <see cref="Show"/>, but already fully shown; the tip keeps its time.</summary>
    public void ShowInstant(AsyncOperation operation)
    {
        loading = operation;
        group = GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = 1f;
        cur_fade_time = fade_time;
        NextTip();
        fill_bar.fillAmount = operation.progress;
        gameObject.SetActive(true);
    }

    /// <summary>Fully shown with a tip and nothing to follow.</summary>
    public void ShowNoProgress()
    {
        group = GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = 1f;
        NextTip();
        gameObject.SetActive(true);
    }

    public override void Update()
    {
        if (loading is null) return;
        float dt = Context.Time.unscaledDeltaTime;
        if (cur_fade_time < fade_time)
        {
            cur_fade_time += dt;
            if (group is not null) group.alpha = Math.Clamp(cur_fade_time / fade_time, 0f, 1f);
        }
        float progress = loading.progress;
        fill_bar.fillAmount = progress;
        percent_label.text = PercentText(progress);
        cur_tip_time += dt;
        if (cur_tip_time > tip_time)
        {
            cur_tip_time = 0f;
            NextTip();
        }
    }

    /// <summary>The percentage as a whole number, halves to the even neighbour: an eighth reads "12 %".</summary>
    public static string PercentText(float progress)
        => ((int)Math.Round(progress * 100.0, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>A tip drawn from the list of the display language, each list by its own length.</summary>
    public void NextTip()
    {
        var list = LanguageManager.IsChinese ? tips_CN : tips;
        if (list.Length == 0) return;
        tip_label.text = Translator.Translate(list[Context.Random.Range(0, list.Length)]);
    }
}

/// <summary>The tips of assets/Data/Tips.json, in English and Chinese.</summary>
public sealed class TipsData
{
    public string[] tips { get; init; } = Array.Empty<string>();
    public string[] tips_CN { get; init; } = Array.Empty<string>();
}
