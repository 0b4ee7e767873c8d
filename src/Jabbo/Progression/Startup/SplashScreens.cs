using System.Collections;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Video;

namespace Jabbo.Progression.Startup;

/// <summary>
/// The splash: plays the logo clip while the next scene loads with its activation held back, and lets it in
/// once it has loaded and the minimum load time has passed. The load starts when the clip ends or fails; the
/// timer starts then, or 2 s after start if that comes first. Fold cover screens get a clip chosen by size.
/// </summary>
public partial class SplashScreens : Component
{
    public const string AnimationSceneName = "JabboAnimation";
    public const string FromSplashScreen = "FromSplashScreen";
    /// <summary>Folder of the packaged clips, under the assets folder.</summary>
    public const string ResourcesFolder = "video";
    public const int ZFoldWidth = 960;
    public const int ZFoldHeight = 2658;
    private const float TimerStartDelay = 2f;

    public float minimumLoadTime;
    public string sceneToLoadAfter = "";
    public float stupidTimer;
    public float timer;
    public bool readyToLoad;
    public bool startTimer;
    public VideoPlayer? m_videoPlayer;
    public bool isZFold;
    public bool once;

    protected override void Awake()
    {
        if (GameHost.Current.Scenes.ActiveScene.Name == AnimationSceneName) return;
        isZFold = IsZFold();
        AddVideo(new SplashVideo("QV_Logo Animation_Compressed_2732x2048_Galaxy Z Fold_App", 2208, 1768));
        AddVideo(new SplashVideo("QV_Logo Animation_Prototype_Compressed_816x2260_Galaxy Z Unfold_App", 960, 2658));
    }

    public bool IsZFold() => Screen.WindowWidth == ZFoldWidth && Screen.WindowHeight == ZFoldHeight;

    protected override void Start()
    {
        // Without a clip there is nothing to wait for; the game must still come.
        if (m_videoPlayer == null)
        {
            Log.Warning("SplashScreens has no video player; loading the next scene");
            StartSceneLoad();
            return;
        }
        if (isZFold && !MovePlayerToCamera()) return;
        m_videoPlayer.ErrorReceived += OnVideoError;
        m_videoPlayer.LoopPointReached += OnVideoEnded;
        if (!isZFold) m_videoPlayer.Play();
        else StartRoutine(PlayBestVideo(m_videoPlayer));
    }

    protected override void OnDestroy()
    {
        if (m_videoPlayer == null) return;
        m_videoPlayer.ErrorReceived -= OnVideoError;
        m_videoPlayer.LoopPointReached -= OnVideoEnded;
    }

    protected override void Update()
    {
        stupidTimer += Time.DeltaTime;
        if (stupidTimer < TimerStartDelay && !startTimer) return;
        timer += Time.DeltaTime;
        if (timer >= minimumLoadTime) readyToLoad = true;
    }

    /// <summary>Loads <see cref="sceneToLoadAfter"/> in the background and activates it once ready; runs once per splash.</summary>
    public IEnumerator LoadScene()
    {
        yield return null;
        SceneLoadOperation operation;
        try { operation = GameHost.Current.Scenes.LoadSceneAsync(sceneToLoadAfter); }
        catch (ArgumentException e)
        {
            Log.Error($"Splash cannot load the next scene: {e.Message}");
            yield break;
        }
        operation.AllowSceneActivation = false;
        StoredSettings.SetInt(FromSplashScreen, 1);
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f && readyToLoad) operation.AllowSceneActivation = true;
            yield return null;
        }
    }

    private void StartSceneLoad()
    {
        if (once) return;
        once = true;
        StartRoutine(LoadScene());
    }

    private void OnVideoError(VideoPlayer player, string message)
    {
        startTimer = true;
        StartSceneLoad();
        Log.Error("Splash video error: " + message);
    }

    private void OnVideoEnded(VideoPlayer player)
    {
        startTimer = true;
        StartSceneLoad();
    }

    // On a fold cover screen the clip is drawn over the whole view from the camera, not in the authored image.
    private bool MovePlayerToCamera()
    {
        var authored = m_videoPlayer!;
        var camera = GameObject.Find("Main Camera");
        if (camera == null)
        {
            Log.Error("Splash found no 'Main Camera' for the fold screen's clip");
            StartSceneLoad();
            return false;
        }
        authored.GameObject.SetActive(false);
        var player = camera.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.RenderMode = VideoRenderMode.CameraNearPlane;
        player.IsLooping = false;
        player.AssetsRoot = authored.AssetsRoot;
        if (authored.GetComponent<VideoSoundTrack>() is { } track) VideoSoundTrack.AddTo(player, track.m_outputAudioMixerGroup);
        m_videoPlayer = player;
        return true;
    }

    private IEnumerator PlayBestVideo(VideoPlayer player)
    {
        var video = SelectBestVideo();
        if (video == null)
        {
            StartSceneLoad();
            Log.Error("Failed to load clip");
            yield break;
        }
        var root = player.AssetsRoot;
        var loading = Task.Run(() => VideoClip.Load(root, ResourcesFolder + "/" + video.Path));
        yield return loading;
        var (clip, error) = loading.Result;
        if (clip == null)
        {
            StartSceneLoad();
            Log.Error("Failed to load clip");
            Log.Warning($"Splash clip '{video.Path}': {error}");
            yield break;
        }
        player.ClipPath = clip.Folder;
        player.Play();
    }
}
