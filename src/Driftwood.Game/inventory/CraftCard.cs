using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Inventory;

/// <summary>
/// One recipe in the crafting window: the product's icon and name and, per component, its icon with how many
/// the backpack has of how many are needed. It is bright and pressable only while the backpack holds every
/// component. A card that cannot be made yet is dim, but its name stays at full contrast and each component
/// the backpack is short of shows a dim icon over a red count, so the card can still be read.
/// </summary>
public sealed class CraftCard : Component, ILanguageListener
{
    public const float DimAlpha = 0.3f;
    public static readonly Color MissingColor = Color.FromHex("#ff6b5e");
    public static readonly Color CountColor = Color.FromHex("#d7dee8");

    public Image? icon;
    public Text? name_label;
    /// <summary>Width of one component icon.</summary>
    public float component_width = 32f;
    /// <summary>The strip of component icons; its spacing counts in its width.</summary>
    public HorizontalLayoutGroup? component_parent;
    /// <summary>
    /// One per component shown, each with its own opacity group. Equal ids stand side by side in a recipe, and a
    /// run of them shows as one icon with its count, so a recipe of eight units still fits the card.
    /// </summary>
    public Image[] component_icons = Array.Empty<Image>();
    /// <summary>Under each component icon: "have/need", red while the backpack is short of it.</summary>
    public Text[] component_counts = Array.Empty<Text>();
    /// <summary>The part of the card that dims when it cannot be made: its face, the product's well and icon.</summary>
    public CanvasGroup? canvas_group;

    private CraftRecipe? recipe;
    private (int id, int need)[] groups = Array.Empty<(int, int)>();
    private int[] have = Array.Empty<int>();
    private bool enable_to_craft;
    private Button? self_button;

    public event Action<CraftCard>? OnClick;

    public CraftRecipe? Recipe => recipe;
    public bool EnableToCraft => enable_to_craft;
    /// <summary>The runs of equal components in recipe order, one per icon shown.</summary>
    public IReadOnlyList<(int id, int need)> Groups => groups;

    /// <summary>The card's opacity: 1 while it can be made, <see cref="DimAlpha"/> otherwise.</summary>
    public CanvasGroup Group => canvas_group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    private Button? SelfButton => self_button ??= GetComponent<Button>();

    /// <summary>Shows a recipe: product icon and name, and the component icons in order.</summary>
    public void Set(CraftRecipe r)
    {
        recipe = r;
        var product = IOCollection.GetInfo(r.result_item_id);
        if (icon is not null) icon.sprite = product.icon;
        if (name_label is not null) name_label.text = ItemText.Name(r.result_item_id);

        groups = Runs(r.components_id);
        have = new int[groups.Length];
        for (int i = 0; i < component_icons.Length; i++) Cell(i).SetActive(false);
        int n = Math.Min(groups.Length, component_icons.Length);
        if (n < groups.Length) Debug.LogWarning($"{r}: the card shows {component_icons.Length} kinds of component, not {groups.Length}");
        if (component_parent is not null)
        {
            var strip = component_parent.rectTransform;
            float width = component_width * n + component_parent.spacing * Math.Max(n - 1, 0);
            strip.sizeDelta = strip.sizeDelta with { X = width };
        }
        for (int i = 0; i < n; i++)
        {
            Cell(i).SetActive(true);
            component_icons[i].sprite = IOCollection.GetInfo(groups[i].id).icon;
        }
    }

    /// <summary>The product is named again in the new language.</summary>
    public void LanguageChanged(Language language)
    {
        if (recipe is not null && name_label is not null) name_label.text = ItemText.Name(recipe.result_item_id);
    }

    /// <summary>Checks the components against the backpack; the card dims when one is short, and that one turns red.</summary>
    public void Validate(Container backpack)
    {
        if (recipe is null) return;
        var found = Availability(recipe.components_id, backpack.GetContainer());
        enable_to_craft = Array.TrueForAll(found, f => f);
        if (SelfButton is { } button) button.interactable = enable_to_craft;
        Group.alpha = enable_to_craft ? 1f : DimAlpha;

        int position = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            int count = 0;
            for (int j = 0; j < groups[g].need; j++) if (found[position + j]) count++;
            position += groups[g].need;
            have[g] = count;
            if (g >= component_icons.Length) continue;
            bool enough = count == groups[g].need;
            IconGroup(component_icons[g]).alpha = enough ? 1f : DimAlpha;
            if (g < component_counts.Length)
            {
                component_counts[g].text = $"{count}/{groups[g].need}";
                component_counts[g].color = enough ? CountColor : MissingColor;
            }
        }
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

    /// <summary>The runs of equal neighbouring ids, each with its length: (stick, stick, stone) is (stick, 2), (stone, 1).</summary>
    public static (int id, int need)[] Runs(int[] components)
    {
        var runs = new List<(int, int)>();
        for (int i = 0; i < components.Length; i++)
        {
            if (i > 0 && components[i] == components[i - 1]) runs[^1] = (components[i], runs[^1].Item2 + 1);
            else runs.Add((components[i], 1));
        }
        return runs.ToArray();
    }

    /// <summary>"Stone  1/2": the component shown at <paramref name="index"/>, how many the backpack has and how many the recipe needs.</summary>
    public string? ComponentText(int index)
    {
        if (recipe is null || index < 0 || index >= groups.Length) return null;
        return $"{ItemText.Name(groups[index].id)}  {have[index]}/{groups[index].need}";
    }

    /// <summary>Wired to the card's button.</summary>
    public void OnCraft() => OnClick?.Invoke(this);

    // A component's icon sits in a cell with its count; the count stays out of the icon's opacity group.
    private GameObject Cell(int i)
    {
        var image = component_icons[i].gameObject;
        var parent = image.transform.parent;
        return parent is not null && component_parent is not null && parent != component_parent.transform ? parent.gameObject : image;
    }

    private static CanvasGroup IconGroup(Image image)
        => image.GetComponent<CanvasGroup>() ?? image.gameObject.AddComponent<CanvasGroup>();
}
