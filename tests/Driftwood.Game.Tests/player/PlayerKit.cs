using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Player;
using Driftwood.Game.Tests.Support;

namespace Driftwood.Game.Tests.Player;

/// <summary>Small steps the player tests share: hold an item, fill the backpack, walk somewhere.</summary>
internal static class PlayerKit
{
    public static Vector3 Ground(float x, float z) => new(x, TestIsland.Ground, z);

    /// <summary>Where the player starts on the test island.</summary>
    public static Vector3 Start => Ground(TestIsland.Centre.X, TestIsland.Centre.Y);

    /// <summary>Puts a new item in the hand, as equipping from the backpack does.</summary>
    public static InteractableObject Hold(this PlayerScript player, int id, float durability)
    {
        var item = IOCollection.Create(new IORef(id).WithValue(durability));
        player.EquipedItem = item;
        Assert.Same(item, player.equiped_item);
        return item;
    }

    /// <summary>Fills every free slot of the backpack with logs.</summary>
    public static void FillBackpack(this PlayerScript player)
    {
        var bag = player.backpack;
        while (bag.GetContainer().Count < bag.max_size) Assert.True(bag.Add(new IORef(ItemIds.Log)));
    }

    public static int CountOf(this PlayerContainer bag, int id) => bag.GetContainer().Count(r => r.id == id);

    /// <summary>Walks to a point with an optional arrival action, as a tap on open ground does.</summary>
    public static void WalkTo(this PlayerScript player, Vector3 point, float distance = 0f, Action? onReach = null)
    {
        player.destiny.Set(point, distance, onReach);
        player.UpdateDestination();
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>A plain object standing on the ground with a box collider, to walk to or to fight.</summary>
    public static GameObject Post(Vector3 at, Vector3 size, string name = "Post")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0, size.Y / 2, 0);
        return go;
    }
}

/// <summary>
/// Something to fight that is neither an object of the catalogue nor a creature: HP, a log of the hits it took
/// and when, and nothing else, so the player's own rules are what a test sees.
/// </summary>
internal sealed class TargetDummy : Component, IDamagable
{
    public float hp = 100f, max = 100f;
    public readonly List<(float damage, float time, IDamagable? sender)> Hits = new();

    public void TakeDamage(float damage) => TakeDamage(damage, null!);

    public void TakeDamage(float damage, IDamagable sender)
    {
        hp = Math.Clamp(hp - damage, 0f, max);
        Hits.Add((damage, Time.time, sender));
    }

    public float GetCurrentHP() => hp;
    public float GetMaxHP() => max;

    public static TargetDummy At(Vector3 at, float hp = 100f)
    {
        var dummy = PlayerKit.Post(at, new Vector3(0.6f, 1.6f, 0.6f), "Dummy").AddComponent<TargetDummy>();
        dummy.hp = dummy.max = hp;
        return dummy;
    }
}
