namespace Driftwood.Game.Shell;

/// <summary>The scenes of the shell around the islands, in the order a player meets them.</summary>
public static class ShellScenes
{
    /// <summary>The first scene: consent to the privacy policy and the health advice.</summary>
    public const string Consent = "PrivacyConsent";
    /// <summary>The scene after the health advice: the main menu with the island list.</summary>
    public const string Menu = "Menu";
}
