using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Menus;
using Driftwood.Game.Tests.Items;

namespace Driftwood.Game.Tests.Inventory;

/// <summary>Windows of slots over the real catalogue, without the rest of the game scene.</summary>
internal static class SlotWindows
{
    // Items of the shipped catalogue the tests use.
    public const int Log = 10, Stone = 11, Stick = 12, Fibre = 13, StoneAxe = 23;

    /// <summary>A fresh game with the real catalogue and a message panel, so queued notices can be read.</summary>
    public static void Start()
    {
        ItemFixture.RealCatalogue();
        new GameObject("Messages").AddComponent<MessageQueue>();
    }

    /// <summary>A window of kind <typeparamref name="T"/> with <paramref name="slotCount"/> drawn slots, initialised and open.</summary>
    public static T Make<T>(int maxSize, int slotCount = -1) where T : Container, new()
    {
        var window = new GameObject(typeof(T).Name);
        window.AddComponent<RectTransform>();
        var c = window.AddComponent<T>();
        c.max_size = maxSize;
        c.slots = Enumerable.Range(0, slotCount < 0 ? maxSize : slotCount).Select(i => Slot(window.transform, i)).ToArray();
        return c;
    }

    public static ContainerSlot Slot(Transform parent, int index)
    {
        var rt = RectTransform.Create($"Slot{index}", parent);
        var slot = rt.gameObject.AddComponent<ContainerSlot>();
        slot.border = rt.gameObject.AddComponent<Image>();
        slot.icon = RectTransform.Create("Icon", rt.transform).gameObject.AddComponent<Image>();
        slot.fill_bar = RectTransform.Create("Bar", rt.transform).gameObject.AddComponent<Image>();
        return slot;
    }

    /// <summary>A loot window over <paramref name="loot"/>, opened the way a tap on a chest opens it.</summary>
    public static LootableContainer OpenLoot(LootV2 loot, Container backpack, int slotCount = 12)
    {
        var window = Make<LootableContainer>(loot.max_size, slotCount);
        window.Init(backpack);
        window.max_size = loot.max_size;
        window.Drop();
        window.Fill(loot.list.ToArray());
        window.Open();
        window.ovner = loot;
        return window;
    }

    public static IORef Axe(float durability) => new IORef(StoneAxe).WithValue(durability);

    public static int[] Ids(Container c) => c.GetContainer().Select(r => r.id).ToArray();

    public static int VisibleSlots(Container c) => c.slots.Count(s => s.Visible);

    /// <summary>The notices queued so far, oldest first.</summary>
    public static string[] Notices => MessageQueue.queue.Select(m => m.text).ToArray();
}

/// <summary>A container that draws its slots, as the backpack and the loot window do.</summary>
internal sealed class DrawnContainer : Container
{
    public override void SetButton(int index, IORef ior) => slots[index].Set(ior);
}
