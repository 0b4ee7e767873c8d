using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Video;

/// <summary>Where a video player shows its frames.</summary>
public enum VideoRenderMode
{
    /// <summary>In <see cref="VideoPlayer.TargetImage"/>.</summary>
    RawImage,
    /// <summary>Over the whole canvas, in front of the world and behind the UI, keeping its proportions.</summary>
    CameraNearPlane,
}

/// <summary>
/// Plays a frame-sequence clip in real time. Preparing reads the clip (a frame later it is prepared, or an error
/// is reported); playing prepares first when needed. The end of the clip raises <see cref="LoopPointReached"/>,
/// then the clip either starts over (looping) or stops on its last frame.
/// </summary>
public sealed class VideoPlayer : Component
{
    private Dictionary<ushort, float> _volumes = new();
    private CreationStamp _stamp;
    private VideoClip? _clip;
    private Texture?[] _frames = [];
    private bool _preparing;
    private bool _playWhenPrepared;

    public VideoPlayer() => _stamp = CreationStamp.For(this);

    /// <summary>The clip's folder, relative to the assets folder.</summary>
    public string? ClipPath { get; set; }
    /// <summary>Where asset paths start; the host's asset folder.</summary>
    public string AssetsRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RawImage;
    public RawImage? TargetImage { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsLooping { get; set; }
    public float PlaybackSpeed { get; set; } = 1f;

    public bool IsPrepared => _clip != null && !_preparing;
    public bool IsPlaying { get; private set; }
    public double Time { get; private set; }
    public long Frame => _clip == null ? -1 : Math.Min((long)(Time * _clip.FrameRate), _clip.Frames.Count - 1);
    public double Length => _clip?.Length ?? 0;
    public VideoClip? Clip => _clip;
    /// <summary>The frame to show now; none before the clip is prepared.</summary>
    public Texture? CurrentTexture => _clip == null ? null : FrameTexture((int)Frame);

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? PlaybackStarted;
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer, string>? ErrorReceived;

    public void Prepare()
    {
        if (_clip != null && _clip.Folder == ClipPath || _preparing) return;
        _clip = null;
        if (string.IsNullOrEmpty(ClipPath))
        {
            Fail("no clip is set");
            return;
        }
        var (clip, error) = VideoClip.Load(AssetsRoot, ClipPath);
        if (clip == null)
        {
            Fail(error!);
            return;
        }
        _clip = clip;
        _frames = new Texture?[clip.Frames.Count];
        _preparing = true; // reported on the next frame, as a decoder would
    }

    public void Play()
    {
        if (IsPrepared)
        {
            if (!IsPlaying) Raise(() => PlaybackStarted?.Invoke(this), "start");
            IsPlaying = true;
            ShowFrame();
            return;
        }
        _playWhenPrepared = true;
        Prepare();
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        Time = 0;
    }

    /// <summary>Volume of an audio track; frame clips carry no sound, so it is only kept for whoever reads it.</summary>
    public void SetDirectAudioVolume(ushort track, float volume) => _volumes[track] = Math.Clamp(volume, 0, 1);
    public float GetDirectAudioVolume(ushort track) => _volumes.GetValueOrDefault(track, 1f);

    protected internal override void Awake()
    {
        // A copy of a template keeps its volumes but not the template's frames.
        if (!_stamp.Renew(this)) return;
        _volumes = new Dictionary<ushort, float>(_volumes);
        _frames = _clip == null ? [] : new Texture?[_clip.Frames.Count];
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => IsPlaying = false;

    protected internal override void Update()
    {
        if (_preparing)
        {
            _preparing = false;
            Raise(() => Prepared?.Invoke(this), "prepared");
            if (_playWhenPrepared)
            {
                _playWhenPrepared = false;
                Play();
            }
            return;
        }
        if (!IsPlaying || _clip == null) return;
        Time += GameHost.Current.Time.UnscaledDeltaTime * PlaybackSpeed;
        if (Time >= _clip.Length)
        {
            if (IsLooping) Time %= _clip.Length;
            else
            {
                Time = _clip.Length;
                IsPlaying = false;
            }
            Raise(() => LoopPointReached?.Invoke(this), "end of clip");
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (RenderMode == VideoRenderMode.RawImage && TargetImage is { IsAlive: true } image) image.Texture = CurrentTexture;
    }

    private Texture? FrameTexture(int index)
    {
        if (_clip == null || index < 0) return null;
        return _frames[index] ??= Texture.TransientAsset(_clip.Frames[index]);
    }

    private void Fail(string message)
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        Log.Warning($"video player on '{Name}': {message}");
        Raise(() => ErrorReceived?.Invoke(this, message), "error");
    }

    private void Raise(Action raise, string what)
    {
        try { raise(); }
        catch (Exception e) { Log.Exception(e, $"{what} handler of video player '{Name}'"); }
    }
}
