using System.Text.Json;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Video;

namespace Jabbo.Progression.Startup;

/// <summary>
/// The sound of the clip that the video player on the same object shows: the clip's "clip.json" names it under
/// "audio" (a path under the assets folder). It starts with the picture, at the player's direct volume of track 0.
/// The sound of a clip set before the track starts is decoded ahead on a worker thread, so its play does not stall.
/// </summary>
public class VideoSoundTrack : Component
{
    public AudioMixerGroup? m_outputAudioMixerGroup;

    private VideoPlayer? _player;
    private AudioSource? _source;
    /// <summary>The sound found for a clip ahead of its play (none when the clip has none).</summary>
    private (string ClipPath, AudioClip? Sound)? _resolved;

    public AudioSource? Source => _source;

    /// <summary>Gives a player its sound track, routed into <paramref name="group"/>.</summary>
    public static VideoSoundTrack AddTo(VideoPlayer player, AudioMixerGroup? group)
    {
        var track = new VideoSoundTrack { m_outputAudioMixerGroup = group };
        player.GameObject.AddComponent(track);
        return track;
    }

    protected override void Awake()
    {
        _player = GetComponent<VideoPlayer>();
        // On an object of its own that outlives the picture: a sound that started late (a sound device slow to
        // wake) rings out after the scene has gone instead of breaking off with it.
        var holder = new GameObject($"{Name} Sound");
        GameObject.DontDestroyOnLoad(holder);
        _source = holder.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
    }

    protected override void OnDestroy()
    {
        if (_source is not { IsAlive: true } source) return;
        if (source.IsPlaying) source.GameObject.AddComponent<RingOut>();
        else GameObject.Destroy(source.GameObject);
    }

    protected override void Start()
    {
        if (_player?.ClipPath is not { } clipPath) return;
        var sound = Resolve(_player.AssetsRoot, clipPath);
        sound?.LoadAudioDataInBackground();
        _resolved = (clipPath, sound);
    }

    protected override void OnEnable()
    {
        if (_player != null) _player.PlaybackStarted += OnPlaybackStarted;
    }

    protected override void OnDisable()
    {
        if (_player != null) _player.PlaybackStarted -= OnPlaybackStarted;
    }

    private void OnPlaybackStarted(VideoPlayer player)
    {
        if (_source == null || player.ClipPath == null) return;
        var sound = _resolved is { } ahead && ahead.ClipPath == player.ClipPath ? ahead.Sound : Resolve(player.AssetsRoot, player.ClipPath);
        if (sound == null) return;
        _source.Clip = sound;
        _source.OutputAudioMixerGroup = m_outputAudioMixerGroup;
        _source.Volume = player.GetDirectAudioVolume(0);
        _source.Play();
    }

    /// <summary>Removes the sound's object once it has played out.</summary>
    private sealed class RingOut : Component
    {
        protected override void Update()
        {
            if (GetComponent<AudioSource>() is not { IsPlaying: true }) GameObject.Destroy(GameObject);
        }
    }

    private static AudioClip? Resolve(string assetsRoot, string clipFolder)
    {
        var path = SoundPathOf(assetsRoot, clipFolder);
        if (path == null) return null;
        try { return AudioClipResolver.Resolve(assetsRoot, path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"sound of clip '{clipFolder}' cannot be used: {e.Message}");
            return null;
        }
    }

    private static string? SoundPathOf(string assetsRoot, string clipFolder)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(assetsRoot, clipFolder, "clip.json")));
            return json.RootElement.TryGetProperty("audio", out var audio) && audio.ValueKind == JsonValueKind.String ? audio.GetString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"clip '{clipFolder}' has no readable clip.json: {e.Message}");
            return null;
        }
    }
}
