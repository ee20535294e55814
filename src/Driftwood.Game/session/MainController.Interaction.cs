using Driftwood.Engine;
using Driftwood.Game.Interaction;
using Driftwood.Game.Items;

namespace Driftwood.Game.Session;

// The coordinator's share of the interaction: the buttons and card, the highlight of the tapped thing, the
// running gathering or fishing, and cancelling them.
public sealed partial class MainController
{
    /// <summary>The action buttons and the object card.</summary>
    public InteractionController inter_controller = null!;

    private HighlightScript? highlighted_object;

    /// <summary>A gathered object was used up (a tree felled); the reference names its item.</summary>
    public event Action<IORef>? OnGather;
    /// <summary>The player woke up from sleep.</summary>
    public event Action? OnSleep;

    /// <summary>The gathering or fishing routine now running, if any.</summary>
    public Routine? CurrentProcess => crt_process is { IsRunning: true } ? crt_process : null;

    /// <summary>The highlight on the last tapped object, if it is still up.</summary>
    public HighlightScript? HighlightedObject => highlighted_object.Alive() ? highlighted_object : null;

    /// <summary>Drops the highlight and closes the crafting and container windows.</summary>
    public void BreackSelection()
    {
        RemoveHighlight();
        if (craft_menu.Alive()) craft_menu.Close();
        if (container_menu.Alive()) container_menu.Close();
    }

    /// <summary>Stops the running gathering or fishing and puts the player back in its idle pose.</summary>
    public void BreackProcess()
    {
        StopCoroutine(crt_process);
        if (player.Alive()) player.SetDefaultAinmation();
    }

    public void BreackAll()
    {
        BreackSelection();
        BreackProcess();
    }

    private void Highlight(InteractableObject io)
    {
        RemoveHighlight();
        highlighted_object = io.gameObject.AddComponent<HighlightScript>();
        highlighted_object.Draw();
    }

    private void RemoveHighlight()
    {
        if (highlighted_object.Alive()) GameObject.Destroy(highlighted_object);
        highlighted_object = null;
    }
}
