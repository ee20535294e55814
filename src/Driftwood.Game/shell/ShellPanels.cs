using Driftwood.Engine;
using Driftwood.Game.UI;

namespace Driftwood.Game.Shell;

/// <summary>The shell's canvas and panels, registered as templates under "UI/": the panel manager makes them on demand.</summary>
public static class ShellPanels
{
    /// <summary>The settings panel (500 units) with the band of the menu's counters above it and as much below.</summary>
    public const float TallestPanel = 640f;

    public static void Register(EngineContext ctx)
    {
        ctx.Resources.RegisterTemplate(UIManager.CanvasPath, parent =>
        {
            // Larger with the interface size, as long as the tallest panel (the settings) fits below the menu's counters.
            var canvas = HudKit.Canvas("ShellCanvas", SortingOrders.Shell, tallest: TallestPanel);
            if (parent is not null) canvas.transform.SetParent(parent, false);
            return canvas.gameObject;
        });
        Panel<BrawnPanel>(ctx, BrawnPanel.Build);
        Panel<GetCoinsPanel>(ctx, GetCoinsPanel.Build);
        Panel<SkinShopPanel>(ctx, SkinShopPanel.Build);
        Panel<PackPanel>(ctx, PackPanel.Build);
        Panel<TipsPanel>(ctx, TipsPanel.Build);
        Panel<MainPanel>(ctx, MainPanel.Build);
        Panel<SettingPanel>(ctx, SettingPanel.Build);
        Panel<LevelPanel>(ctx, LevelPanel.Build);
        Panel<WinPanel>(ctx, WinPanel.Build);
        Panel<LostPanel>(ctx, LostPanel.Build);
        Panel<LoadPanel>(ctx, LoadPanel.Build);
        Panel<GamePanel>(ctx, GamePanel.Build);
        Panel<MsgPanel>(ctx, MsgPanel.Build);
        Panel<FDPanel>(ctx, FDPanel.Build);
        Panel<FDYPanel>(ctx, FDYPanel.Build);
    }

    private static void Panel<T>(EngineContext ctx, Func<Transform?, GameObject> build) where T : BasePanel
        => ctx.Resources.RegisterTemplate(UIManager.PanelFolder + typeof(T).Name, build);

    /// <summary>Puts the player figure into the outfit worn in the shop.</summary>
    public static void DressPlayer(EngineContext ctx, Transform player)
    {
        var skins = Skins.Load(ctx.Resources);
        if (skins.Current() is { } skin) Player.PlayerFigure.Dress(player, new Player.PlayerFigure.Outfit(skin.shirt, skin.shorts));
    }
}
