/*
 * Runs one tutorial step from start to finish. StartState records the target count, lays
 * highlights on world objects, slots, buttons or cards according to the step's type, and
 * subscribes to the game event that the step counts. Matching events go through CountIf, which
 * lowers count and calls FinishState when it reaches zero. FinishState undoes the subscriptions
 * and highlights, queues the closing message and raises OnStateCompleted, on which the controller
 * starts the next step.
 */
using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Interaction;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.Player;
using Driftwood.Game.Session;

namespace Driftwood.Game.Tutorial;

// Starting and finishing a step: the highlights it lays on, and the listeners it adds to the game's events and
// takes off again, so only the running step ever counts.
public sealed partial class TutorialState
{
    public const string WolfPath = "Enemies/Wolf";
    /// <summary>How far the bubble of a craft card sits left of the card, so it shows beside the card's icon.</summary>
    public const float CardBubbleOffset = 55f;

    /// <summary>
    /// Each handler is kept so that FinishState can remove the same delegate it added; null means
    /// that this step did not subscribe to that event.
    /// </summary>
    private Action<InteractableObject>? _onBuildHighlight;
    private Action<OwerlayWindow>? _onCraftOpen, _onCraftClose;
    private Action<Container>? _onBackpackChanged;
    private Action<ContainerActionButton>? _onButtonShown, _onButtonHidden;
    private Action? _unlistenProgress;

    /// <summary>The wolf a kill step sends; kept so a test or the save can find it.</summary>
    public Enemy? Wolf { get; private set; }

    private static MainController Main => MainController.Instance ?? throw new InvalidOperationException("the tutorial runs only in the game scene");

    public void StartState()
    {
        var main = Main;
        Running = true;
        // Kept before counting starts, since CountIf lowers count itself.
        max_count = count;
        // HighlightNearby only adds entries to the list, so it has to come before the loop that
        // switches them on. The handlers further down highlight their own entries as they add
        // them, and running them earlier would highlight those twice.
        HighlightNearby(main);
        foreach (var h in objects_to_highlight) h.Highlight();

        if (type is TutorType.Pick or TutorType.Eqip or TutorType.Gather or TutorType.Consume or TutorType.Sleep)
            foreach (var io in WorldObjects(main))
                if (io.Alive()) HighlightNewObject(io);

        if (type == TutorType.Kill) SpawnWolf(main);

        // The type pattern is grouped before the &&, so the Alive check applies to all three
        // types. Objects built while the step runs get their outline through this event.
        if (type is TutorType.Pick or TutorType.Eqip or TutorType.Sleep && main.io_collection.Alive())
        {
            _onBuildHighlight = HighlightNewObject;
            main.io_collection.OnBuild += _onBuildHighlight;
        }

        if (type == TutorType.Craft && main.craft_menu.Alive())
        {
            var craft = main.craft_menu;
            // A menu that is already open raises no OnOpen, so its card is highlighted here.
            if (craft.Opened) HighlightCard(craft);
            _onCraftOpen = _ => HighlightCard(craft);
            _onCraftClose = _ => UnHighlightCard(craft);
            craft.OnOpen += _onCraftOpen;
            craft.OnClose += _onCraftClose;
        }

        var backpack = main.player.backpack;
        if (type is TutorType.Eqip or TutorType.Build or TutorType.Consume && backpack.Alive())
        {
            HighlightSlots(backpack);
            _onBackpackChanged = HighlightSlots;
            backpack.OnValueChanged += _onBackpackChanged;
        }
        if (type is TutorType.Eqip or TutorType.Consume && backpack.Alive())
        {
            _onButtonShown = HighlightButton;
            _onButtonHidden = RemoveBubble;
            backpack.OnButtonActivated += _onButtonShown;
            backpack.OnButtonHide += _onButtonHidden;
        }

        ListenProgress(main);
    }

    public void FinishState()
    {
        // Makes a second call harmless: the step completes once per start. The flag drops before
        // anything else, so events raised during the clean-up are not counted.
        if (!Running) return;
        Running = false;
        // Reads Instance rather than Main, which would throw if the game scene had already gone.
        var main = MainController.Instance;
        if (main is not null)
        {
            if (_onBuildHighlight is not null && main.io_collection.Alive()) main.io_collection.OnBuild -= _onBuildHighlight;
            if (main.craft_menu.Alive())
            {
                if (_onCraftOpen is not null) main.craft_menu.OnOpen -= _onCraftOpen;
                if (_onCraftClose is not null) main.craft_menu.OnClose -= _onCraftClose;
            }
            var backpack = main.player.Alive() ? main.player.backpack : null;
            if (backpack.Alive())
            {
                if (_onBackpackChanged is not null) backpack!.OnValueChanged -= _onBackpackChanged;
                if (_onButtonShown is not null) backpack!.OnButtonActivated -= _onButtonShown;
                if (_onButtonHidden is not null) backpack!.OnButtonHide -= _onButtonHidden;
            }
        }
        // Runs even without a controller, since the closure holds the objects it subscribed to.
        _unlistenProgress?.Invoke();
        _onBuildHighlight = null;
        _onCraftOpen = _onCraftClose = null;
        _onBackpackChanged = null;
        _onButtonShown = _onButtonHidden = null;
        _unlistenProgress = null;

        var panel = TutorialMessage.Instance;
        if (panel is not null)
        {
            // Queued before OnStateCompleted is raised, so the closing text and the hide play
            // ahead of the message that the next step queues. The null image removes the icon.
            panel.AddAction(() => panel.SwapText(LanguageManager.Pick("完成！", "Completed!"), null));
            panel.AddAction(panel.Hide);
        }
        foreach (var h in objects_to_highlight) h.UnHighlight();
        // Raised last because the controller starts the next step inside this call; by then this
        // step's listeners and highlights are gone.
        OnStateCompleted?.Invoke();
    }

