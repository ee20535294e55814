using System.Text.Json.Serialization;

namespace Driftwood.Game.Items;

/// <summary>
/// What a recipe makes and uses up. <see cref="components_id"/> lists one id per unit consumed, equal ids
/// next to each other; <see cref="reward"/> is the experience the craft grants.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CraftRecipe
{
    public int ID;
    public int result_item_id;
    public int[] components_id = Array.Empty<int>();
    public int reward;

    public override string ToString() => $"recipe {ID}: ITEM{result_item_id} from [{string.Join(", ", components_id)}]";
}
