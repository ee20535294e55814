using System.Globalization;
using Driftwood.Engine;

namespace Driftwood.Game.Player;

/// <summary>
/// The head-up display: the level and its experience bar, the HP and food bars with their low warnings.
/// Experience is counted here against the level table; each level gained is announced through <see cref="OnLevelUp"/>.
/// </summary>
public sealed partial class PlayerFrame : Component
{
    public Text? level_label;
    public Image? xp_slider;
    public NiceFillBar? hp_slider;
    public NiceFillBar? food_slider;
    /// <summary>The mark beside the HP bar that pulses while HP is low.</summary>
    public Transform? add_hp;
    /// <summary>The mark beside the food bar that pulses while food is low.</summary>
    public Transform? add_food;
    /// <summary>Optional readout of the experience in the level ("150 / 300").</summary>
    public Text? xp_text;

    /// <summary>Experience needed in each level: element n-1 for level n.</summary>
    public int[] xp_to_lvl = Array.Empty<int>();
    public int lvl = 1;
    /// <summary>Experience counted in the current level.</summary>
    public int xp;
    /// <summary>The top level is reached; experience is no longer counted.</summary>
    public bool maxed;

    /// <summary>Raised with the new level's number, once per level gained.</summary>
    public event Action<int>? OnLevelUp;

    /// <summary>Level 1, then the whole experience the player owns, counted level by level.</summary>
    public void Init(int[] table, int summary_xp)
    {
        xp_to_lvl = table ?? Array.Empty<int>();
        lvl = 1;
        xp = 0;
        maxed = false;
        ShowLevel();
        ShowXp();
        AddXP(summary_xp);
    }

    /// <summary>Takes the level and the experience in it as they are.</summary>
    public void Init(int[] table, int lvl, int xp)
    {
        xp_to_lvl = table ?? Array.Empty<int>();
        this.lvl = lvl;
        this.xp = xp;
        maxed = false;
        if (lvl > xp_to_lvl.Length) { GoToTopLevel(); return; }
        ShowLevel();
        ShowXp();
    }

    /// <summary>The experience the current level needs (the last threshold once at the top).</summary>
    public int CurrentLvlXPTrashold
        => xp_to_lvl.Length == 0 ? 0 : xp_to_lvl[Math.Clamp(lvl - 1, 0, xp_to_lvl.Length - 1)];

    /// <summary>Counts experience; a negative amount lowers it within the level, never below 0, never the level.</summary>
    public void AddXP(int amount)
    {
        while (!maxed)
        {
            if (lvl - 1 >= xp_to_lvl.Length) { GoToTopLevel(); return; }
            int threshold = xp_to_lvl[lvl - 1];
            xp = Math.Clamp(xp + amount, 0, Math.Max(0, threshold));
            if (xp < threshold)
            {
                ShowXp();
                return;
            }
            OnLevelUp?.Invoke(lvl + 1);
            if (lvl + 1 > xp_to_lvl.Length)
            {
                lvl++;
                GoToTopLevel();
                return;
            }
            lvl++;
            ShowLevel();
            // The level's experience stays at its threshold; what is left of the amount is counted from there.
            amount -= xp;
        }
    }

    private void GoToTopLevel()
    {
        maxed = true;
        if (xp_slider is not null) xp_slider.fillAmount = 1f;
        ShowLevel();
        ShowXp();
    }

    private void ShowLevel()
    {
        if (level_label is not null) level_label.text = lvl.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowXp()
    {
        int threshold = CurrentLvlXPTrashold;
        if (!maxed && xp_slider is not null) xp_slider.fillAmount = threshold > 0 ? xp / (float)threshold : 0f;
        if (xp_text is not null)
            xp_text.text = maxed ? "MAX" : string.Create(CultureInfo.InvariantCulture, $"{xp} / {threshold}");
    }
}
