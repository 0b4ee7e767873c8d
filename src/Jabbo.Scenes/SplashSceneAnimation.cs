using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;
using Jabbo.Progression.Startup;

namespace Jabbo.Scenes;

/// <summary>
/// The simple loader (`--scene JabboAnimation`): the loading clip for this device, then the scene that follows the
/// splash as soon as the clip ends, with no minimum time.
/// </summary>
public static class SplashSceneAnimation
{
    public const string Name = SplashScreens.AnimationSceneName;
    public const int BuildIndex = 10;
    /// <summary>Render targets on the canvas: the fold clip's tall shape fitted to the canvas height, and the whole canvas.</summary>
    public static readonly Vector2[] RenderTargets = [new(693, 1920), new(CanvasViewport.LogicalWidth, CanvasViewport.LogicalHeight)];

    public static void Build(Scene scene)
    {
        var database = new AssetDatabase(ShippedAssets.Root);
        database.RegisterType<ShellConfig>();
        database.LoadFiles([Path.Combine(ShippedAssets.Root, SplashScene.ShellFile)]);
        var shell = database.Get<ShellConfig>("Shell");

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = SplashScene.Background;
        var canvas = Ui.CreateCanvas("LoaderCanvas");
        var target = Ui.CreateRawImage(canvas.RectTransform, "RenderTarget", null);
        target.RaycastTarget = false;
        var player = target.GameObject.AddComponent<VideoPlayer>();
        player.AssetsRoot = ShippedAssets.Root;
        new GameObject("SceneLoader").AddComponent(new SceneLoader
        {
            _videoPlayer = player,
            _nextSceneName = shell?.m_sceneAfterSplash ?? "",
            _renderTextures = RenderTargets,
            _videoClips = shell?.m_loaderClips ?? [],
            _renderTargetRawImage = target,
        });
    }
}
