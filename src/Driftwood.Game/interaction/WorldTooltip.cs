using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Items;
using Driftwood.Game.Localisation;
using Driftwood.Game.UI;

namespace Driftwood.Game.Interaction;

/// <summary>Names the thing or creature under the pointer in the tooltip, while the pointer is over the world.</summary>
public sealed class WorldTooltip : Component
{
    public Driftwood.Engine.Camera? world_camera;

    public static WorldTooltip Build(Driftwood.Engine.Camera camera)
    {
        var tip = new GameObject("WorldTooltip").AddComponent<WorldTooltip>();
        tip.world_camera = camera;
        return tip;
    }

    // The ground, the sea and the player are never named; everything standing on the island may be.
    private static readonly int Mask = Physics.DefaultRaycastLayers & ~(Layers.Bit(Layers.Ground) | Layers.Bit(Layers.Water) | Layers.Bit(Layers.Player));

    public override void Update()
    {
        var camera = world_camera.Alive() ? world_camera : Driftwood.Engine.Camera.main;
        if (camera is null || EventSystem.current.IsPointerOverUI() || Context.Input.screenSize.X <= 0)
        {
            Tooltip.Hide(this);
            return;
        }
        string? text = null;
        if (Physics.Raycast(camera.ScreenPointToRay(Context.Input.mousePosition), out var hit, 200f, Mask) && hit.collider is { } c)
        {
            if (c.GetComponentInParent<Enemy>() is { } creature && !creature.IsDestroyed)
                text = Translator.Translate(LanguageManager.IsChinese && creature.Name_CN.Length > 0 ? creature.Name_CN : creature.Name);
            else if (c.GetComponentInParent<InteractableObject>() is { is_selectable: true } io)
                text = ItemText.Name(io.ID);
        }
        if (text is { Length: > 0 }) Tooltip.Show(this, text);
        else Tooltip.Hide(this);
    }
}
