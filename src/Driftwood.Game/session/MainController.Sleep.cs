using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;

namespace Driftwood.Game.Session;

// Sleeping through the night: the player lies still while the overlay fades to night and back; in the dark
// middle of it the clock moves on by the night's hours (which count as no hours played).
public sealed partial class MainController
{
    public void Sleep()
    {
        player.inactive = true;
        if (!overlay.Alive() || overlay.anim is null)
        {
            // With no overlay to play, the night passes at once rather than leaving the player asleep for good.
            PassTheNight();
            WakeUp();
            return;
        }
        overlay.Play(OverlayController.SleepState, middle: PassTheNight, end: WakeUp);
    }

    private void PassTheNight()
    {
        if (time_controller.Alive()) time_controller!.AddTime(DefaultValues.SleepTime.hours, DefaultValues.SleepTime.minutes);
    }

    private void WakeUp()
    {
        player.inactive = false;
        OnSleep?.Invoke();
    }
}
