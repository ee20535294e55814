using Driftwood.Engine;
using Driftwood.Game.Player;

namespace Driftwood.Game.WorldTime;

/// <summary>A torch burns only in the player's hand: a torch lying about or in a chest stays dark. Decided once.</summary>
public sealed class TorchScript : Component
{
    public override void Start()
    {
        var light = GetComponentInChildren<Light>(includeInactive: true);
        if (light is null) return;
        light.gameObject.SetActive(GetComponentInParent<PlayerScript>() is not null);
    }
}
