using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Inventory;

/// <summary>
/// One recipe in the crafting window: the product's icon and name and one small icon per component. It is
/// bright and pressable only while the backpack holds every component; missing components are dimmed.
/// </summary>
public sealed class CraftCard : Component, ILanguageListener
{
    public const float DimAlpha = 0.3f;

    public Image? icon;
    public Text? name_label;
    /// <summary>Width of one component icon.</summary>
    public float component_width = 28f;
    /// <summary>The strip of component icons; its spacing counts in its width.</summary>
    public HorizontalLayoutGroup? component_parent;
    /// <summary>One per component position, each with its own opacity group.</summary>
    public Image[] component_icons = Array.Empty<Image>();

    private CraftRecipe? recipe;
    private Container? _backpack;
    private bool enable_to_craft;
    private CanvasGroup? canvas_group;
    private Button? self_button;

    public event Action<CraftCard>? OnClick;

    public CraftRecipe? Recipe => recipe;
    public bool EnableToCraft => enable_to_craft;

    private CanvasGroup Group => canvas_group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    private Button? SelfButton => self_button ??= GetComponent<Button>();

    /// <summary>Shows a recipe: product icon and name, and the component icons in order.</summary>
    public void Set(CraftRecipe r)
    {
        recipe = r;
        var product = IOCollection.GetInfo(r.result_item_id);
        if (icon is not null) icon.sprite = product.icon;
        if (name_label is not null) name_label.text = ItemText.Name(r.result_item_id);

        foreach (var c in component_icons) c.gameObject.SetActive(false);
        int n = r.components_id.Length;
        if (component_parent is not null)
        {
            var strip = component_parent.rectTransform;
            float width = component_width * n + component_parent.spacing * (n - 1);
            strip.sizeDelta = strip.sizeDelta with { X = width };
        }
        for (int i = 0; i < n && i < component_icons.Length; i++)
        {
            component_icons[i].gameObject.SetActive(true);
            component_icons[i].sprite = IOCollection.GetInfo(r.components_id[i]).icon;
        }
    }

    /// <summary>The product is named again in the new language.</summary>
    public void LanguageChanged(Language language)
    {
        if (recipe is not null && name_label is not null) name_label.text = ItemText.Name(recipe.result_item_id);
    }

    /// <summary>Checks the components against the backpack; the card and each missing component dim.</summary>
    public void Validate(Container backpack)
    {
        _backpack = backpack;
        if (recipe is null) return;
        var found = Availability(recipe.components_id, backpack.GetContainer());
        enable_to_craft = Array.TrueForAll(found, f => f);
        if (SelfButton is { } button) button.interactable = enable_to_craft;
        Group.alpha = enable_to_craft ? 1f : DimAlpha;
        for (int i = 0; i < component_icons.Length && i < found.Length; i++)
            IconGroup(component_icons[i]).alpha = found[i] ? 1f : DimAlpha;
    }

    /// <summary>
    /// One flag per component position: whether the backpack has that unit. Runs of equal neighbouring ids
    /// form a group; within a group the first positions, as many as the backpack holds, are available.
    /// </summary>
    public static bool[] Availability(int[] components, IReadOnlyList<IORef> held)
    {
        var flags = new bool[components.Length];
        int start = 0;
        while (start < components.Length)
        {
            int id = components[start], end = start;
            while (end < components.Length && components[end] == id) end++;
            int have = 0;
            foreach (var ior in held) if (ior.id == id) have++;
            for (int j = start; j < end; j++) flags[j] = j - start < have;
            start = end;
        }
        return flags;
    }

    /// <summary>"Stone  1/2": the component at <paramref name="index"/>, how many the backpack has and how many the recipe needs.</summary>
    public string? ComponentText(int index)
    {
        if (recipe is null || index < 0 || index >= recipe.components_id.Length) return null;
        int id = recipe.components_id[index];
        int need = recipe.components_id.Count(c => c == id);
        int have = _backpack?.GetContainer().Count(r => r.id == id) ?? 0;
        return $"{ItemText.Name(id)}  {Math.Min(have, need)}/{need}";
    }

    /// <summary>Wired to the card's button.</summary>
    public void OnCraft() => OnClick?.Invoke(this);

    private static CanvasGroup IconGroup(Image image)
        => image.GetComponent<CanvasGroup>() ?? image.gameObject.AddComponent<CanvasGroup>();
}
