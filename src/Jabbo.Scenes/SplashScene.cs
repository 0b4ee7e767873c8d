using Jabbo.Scenes.Settings;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;
using Jabbo.Progression.Startup;

namespace Jabbo.Scenes;

/// <summary>
/// The first scene (build index 0): the logo clip with its sting over the whole canvas while the game scene
/// loads behind it. The sting follows the "SFXSplash" group and is silent when the music is switched off; the
/// music of the player's area comes in as it dies away and plays on into the game.
/// </summary>
public static partial class SplashScene
{
    public const string Name = "Splash";
    public const int BuildIndex = 0;
    /// <summary>The clip's own top colour, so the letterbox bars continue it.</summary>
    public static readonly Color Background = Color.FromBytes(22, 12, 40);
    public const string ShellFile = "config/shell/shell.json";
    public const string MixerFile = "config/audio/mixer.json";

    public static void Build(Scene scene)
    {
        var assets = Content();
        var shell = assets.Get<ShellConfig>("Shell");
        var mixer = assets.Get<AudioMixer>("GameMixer");

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Background;
        camera.AddComponent<AudioListener>();

        var canvas = Ui.CreateCanvas("SplashCanvas");
        var picture = Ui.CreateRawImage(canvas.RectTransform, "Logo", null);
        picture.RectTransform.Stretch();
        picture.RaycastTarget = false;
        var fitter = picture.GameObject.AddComponent<RatioFitter>();
        fitter.Mode = AspectMode.EnvelopeParent;
        fitter.AspectRatio = CanvasViewport.LogicalWidth / CanvasViewport.LogicalHeight;

        var player = picture.GameObject.AddComponent<VideoPlayer>();
        player.AssetsRoot = ShippedAssets.Root;
        player.ClipPath = shell?.m_splashClip;
        player.TargetImage = picture;
        VideoSoundTrack.AddTo(player, mixer?.FindGroup("Mixer.Splash"));

        var audioPlayers = new GameObject("AudioPlayers").AddComponent<AudioPlayers>();
        audioPlayers.videoPlayers = [player];
        audioPlayers.mixer = mixer;

        new GameObject("Preload").AddComponent<Preload>();
        var splash = new SplashScreens
        {
            m_videoPlayer = player,
            minimumLoadTime = shell?.m_minimumLoadTime ?? 0f,
            sceneToLoadAfter = shell?.m_sceneAfterSplash ?? "",
        };
        new GameObject("SplashScreens").AddComponent(splash);
        SplashMusic.Create(splash, shell?.m_musicLeadIn ?? 0f, shell?.m_musicFadeInTime ?? 0f);
    }

    // The splash reads only its own two files, so that its first frame comes quickly; the rest of the
    // configuration loads behind the clip (SplashScenePreload). A bad or missing file throws, and the scene
    // manager ends the run with its message.
    private static AssetDatabase Content()
    {
        var database = new AssetDatabase(ShippedAssets.Root);
        database.RegisterTypes(typeof(AudioMixer).Assembly);
        database.RegisterType<ShellConfig>();
        database.LoadFiles(new[] { ShellFile, MixerFile }.Select(f => Path.Combine(ShippedAssets.Root, f)).ToArray());
        return database;
    }

    /// <summary>What the shell needs for the whole run, whichever scene comes first: the safe area, its helpers, the start-up clock.</summary>
    /// <param name="safeArea">The safe area the canvas pretends to have; the display's own when null.</param>
    public static void InstallShell(GameHost host, RectF? safeArea)
    {
        if (safeArea is { } inset) DisplayState.Current.SafeArea = inset;
        CanvasSafeAreas.Install();
        StartupClock.Install(host);
        SettingsPanel.AttachOnSceneLoad(host);
    }
}
