using Jabbo.Account.Screens;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;

namespace Jabbo.Scenes;

/// <summary>
/// The scene between the splash and the game: it builds the account overlay, whose loading screen decides where
/// the player goes and which then loads the game; the overlay and the account service stay for the whole run.
/// </summary>
public static class AccountScene
{
    public const string Name = "Account";
    public const int BuildIndex = 2;
    public const string LogoFile = "art/ui/logo.png";

    public static readonly OverlayLanding.Clips LoadingClips = new("video/loading_portrait", "video/loading_fold", "video/loading_fold");

    public static void Build(Scene scene)
    {
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = OverlayWidgets.Ink;
        // Opened again from inside the game, the overlay is already there.
        if (mainMenu.Instance != null) return;
        // Analytics first, as in the game scene: the account service hands it the user id as soon as it has one.
        LocalAnalyticsConnection.Ensure();
        Sprite? logo = null;
        try { logo = PngSpriteResolver.Resolve(ShippedAssets.Root, LogoFile); }
        catch (Exception e) when (e is IOException or InvalidDataException) { Log.Warning($"the landing screen shows no logo: {e.Message}"); }
        AccountOverlay.Build(ShippedAssets.Root, LoadingClips, logo);
    }
}
