using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;

namespace Driftwood.Game.Items;

public sealed partial class IOCollection
{
    /// <summary>A new object of item <paramref name="id"/>, named after it: not parented, not placed, not listed.</summary>
    public static InteractableObject Create(int id)
    {
        var root = _templates[CheckedIndex(id)].Instantiate();
        return root.GetComponent<InteractableObject>()!;
    }

    /// <summary>As <see cref="Create(int)"/>; an equipable that wears out takes the reference's durability.</summary>
    public static InteractableObject Create(IORef ior)
    {
        var io = Create(ior.id);
        if (io.is_equipable && io.equipable_info.has_durability) io.equipable_info.durability = ior.value;
        return io;
    }

    /// <summary>Places a new item of <paramref name="id"/> (value unset) at <paramref name="position"/>.</summary>
    public static InteractableObject Build(int id, Vector3 position) => Build(new IORef(id), position);

    /// <summary>
    /// Places a new object of <paramref name="ior"/> in the world at <paramref name="position"/> (world space),
    /// lists it among the objects the saved game stores until it is destroyed, and raises <see cref="OnBuild"/>.
    /// </summary>
    public static InteractableObject Build(IORef ior, Vector3 position)
    {
        var io = Create(ior.id);
        if (_world.Alive()) io.transform.SetParent(_world, false);
        io.transform.position = position;
        io.name = "ITEM" + io.ID;
        // Even a tool that does not wear out carries the value it was saved with.
        if (io.is_equipable) io.equipable_info.durability = ior.value;

        AllInteractableObjectsOnScene.Add(io);
        io.OnDestroyed += Forget;

        if (ior.id == ItemIds.WoodenHut) ReportAchievement(GameServiceSettings.BuildHut);
        if (ior.id is ItemIds.WoodenWall or ItemIds.WoodenDoor or ItemIds.WoodenFloor) ReportAchievement(GameServiceSettings.BuildWoodenWalls);

        Instance?.OnBuild?.Invoke(io);
        return io;
    }

    /// <summary>The player picked <paramref name="io"/> up: the saved game no longer stores it in the world.</summary>
    public static void PutInBag(InteractableObject io, Component? container = null) => AllInteractableObjectsOnScene.Remove(io);

    private static void Forget(InteractableObject io) => AllInteractableObjectsOnScene.Remove(io);

    private static void ReportAchievement(string key) => GameServiceSettings.Report(key);
}
