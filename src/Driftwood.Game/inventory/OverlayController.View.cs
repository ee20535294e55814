using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Inventory;

public sealed partial class OverlayController
{
    /// <summary>
    /// The full-screen overlays: the low-HP vignette and the damage flash under the display, and the night of
    /// sleep over everything, which holds the pointer while it is dark. <paramref name="camera"/> is the one shaken.
    /// </summary>
    public static OverlayController Build(Driftwood.Engine.Camera? camera)
    {
        var overlayCanvas = Canvas("Overlay", SortingOrders.Overlay);
        var controller = overlayCanvas.gameObject.AddComponent<OverlayController>();
        controller.main_camera = camera;

        var lowHp = Image(Fill("LowHp", overlayCanvas.transform), Sprite("vignette_red", Color.White, 256), new Color(1, 1, 1, 0));
        lowHp.gameObject.SetActive(false);
        controller.low_hp_overlay = lowHp;

        var flash = Image(Fill("DamageFlash", overlayCanvas.transform), Sprite("vignette_red", Color.White, 256), Color.White);
        flash.gameObject.SetActive(false);
        controller.damage_popup = flash;

        var night = Canvas("Night", SortingOrders.Night);
        controller.overlay_image = Image(Fill("Dark", night.transform), null, new Color(0.03f, 0.05f, 0.12f, 0f), raycast: true);
        controller.overlay_image.enabled = false;
        controller.overlay_label = Label(Rect("Zzz", night.transform, Center, Center, Vector2.Zero, new Vector2(400, 80)),
            "Z z z", 44, TextAnchor.MiddleCenter, Color.FromHex("#b9cdfa"), bold: true, outline: false);
        controller.overlay_label.enabled = false;

        controller.anim = overlayCanvas.gameObject.AddComponent<Animator>();
        controller.anim.Controller = BuildAnimations();
        return controller;
    }
}