    /// <summary>
    /// Subscribes to the single event that advances this type of step. Craft and Build need the
    /// exact ID, while the other counted types accept anything when item_to_complete is zero or
    /// less. Sleep skips the count: one OnSleep finishes the step.
    /// </summary>
    private void ListenProgress(MainController main)
    {
        var player = main.player;
        switch (type)
        {
            case TutorType.Pick:
                Listen<IORef>(h => player.backpack.OnAdd += h, h => player.backpack.OnAdd -= h, r => CountIf(AnyOr(r.id)));
                break;
            case TutorType.Craft:
                Listen<CraftRecipe>(h => main.craft_menu.OnCraft += h, h => main.craft_menu.OnCraft -= h, r => CountIf(r.ID == item_to_complete));
                break;
            case TutorType.Eqip:
                Listen<IORef>(h => player.OnEquip += h, h => player.OnEquip -= h, r => CountIf(AnyOr(r.id)));
                break;
            case TutorType.Gather:
                Listen<IORef>(h => main.OnGather += h, h => main.OnGather -= h, r => CountIf(AnyOr(r.id)));
                break;
            case TutorType.Build:
                Listen<InteractableObject>(h => main.io_collection.OnBuild += h, h => main.io_collection.OnBuild -= h, o => CountIf(o.ID == item_to_complete));
                break;
            case TutorType.Consume:
                Listen<IORef>(h => player.OnConsume += h, h => player.OnConsume -= h, r => CountIf(AnyOr(r.id)));
                break;
            case TutorType.Kill:
                Listen<int>(h => player.OnKill += h, h => player.OnKill -= h, id => CountIf(AnyOr(id)));
                break;
            case TutorType.Sleep:
                Action wake = FinishState;
                main.OnSleep += wake;
                _unlistenProgress = () => main.OnSleep -= wake;
                break;
        }
    }

    private void Listen<T>(Action<Action<T>> add, Action<Action<T>> remove, Action<T> handler)
    {
        // The same handler instance goes to add and remove, since a lambda written out again would
        // be a different delegate and would stay subscribed. There is room for one progress
        // listener per step.
        add(handler);
        _unlistenProgress = () => remove(handler);
    }

    /// <summary>
    /// With item_to_complete at 0 every ID matches; with 12, only 12 does.
    /// </summary>
    private bool AnyOr(int id) => item_to_complete <= 0 || id == item_to_complete;

    private void CountIf(bool matches)
    {
        if (!matches || !Running) return;
        // Each matching event counts one. From a count of 3, the first two events leave 2 and 1
        // and raise OnProgress; the third leaves 0 and finishes the step without raising it.
        count--;
        if (count <= 0) FinishState();
        else OnProgress?.Invoke();
    }

    private void HighlightNewObject(InteractableObject sender)
    {
        if (sender.ID != item_to_complete) return;
        var h = new ObjectHighlight(sender.gameObject, false);
        objects_to_highlight.Add(h);
        h.Highlight();
    }

    private void HighlightNearby(MainController main)
    {
        // Both the IDs and a positive count are needed. If fewer matching objects exist than
        // nearby_count, those found are marked.
        if (nearby_ids.Length == 0 || nearby_count <= 0) return;
        var from = main.player.transform.position;
        var nearest = WorldObjects(main)
            .Where(io => nearby_ids.Contains(io.ID))
            .OrderBy(io => Vector3.DistanceSquared(io.transform.position, from))
            .Take(nearby_count);
        foreach (var io in nearest.ToList()) objects_to_highlight.Add(new ObjectHighlight(io.gameObject, false));
    }

    /// <summary>Everything standing in the loaded scenes: the island's hand-placed objects and those built since.</summary>
    private static List<InteractableObject> WorldObjects(MainController main)
        => main.Context.Scenes.FindObjectsOfType<InteractableObject>().Where(io => io.Alive() && io.gameObject.activeInHierarchy).ToList();

