using System.Collections;
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;

namespace Driftwood.Game.Session;

// What the chosen action does: gathering and fishing as timed routines, attacking, picking up, looking inside.
public sealed partial class MainController
{
    private void Gather(InteractableObject io)
    {
        WalkTo(io.transform, DefaultReach, () => crt_process = StartCoroutine(crt_Gather(io)));
    }

    /// <summary>A stroke a second with the held tool until the object is used up.</summary>
    private IEnumerator crt_Gather(InteractableObject io)
    {
        // Strokes start on the next frame, once crt_process holds this routine: a stroke that ends the object
        // (a rock mined out) cancels the process, and that must find this routine to stop.
        yield return null;
        var name = NameOf(io);
        inter_controller.ShowCard(io, io.icon, name);
        player.LookAt(io.transform);
        // The pace of the bare hands, whatever is held.
        var wait = new WaitForSeconds(DefaultValues.default_equiped_item_info.attack_cd);
        while (true)
        {
            if (Gone(io))
            {
                OnGather?.Invoke(new IORef(io.ID));
                inter_controller.Hide();
                yield break;
            }
            var tool = player.EquipedItem.equipable_info;
            io.Gather(tool.GetDamage(io.gather_info.type));
            player.anim.SetTrigger("Attack");
            if (tool.has_durability) player.DecreaseDurability(1f);
            inter_controller.card.SetValue(io, false);
            yield return wait;
        }
    }

    private static bool Gone(InteractableObject io) => !io.Alive() || io.gameObject.IsDestroying;

    /// <summary>The player's own fight logic closes in and strikes.</summary>
    private void Attack(IDamagable target) => player.StartFight(target);

    private void PickUp(InteractableObject io)
    {
        inter_controller.Hide();
        WalkTo(io.transform, DefaultReach, () =>
        {
            if (Gone(io)) return;
            if (player.backpack.Add(new IORef(io)))
            {
                GameObject.Destroy(io.gameObject);
                MessageQueue.Add(Message.Added(io.ID));
                IOCollection.PutInBag(io);
                player.sounds.PlayAction("PickUp");
            }
            else
            {
                MessageQueue.Add(new Message(LanguageManager.Pick("背包已满", "Inventory full"), (Sprite?)null, Message.DefaultTime));
            }
        });
    }

    /// <summary>Opens <paramref name="loot"/> in the container window under its owner's name, with the backpack beside it.</summary>
    private void Inspect(LootV2 loot, string owner)
    {
        container_menu.Show(loot, Translator.Translate(owner));
        player.backpack.Open();
    }

    /// <summary>The fishing button: walk to the water within the held rod's range; touching water counts as there.</summary>
    private void GoFishing(Vector3 point)
    {
        player.brake_action_on_water_collision = true;
        // The destination marker stays where it was: the walk is to the water's edge, not to the point.
        player.destiny.Set(point, player.CurrentRange, () =>
        {
            player.StartFishing(point);
            crt_process = StartCoroutine(crt_Fishing());
        });
    }

    /// <summary>The catch comes after 5 to 10 seconds; the rod wears every frame of the wait.</summary>
    private IEnumerator crt_Fishing()
    {
        inter_controller.HideButtons();
        float catchTime = DefaultValues.TimeToCatchFish;
        var progress = new InteractableObject { io_name = "Fishing", icon = ActionIcons.Get("fishing"), max_hp = catchTime, current_hp = catchTime };
        inter_controller.ShowCard(progress, progress.icon, progress.io_name);

        float remaining = catchTime;
        while (remaining > 0f)
        {
            inter_controller.card.SetValue(remaining / catchTime, true);
            if (player.EquipedItem.equipable_info.has_durability) player.DecreaseDurability(1f);
            remaining -= Time.deltaTime;
            yield return null;
        }

        inter_controller.Hide();
        if (fishing_results_id.Length == 0)
        {
            Debug.LogWarning("the catch is lost: the game scene lists no fishing results");
            player.SetDefaultAinmation();
            yield break;
        }
        var catchItem = IOCollection.GetInfo(fishing_results_id[Context.Random.Range(0, fishing_results_id.Length)]);
        // A full backpack loses the fish; the player is told of the catch all the same.
        player.backpack.Add(new IORef(catchItem));
        MessageQueue.Add(Message.Caught(catchItem.ID));
        player.SetDefaultAinmation();
        ReportAchievement(GameServiceSettings.Fishing);
    }

    private static void ReportAchievement(string key) => GameServiceSettings.Report(key);
}
