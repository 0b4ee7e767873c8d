using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;

namespace Jabbo.Progression.Startup;

/// <summary>
/// The simple loader: plays one of two clips, the first on fold devices and the second elsewhere, at the size of
/// its render target, and loads the next scene when the clip ends.
/// </summary>
public class SceneLoader : Component
{
    public VideoPlayer? _videoPlayer;
    public string _nextSceneName = "";
    /// <summary>Native sizes (canvas units) of the two render targets; [0] for fold devices, [1] for others.</summary>
    public Vector2[] _renderTextures = [];
    /// <summary>Clip folders under the assets folder; [0] for fold devices, [1] for others.</summary>
    public string[] _videoClips = [];
    public RawImage? _renderTargetRawImage;

    public static bool IsFoldDevice(string deviceModel)
    {
        var model = deviceModel.ToLowerInvariant();
        return model.Contains("samsung", StringComparison.Ordinal) && model.Contains("fold", StringComparison.Ordinal);
    }

    protected override void Start()
    {
        var index = IsFoldDevice(Application.DeviceModel) ? 0 : 1;
        if (_videoPlayer == null || _videoClips.Length <= index || _renderTextures.Length <= index)
        {
            Log.Error("SceneLoader is missing its player, clips or render targets; loading the next scene");
            LoadNextScene();
            return;
        }
        _videoPlayer.ClipPath = _videoClips[index];
        _videoPlayer.RenderMode = VideoRenderMode.RawImage;
        _videoPlayer.TargetImage = _renderTargetRawImage;
        if (_renderTargetRawImage != null)
        {
            var rect = RectTransform.Of(_renderTargetRawImage.GameObject);
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _renderTextures[index].X);
            rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, _renderTextures[index].Y);
        }
        _videoPlayer.LoopPointReached += OnClipEnded;
        _videoPlayer.ErrorReceived += OnClipFailed;
        _videoPlayer.Play();
    }

    protected override void OnDestroy()
    {
        if (_videoPlayer == null) return;
        _videoPlayer.LoopPointReached -= OnClipEnded;
        _videoPlayer.ErrorReceived -= OnClipFailed;
    }

    private void OnClipEnded(VideoPlayer player) => LoadNextScene();

    // A clip that cannot play would never end; the next scene comes at once instead.
    private void OnClipFailed(VideoPlayer player, string message)
    {
        Log.Error($"SceneLoader clip error: {message}");
        LoadNextScene();
    }

    private void LoadNextScene()
    {
        try { GameHost.Current.Scenes.LoadScene(_nextSceneName); }
        catch (ArgumentException e) { Log.Error($"SceneLoader cannot load the next scene: {e.Message}"); }
    }
}
