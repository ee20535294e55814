using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Host;
using Driftwood.Game.Localisation;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Shell;

/// <summary>What the shell's panels share: their frame over a dimmed screen, the host's alerts and videos.</summary>
public static class ShellPanelKit
{
    public const string ButtonSound = "Sounds/Button";

    /// <summary>A panel filling the shell canvas: a dim backdrop that catches clicks, and a centred window (its form).</summary>
    public static (T panel, RectTransform window) Frame<T>(Transform? parent, string chinese, string english, float width, float height)
        where T : BasePanel, new()
    {
        var root = RectTransform.Create(typeof(T).Name, parent).Stretch();
        Image(root, null, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        var panel = root.gameObject.AddComponent<T>();
        // The dim backdrop covers the whole screen; the window keeps out of the channel's safe margin.
        var safe = Fill("SafeArea", root.transform);
        panel.rectTransform = safe;
        var form = Rect("Form", safe.transform, Center, Center, Vector2.Zero, new Vector2(width, height));
        var (window, _) = WindowFrame(form.transform, "Window", chinese, english, width, height, () => panel.Close());
        window.anchorMin = window.anchorMax = new Vector2(0.5f, 0.5f);
        panel.formTransForm = form;
        return (panel, window);
    }

    /// <summary>A wrapped text in a window, at a top-left offset.</summary>
    public static Text Body(RectTransform window, float x, float y, float width, float height, string chinese, string english, int size = 18)
    {
        var label = Label(At("Body", window.transform, x, y, width, height), english, size, TextAnchor.UpperLeft, TextColor);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        Localised(label, chinese, english);
        return label;
    }

    public static Button Button(RectTransform window, string name, float x, float y, float width, Color color, string chinese, string english, Action click)
    {
        var (button, label) = PillButton(window.transform, name, x, y, width, color, english);
        Localised(label, chinese, english);
        button.onClick.AddListener(() => click());
        return button;
    }

    /// <summary>Native advert places the shell asks the host to fill.</summary>
    public static class NativeAd
    {
        public const string General = "101";
        public const string IslandChoice = "105";
        public const string Home = "106";
        public const string InGame = "108";
        /// <summary>Sent as test commands ("TestADShowNative"), as the channel wants them.</summary>
        public const string Win = "103", Lose = "104";
    }

    public const string NativeCommand = "ADShowNative";

    /// <summary>Asks the host for a native advert; a host that is not there is no fault of the panel's.</summary>
    public static void Native(string place)
    {
        try { ClientIdeSystem.Control(NativeCommand, place, place is NativeAd.Win or NativeAd.Lose); }
        catch (InvalidOperationException e) { Debug.LogWarning($"no native advert {place}: {e.Message}"); }
    }

    public static void Alert(string chinese, string english)
    {
        try { ClientIdeSystem.Control(ClientIdeSystem.Alert, LanguageManager.Pick(chinese, english), false); }
        catch (InvalidOperationException e) { Debug.LogWarning($"alert not shown: {e.Message}"); }
    }

    /// <summary>Asks the host for a rewarded video; <paramref name="done"/> gets whether it was watched to the end.</summary>
    public static void Video(string rewardTag, Action<bool> done)
    {
        try { ClientIdeSystem.Control(ClientIdeSystem.Video, rewardTag, false, done); }
        catch (InvalidOperationException e)
        {
            Debug.LogWarning($"no video: {e.Message}");
            done(false);
        }
    }
}
