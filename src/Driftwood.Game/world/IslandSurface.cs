using Driftwood.Engine;
using Driftwood.Game.Session;

namespace Driftwood.Game.World;

/// <summary>The island's ground or water surface: a tap on it goes to the holder, which tells the session.</summary>
public sealed class IslandSurface : Component, IPointerClickHandler
{
    public LoadControllers? holder;
    public bool isWater;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (holder is null) return;
        if (isWater) holder.WaterClick();
        else holder.GroundClick();
    }
}
