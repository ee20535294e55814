/*
 * Fills the player's backpack at start from a comma-separated environment variable, and does
 * nothing when that is unset.
 */
using Driftwood.Engine;
using Driftwood.Game.Items;
using Driftwood.Game.Session;
namespace Driftwood.Game.Scenes;
// TEMPORARY: screenshot helper, removed after use.
public sealed class ShotTmp : Component
{
    public override void Start()
    {
        var ids = Environment.GetEnvironmentVariable("DRIFTWOOD_SHOT_ITEMS");
        if (ids is null) return;
        foreach (var s in ids.Split(','))
        {
            // "7:0.5" adds item 7 with value 0.5; "7" alone skips WithValue.
            var parts = s.Split(':');
            var r = new IORef(int.Parse(parts[0]));
            if (parts.Length > 1) r = r.WithValue(float.Parse(parts[1]));
            MainController.Instance!.player.backpack.Add(r);
        }
    }
}
