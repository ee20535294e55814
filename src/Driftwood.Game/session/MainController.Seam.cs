namespace Driftwood.Game.Session;

// Seam: granting experience, until the experience and levels land; its owner replaces this file.
public sealed partial class MainController
{
    /// <summary>The one way experience is granted: counted in the totals and on the head-up display.</summary>
    public void AddXP(int xp)
    {
        total_xp += xp;
        total_xp_this_try += xp;
        player_frame.AddXP(xp);
    }
}
