using Jabbo.Scenes;
using Jabbo.Engine;

namespace Jabbo.Desktop;

/// <summary>
/// Every scene the game can load, with the one it opens on. Scene content lives in Scenes/, one file per scene;
/// add a scene by adding its line here.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene the window opens unless --scene names another.</summary>
    public static string StartScene { get; set; } = SplashScene.Name;

    public static void Register(GameHost host)
    {
        host.Scenes.Register(SplashScene.Name, SplashScene.BuildIndex, SplashScene.Build);
        host.Scenes.Register(SplashSceneAnimation.Name, SplashSceneAnimation.BuildIndex, SplashSceneAnimation.Build);
        host.Scenes.Register(Scenes.Settings.SettingsCheckScene.Name, Scenes.Settings.SettingsCheckScene.BuildIndex, Scenes.Settings.SettingsCheckScene.Build);
        host.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.BuildIndex, ShowcaseScene.Build);
        host.Scenes.Register(UiCheckScene.Name, UiCheckScene.BuildIndex, UiCheckScene.Build);
        host.Scenes.Register(Audio.SoundCheckScene.Name, Audio.SoundCheckScene.BuildIndex, Audio.SoundCheckScene.Build);
        host.Scenes.Register(AccountScene.Name, AccountScene.BuildIndex, AccountScene.Build);
        host.Scenes.Register(Audio.LatencyCheckScene.Name, Audio.LatencyCheckScene.BuildIndex, Audio.LatencyCheckScene.Build);
        host.Scenes.Register(GameScene.Name, GameScene.BuildIndex, GameScene.Build);
    }
}
