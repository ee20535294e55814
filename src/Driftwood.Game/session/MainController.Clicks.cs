using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Scenes;

namespace Driftwood.Game.Session;

// Taps on the world: what a tapped thing offers, and the walk into reach.
public sealed partial class MainController
{
    /// <summary>How close the player comes to a thing it does not attack, and to gather or pick up.</summary>
    public const float DefaultReach = 2f;

    /// <summary>A world object was tapped.</summary>
    public void IOClick(InteractableObject io)
    {
        if (!io.is_selectable) return;
        BreackSelection();
        BreackProcess();
        inter_controller.HideButtons();
        Highlight(io);

        float reach = ReachFor(io);
        // A cave mouth or a shrine does its one thing when the player gets there, without asking.
        if (io.AdvancedOptions?.FirstOrDefault(o => o.OnlyOneAction) is { } only)
        {
            WalkTo(io.transform, reach, only.Method);
            return;
        }

        var options = OptionsFor(io);
        var name = NameOf(io);
        inter_controller.ShowCard(io, io.icon, name);
        WalkTo(io.transform, reach, () =>
        {
            if (!io.Alive()) return;
            inter_controller.Show(options, io.transform);
            inter_controller.ShowCard(io, io.icon, name);
        });
    }

    /// <summary>A creature was tapped: attack it, or look into its body when it is dead. Nothing is cancelled.</summary>
    public void EnemyClick(Enemy enemy)
    {
        var name = LanguageManager.IsChinese ? enemy.Name_CN : enemy.Name;
        CreatureClick(enemy, enemy, enemy, enemy.Dead, enemy.Icon, name);
    }

    internal void CreatureClick(Component body, IDamagable life, ILootable loot, bool dead, Sprite? icon, string name)
    {
        var option = dead
            ? new AdvancedOption("Inspect", ActionIcons.Get("inspect"), () =>
            {
                // A body that carries nothing has no loot record to show.
                if (loot.LootInfo is { } contents) Inspect(contents, name);
            })
            : new AdvancedOption("Attack", ActionIcons.Get("attack"), () =>
            {
                Attack(life);
                inter_controller.ShowCard(life, icon, name);
            });
        inter_controller.Show(new[] { option }, body.transform);
        inter_controller.ShowCard(life, icon, name);
    }

    /// <summary>The reach for <paramref name="io"/>: the held item's range for something to attack, else 2.</summary>
    public float ReachFor(InteractableObject io) => io.is_attackable ? player.CurrentRange : DefaultReach;

    /// <summary>The standard actions the object's flags give, in their fixed order, then its own named options.</summary>
    public AdvancedOption[] OptionsFor(InteractableObject io)
    {
        var options = new List<AdvancedOption>();
        var name = NameOf(io);
        if (io.is_workspace)
            options.Add(new AdvancedOption("Craft", ActionIcons.Get("inspect"), () => craft_menu.Show(IOCollection.GetRecipe(io.craft_recipes_id.ToArray()))));
        if (io.is_attackable)
            options.Add(new AdvancedOption("Attack", ActionIcons.Get("attack"), () =>
            {
                Attack(io);
                inter_controller.ShowCard(io, io.icon, NameOf(io));
            }));
        if (io.is_gatherable)
            options.Add(new AdvancedOption("Gather", ActionIcons.Get("gather"), () => Gather(io)));
        if (io.is_container)
            options.Add(new AdvancedOption("Inspect", ActionIcons.Get("inspect"), () => Inspect(io.loot_info, name)));
        if (io.is_collectable)
            options.Add(new AdvancedOption("Pick up", ActionIcons.Get("pick"), () => PickUp(io)));
        if (io.AdvancedOptions is { } named) options.AddRange(named.Where(AdvancedIOOptions.IsOffered));
        return options.ToArray();
    }

    /// <summary>The object's name in the display language.</summary>
    public static string NameOf(InteractableObject io) => LanguageManager.IsChinese ? io.io_name_CN : io.io_name;

    private void OnWaterTap()
    {
        BreackSelection();
        BreackProcess();
        if (!CastTap(out var hit) || !hit.collider!.gameObject.CompareTag(Tags.Water)) return;
        if (player.EquipedItem.equipable_info.GetDamage(AttackType.FISHING) <= 0f) return;

        var point = hit.point;
        if (fishing_transform is null)
        {
            Debug.LogWarning("water was tapped, but the game scene has no fishing marker");
            return;
        }
        fishing_transform.position = point;
        var fishing = new AdvancedOption("Fishing", ActionIcons.Get("fishing"), () => GoFishing(point));
        inter_controller.Show(new[] { fishing }, fishing_transform);
    }

    private void OnGroundTap()
    {
        BreackSelection();
        BreackProcess();
        if (!CastTap(out var hit) || hit.collider!.gameObject.CompareTag(Tags.Water)) return;
        inter_controller.Hide();
        player.destiny.Set(hit.point);
        player.UpdateDestination();
    }

    private void WalkTo(Transform target, float distance, Action onReach)
    {
        player.destiny.Set(target, distance, onReach);
        player.UpdateDestination();
    }

    /// <summary>The ray of the tap through the main camera, against the layers taps on ground and water look for.</summary>
    private bool CastTap(out RaycastHit hit)
    {
        hit = default;
        var cam = main_camera.Alive() ? main_camera : Camera.main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(TapPosition());
        return Physics.Raycast(ray, out hit, float.PositiveInfinity, path_serch_layer_allowed) && hit.collider is not null;
    }

    private Vector2 TapPosition()
    {
        var input = Context.Input;
        return input.touchCount > 0 ? input.touches[0].position : input.mousePosition;
    }
}
