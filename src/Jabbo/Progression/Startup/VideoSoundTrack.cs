using System.Text.Json;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Video;

namespace Jabbo.Progression.Startup;

/// <summary>
/// The sound of the clip that the video player on the same object shows: the clip's "clip.json" names it under
/// "audio" (a path under the assets folder). It starts with the picture, at the player's direct volume of track 0.
/// </summary>
public class VideoSoundTrack : Component
{
    public AudioMixerGroup? m_outputAudioMixerGroup;

    private VideoPlayer? _player;
    private AudioSource? _source;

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
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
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
        var path = SoundPathOf(player.AssetsRoot, player.ClipPath);
        if (path == null) return;
        try { _source.Clip = AudioClipResolver.Resolve(player.AssetsRoot, path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"sound of clip '{player.ClipPath}' cannot be used: {e.Message}");
            return;
        }
        _source.OutputAudioMixerGroup = m_outputAudioMixerGroup;
        _source.Volume = player.GetDirectAudioVolume(0);
        _source.Play();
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
