using Driftwood.Engine;
using Driftwood.Game.Items;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The crafting window: the hand-craft list or a workspace's recipes as cards, re-checked against the backpack
/// on every change of it, craftable cards first. The component stays awake while its <see cref="window"/> is
/// hidden, so the cooldown and the checks keep running for the whole scene.
/// </summary>
public sealed partial class CraftMenu : OwerlayWindow
{
    /// <summary>Height of one card row.</summary>
    public float cell_height = 64f;
    /// <summary>The card widgets in order; card i shows the i-th recipe shown.</summary>
    public List<CraftCard> craft_cards = new();
    /// <summary>Recipe ids of the hand-craft list.</summary>
    public int[] default_craft_recipes = Array.Empty<int>();
    /// <summary>The list holding the cards; it has a vertical layout with a spacing.</summary>
    public RectTransform? parent;
    /// <summary>The panel in the window strip that is shown and hidden.</summary>
    public RectTransform? window;
    /// <summary>The icon that flies from a crafted card to <see cref="fly_target"/>; a child of the root canvas, anchored at its bottom-left.</summary>
    public RectTransform? fly_icon;
    /// <summary>Where the icon flies: the backpack button.</summary>
    public RectTransform? fly_target;
    public float fly_speed = 1f;
    /// <summary>Seconds between two crafts.</summary>
    public float craft_cd = 0.5f;
    /// <summary>The coin item: crafting it adds coins rather than an item.</summary>
    public InteractableObject? coin;

    private Container? player_backpack;
    private List<CraftCard> active_cards = new();
    private float current_craft_cd;

    public event Action<CraftRecipe>? OnCraft;

    private bool CraftLocked => current_craft_cd < craft_cd;

    public bool Opened => window is not null && window.gameObject.activeSelf;

    /// <summary>The cards in use, in recipe order.</summary>
    public IReadOnlyList<CraftCard> ActiveCards => active_cards;

    /// <summary>Remembers the backpack and re-checks the cards on every change of it, shown or not.</summary>
    public void Init(Container player_backpack)
    {
        this.player_backpack = player_backpack;
        active_cards = new List<CraftCard>();
        player_backpack.OnValueChanged += _ => Validate();
        foreach (var card in craft_cards) card.OnClick += OnCardClick;
    }

    // The cooldown runs from the start of the scene, so nothing can be crafted in its first half second.
    public override void Update()
    {
        if (current_craft_cd < craft_cd) current_craft_cd += Time.deltaTime;
    }

    /// <summary>Fills the cards with <paramref name="recipes"/> and opens the window.</summary>
    public void Show(CraftRecipe[] recipes)
    {
        int n = recipes.Length;
        if (n > craft_cards.Count)
        {
            Debug.LogWarning($"the crafting window has {craft_cards.Count} cards for {n} recipes; the rest are not shown");
            n = craft_cards.Count;
        }
        active_cards.Clear();
        for (int i = 0; i < n; i++)
        {
            craft_cards[i].Set(recipes[i]);
            craft_cards[i].gameObject.SetActive(true);
            active_cards.Add(craft_cards[i]);
        }
        if (parent is not null)
        {
            float spacing = parent.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0f;
            parent.SetSizeWithCurrentAnchors(1, cell_height * n + spacing * n);
            // every list opens at its top: the last one's scroll belongs to that list, not to this one
            parent.anchoredPosition = new System.Numerics.Vector2(parent.anchoredPosition.X, 0f);
        }
        for (int i = n; i < craft_cards.Count; i++) craft_cards[i].gameObject.SetActive(false);
        Validate();
        Open();
    }

    public void ShowDefaultCraftMenu() => Show(IOCollection.GetRecipe(default_craft_recipes));

    /// <summary>The craft button and the C key: closes a shown window, else opens the hand-craft list.</summary>
    public void ShowDefaultCraftMenuOrClose()
    {
        if (Opened) Close();
        else ShowDefaultCraftMenu();
    }

    public override void Open()
    {
        window?.gameObject.SetActive(true);
        opened = true;
        base.Open();
    }

    public override void Close()
    {
        window?.gameObject.SetActive(false);
        fly_icon?.gameObject.SetActive(false);
        opened = false;
        if (WindowController.mouse_over_it == this) WindowController.mouse_over_it = null;
        base.Close();
    }

    /// <summary>Re-checks every card in recipe order; each craftable one moves to the top of the list.</summary>
    public void Validate()
    {
        if (player_backpack is null) return;
        foreach (var card in active_cards)
        {
            card.Validate(player_backpack);
            if (card.EnableToCraft) card.transform.SetAsFirstSibling();
        }
    }

    /// <summary>The first active card showing recipe <paramref name="id"/> (the tutorial points at it).</summary>
    public CraftCard? GetCardWithRecipeID(int id) => active_cards.FirstOrDefault(c => c.Recipe?.ID == id);
}
