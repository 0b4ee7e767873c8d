using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Progression.Startup;

/// <summary>Starts the music again after the audio output changed (a device plugged in or out), which silences it.</summary>
public class AudioDetector : Component
{
    /// <summary>The music player's object; the scene's music player when none is set.</summary>
    public GameObject? musicPlayer;
    /// <summary>Position among the music player's children of the last source restarted.</summary>
    public int indexToPlay;

    private AudioEngine? _engine;

    protected override void OnEnable()
    {
        _engine = AudioEngine.Of(GameHost.Current);
        _engine.OutputConfigurationChanged += OnAudioConfigurationChanged;
    }

    protected override void OnDisable()
    {
        if (_engine != null) _engine.OutputConfigurationChanged -= OnAudioConfigurationChanged;
        _engine = null;
    }

    private void OnAudioConfigurationChanged(bool deviceWasChanged)
    {
        musicPlayer ??= MusicPlayer.Instance?.GameObject;
        if (musicPlayer == null) return;
        var children = musicPlayer.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<AudioSource>() is not { OutputAudioMixerGroup: not null } source) continue;
            if (!source.IsActiveAndEnabled) continue;
            source.Play();
            indexToPlay = i;
        }
        if (musicPlayer.GetComponent<MusicPlayer>() is not { } player) return;
        // The track that was playing starts over; a player that has played nothing yet is left silent.
        if (player.Playlist.CurrentTrackIndex >= 0) player.PlayTrack(player.Playlist.CurrentTrackIndex);
        player.SetMusicEnabled(true);
    }
}