    private void HighlightSlots(Container backpack)
    {
        // The old bubbles are listed before new ones are added; listed afterwards, the fresh ones
        // would be destroyed with them. Their entries stay in objects_to_highlight, where
        // UnHighlight passes over dead effects.
        var older = backpack.GetComponentsInChildren<BubbleHighlight>(includeInactive: true).ToList();
        foreach (var slot in backpack.GetContainerSlots())
        {
            // ID 0 counts as an empty slot. Without that test, a step whose item_to_complete is 0
            // would mark such slots.
            if (slot.io is not { } held || held.id == 0 || held.id != item_to_complete) continue;
            var host = slot.icon?.transform.parent?.gameObject ?? slot.gameObject;
            var h = new ObjectHighlight(host, true);
            h.Highlight();
            objects_to_highlight.Add(h);
        }
        foreach (var bubble in older) if (bubble.Alive()) bubble.Destroy();
    }

    private void HighlightButton(ContainerActionButton sender)
    {
        // The backpack names its buttons in the display language.
        bool wanted = (type == TutorType.Consume && sender.action_name is "Consume" or "使用")
            || (type == TutorType.Eqip && sender.action_name is "Eqip" or "装备");
        if (!wanted)
        {
            // The button may still carry a bubble from an earlier action, which would now point at
            // the wrong thing.
            RemoveBubble(sender);
            return;
        }
        var target = sender.button?.gameObject ?? sender.gameObject;
        var h = new ObjectHighlight(target, true);
        h.Highlight();
        if (h.Effect is BubbleHighlight { bubble: { } bubble } && target.transform.parent is { } parent)
        {
            // Only the bubble's graphic moves, to be the first child of the button's parent and so
            // drawn behind the button. The component stays on the target, where RemoveBubble looks
            // for it.
            bubble.SetParent(parent, false);
            bubble.SetAsFirstSibling();
        }
        objects_to_highlight.Add(h);
    }

    private static void RemoveBubble(ContainerActionButton sender)
    {
        // Must pick the target in the same way as HighlightButton, or the bubble would not be
        // found.
        var target = sender.button?.gameObject ?? sender.gameObject;
        if (target.GetComponent<BubbleHighlight>() is { } bubble) bubble.Destroy();
    }

    private void HighlightCard(CraftMenu craft)
    {
        if (craft.GetCardWithRecipeID(item_to_complete) is not { } card) return;
        var h = new ObjectHighlight(card.gameObject, true);
        h.Highlight();
        if (h.Effect is BubbleHighlight { bubble: { } bubble } && bubble.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition -= new Vector2(CardBubbleOffset, 0f);
            bubble.SetAsFirstSibling();
        }
        objects_to_highlight.Add(h);
    }

    private void UnHighlightCard(CraftMenu craft)
    {
        if (craft.GetCardWithRecipeID(item_to_complete) is not { } card) return;
        if (card.GetComponent<BubbleHighlight>() is not { } bubble) return;
        // The entry goes along with the bubble, so opening and closing the menu repeatedly does
        // not pile up entries for the same card.
        int i = objects_to_highlight.FindIndex(h => h.object_to_highlight == card.gameObject);
        if (i >= 0) objects_to_highlight.RemoveAt(i);
        bubble.Destroy();
    }

    /// <summary>A small wolf that goes straight for the player from behind: weak, so the first fight is a lesson, not a death.</summary>
    private void SpawnWolf(MainController main)
    {
        if (main.Context.Resources.Load<Template>(WolfPath) is not { } template)
        {
            Debug.LogWarning($"the tutorial wolf ({WolfPath}) is not registered; the kill step waits for any creature");
            return;
        }
        var go = GameObject.Instantiate(template);
        var wolf = go.GetComponent<Enemy>();
        if (wolf is null)
        {
            Debug.LogWarning($"{WolfPath} has no creature behaviour; the kill step waits for any creature");
            GameObject.Destroy(go);
            return;
        }
        var player = main.player.transform;
        // The offset is ten units along the world's Z axis, whichever way the player is facing.
        go.transform.position = player.position + new Vector3(0f, 0f, -10f);
        wolf.Init(player);
        // With no limit on the search distance, range cannot keep the wolf from finding the
        // player.
        wolf.target_find_distance = float.PositiveInfinity;
        wolf.behaviour_activated = true;
        if (!wolf.is_agressive && !wolf.is_coward) wolf.InitActive();
        go.transform.localScale *= 0.7f;
        wolf.attack_damage = 2f;
        // Maximum and current health are set together, so the wolf starts at full health, 5 of 5.
        wolf.max_hp = 5f;
        wolf.current_hp = 5f;
        foreach (var destructor in go.GetComponentsInChildren<NPCDestructor>(includeInactive: true)) destructor.block_invisible = false;
        wolf.Visible = true;
        wolf.Name = Translator.Translate("Small wolf");
        wolf.Name_CN = "小狼";
        go.name = LanguageManager.Pick("小狼", wolf.Name);
        // Set only once the wolf is fully prepared; the early returns above leave the property as
        // it was.
        Wolf = wolf;
    }
}
