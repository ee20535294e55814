using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;

namespace Driftwood.Game.Session;

// Sleeping through the night: the player lies still while the overlay fades to night and back. There is no
// game clock yet, so the night moves no time of day; the clock adds its hours in the middle of the night.
public sealed partial class MainController
{
    public void Sleep()
    {
        player.inactive = true;
        if (!overlay.Alive() || overlay.anim is null)
        {
            // With no overlay to play, the night passes at once rather than leaving the player asleep for good.
            WakeUp();
            return;
        }
        overlay.Play(OverlayController.SleepState, middle: null, end: WakeUp);
    }

    private void WakeUp()
    {
        player.inactive = false;
        OnSleep?.Invoke();
    }
}
