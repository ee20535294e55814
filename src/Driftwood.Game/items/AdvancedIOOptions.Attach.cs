using Driftwood.Engine;

namespace Driftwood.Game.Items;

public sealed partial class AdvancedIOOptions
{
    /// <summary>
    /// Gives a new world object of an item the named options its file lists, with what they act on: the
    /// cave record of a cave mouth, and the animator and walking obstacle of a door (closed when built).
    /// </summary>
    public static void AttachTo(GameObject root, ItemDefinition definition)
    {
        if (definition.advanced_options.Length == 0) return;
        var component = root.AddComponent<AdvancedIOOptions>();
        foreach (var data in definition.advanced_options)
            component.options.Add(new AdvancedOption { MethodName = data.MethodName, IconKey = data.icon, OnlyOneAction = data.OnlyOneAction });

        if (definition.cave is { } cave)
        {
            var record = root.AddComponent<Cave_effect>();
            record.level_tag = cave.level_tag;
            record.entrance = cave.entrance;
        }

        if (definition.advanced_options.Any(o => o.MethodName == "OpenDoor"))
        {
            var anim = root.AddComponent<Animator>();
            anim.Controller = DoorAnimations;
            var obstacle = root.AddComponent<NavObstacle>();
            if (root.GetComponent<BoxCollider>() is { } box)
            {
                obstacle.center = box.center;
                obstacle.size = box.size;
            }
        }
    }

    private static AnimatorController? _doorAnimations;

    /// <summary>A door is closed until someone opens it.</summary>
    private static AnimatorController DoorAnimations => _doorAnimations ??= AnimatorController.Create("Door")
        .Bool(DoorParameter, true)
        .State("Idle", 1f, loop: true)
        .Default("Idle")
        .Build();
}
