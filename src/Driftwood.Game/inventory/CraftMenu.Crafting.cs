using System.Collections;
using System.Globalization;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;
using Driftwood.Game.Persistence;
using Driftwood.Game.Session;
using Driftwood.Game.WorldTime;

namespace Driftwood.Game.Inventory;

public sealed partial class CraftMenu
{
    /// <summary>Coins a crafted coin item is worth.</summary>
    public const int CoinsPerCraft = 2;

    /// <summary>A press on a craftable card: use up the components, make the product, tell the player.</summary>
    private void OnCardClick(CraftCard card)
    {
        if (CraftLocked || player_backpack is null || card.Recipe is not { } recipe) return;
        // The button of a dim card cannot be pressed; a call from code gets the same answer.
        if (!card.EnableToCraft) return;

        // Unset values only: a worn tool among the components is counted by the check but not used up.
        player_backpack.Remove(recipe.components_id.Select(id => new IORef(id)).ToArray());
        if (coin is not null && recipe.result_item_id == coin.ID)
        {
            StaticData.Coins += CoinsPerCraft;
            if (MainController.Instance?.coins is { } label) label.text = StaticData.Coins.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // Not checked: taking the components out normally leaves room for the product.
            player_backpack.Add(new IORef(recipe.result_item_id));
        }
        Validate();

        var productIcon = card.icon?.sprite;
        LaunchFlyIcon(card, productIcon);
        MessageQueue.Add(Message.Crafted(recipe.result_item_id, productIcon, recipe.reward));
        StopAllCoroutines();
        StartCoroutine(crt_Fly());
        BKMusic.PlaySound("Sounds/Craft");

        current_craft_cd = 0f;
        OnCraft?.Invoke(recipe);
    }

    private void LaunchFlyIcon(CraftCard card, Sprite? sprite)
    {
        if (fly_icon is null) return;
        if (fly_icon.GetComponent<Image>() is { } image) image.sprite = sprite;
        fly_icon.anchoredPosition = CanvasPoint(card.GetComponent<RectTransform>());
        fly_icon.gameObject.SetActive(true);
    }

    /// <summary>Each frame the icon covers a share of the way left to the target; close enough, it goes.</summary>
    public IEnumerator crt_Fly()
    {
        if (fly_icon is null) yield break;
        while (true)
        {
            var target = CanvasPoint(fly_target);
            var at = fly_icon.anchoredPosition;
            float step = fly_speed * Time.deltaTime;
            if (Vector2.Distance(at, target) <= step) break;
            fly_icon.anchoredPosition = Vector2.Lerp(at, target, MathF.Min(step, 1f));
            yield return null;
        }
        fly_icon.gameObject.SetActive(false);
    }

    /// <summary>The centre of an element in root-canvas units, as of the last layout pass.</summary>
    private static Vector2 CanvasPoint(RectTransform? rt) => rt is null ? Vector2.Zero : rt.canvasRect.center;
}
