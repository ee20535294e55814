using Driftwood.Engine;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;

namespace Driftwood.Game.Session;

// Sleeping through the night: the player lies still while the overlay fades to night and back.
public sealed partial class MainController
{
    public void Sleep()
    {
        player.inactive = true;
        if (!overlay.Alive() || overlay.anim is null)
        {
            // With no overlay to play, the night passes at once rather than leaving the player asleep for good.
            AddSleepTime(DefaultValues.SleepTime.hours, DefaultValues.SleepTime.minutes);
            WakeUp();
            return;
        }
        overlay.AnimationAction1 = () => AddSleepTime(DefaultValues.SleepTime.hours, DefaultValues.SleepTime.minutes);
        overlay.AnimationEndAction = WakeUp;
        overlay.Play(OverlayController.SleepState);
    }

    private void WakeUp()
    {
        player.inactive = false;
        OnSleep?.Invoke();
    }

    // The game clock moves the time of day forward; it is written with the clock.
    partial void AddSleepTime(int hours, int minutes);
}
