using System.Collections;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>
/// Plays music on its own pair of sources, apart from the sound pool. Every change hands over between the two:
/// the outgoing source fades out while (or before) the incoming one fades in, and a track nearing its end hands
/// over to the next the same way. Fades and the end-of-track countdown use the scaled frame time.
/// </summary>
public class MusicPlayer : Component
{
    /// <summary>Where a single cue goes in the internal playlist.</summary>
    public enum PlayBehaviour { AddToPlaylistStart = 0, AddToPlaylistEnd = 1, ReplacePlaylist = 2 }

    private MusicPlaylist m_playlist = NewInternalPlaylist();
    private AudioSource? m_source;
    private AudioSource? m_fadingOutSource;
    private RoutineHandle? m_crossfadeRoutine;
    private RoutineHandle? m_fadeInRoutine;
    private RoutineHandle? m_fadeOutRoutine;
    private RoutineHandle? m_endTrackRoutine;
    private bool m_isMusicEnabled = true;

    /// <summary>The registered player; the first one in the scene is registered when none is.</summary>
    public static MusicPlayer? Instance => HostSingleton<MusicPlayer>.Instance;

    public bool IsPlaying => m_source is { IsAlive: true, IsPlaying: true };
    public AudioSource? CurrentMusicSource => m_source;
    public bool IsMusicEnabled => m_isMusicEnabled;
    /// <summary>The internal playlist the player works through.</summary>
    public MusicPlaylist Playlist => m_playlist;

    protected override void Awake()
    {
        if (Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        m_playlist = NewInternalPlaylist();
    }

    private static MusicPlaylist NewInternalPlaylist() => new()
    {
        name = "MusicPlayer playlist",
        m_fadeInTime = 0f,
        m_fadeOutTime = 0f,
        m_crossfade = true,
        m_playOrder = MusicPlaylist.PlayOrder.Sequential,
        m_loopType = MusicPlaylist.LoopType.LoopPlaylist,
        m_transitionType = MusicPlaylist.TransitionType.NewClipFromBeginning,
    };

    /// <summary>Plays one cue; music already playing that clip is left alone.</summary>
    public bool Play(MusicCue cue, float fadeInTime, float fadeOutTime, bool crossfade, PlayBehaviour behaviour)
    {
        if (cue == null) return false;
        switch (behaviour)
        {
            case PlayBehaviour.ReplacePlaylist:
                m_playlist.m_tracks.Clear();
                m_playlist.m_tracks.Add(cue);
                m_playlist.m_fadeInTime = fadeInTime;
                m_playlist.m_fadeOutTime = fadeOutTime;
                m_playlist.m_crossfade = crossfade;
                m_playlist.m_playOrder = MusicPlaylist.PlayOrder.Sequential;
                m_playlist.m_transitionType = MusicPlaylist.TransitionType.NewClipFromBeginning;
                m_playlist.m_loopType = cue.m_loop ? MusicPlaylist.LoopType.LoopCue : MusicPlaylist.LoopType.None;
                m_playlist.CreateTrackOrder();
                m_playlist.CurrentTrackIndex = cue.m_loop ? 0 : -1;
                break;
            case PlayBehaviour.AddToPlaylistEnd:
                m_playlist.m_tracks.Add(cue);
                break;
            case PlayBehaviour.AddToPlaylistStart:
                m_playlist.m_tracks.Insert(0, cue);
                break;
        }
        if (m_source is { IsPlaying: true } && ReferenceEquals(m_source.Clip, cue.m_audioClip)) return true;
        if (!SetupNextTrack(-1, false)) return false;
        StartCrossfade(fadeInTime, fadeOutTime, crossfade);
        return true;
    }

    /// <summary>Replaces the internal playlist with a copy of <paramref name="playlist"/> and starts its first track.</summary>
    public bool Play(MusicPlaylist playlist, float fadeInTime, float fadeOutTime, bool crossfade)
    {
        if (playlist == null) return false;
        m_playlist.m_tracks = new List<MusicCue>(playlist.m_tracks);
        m_playlist.m_fadeInTime = playlist.m_fadeInTime;
        m_playlist.m_fadeOutTime = playlist.m_fadeOutTime;
        m_playlist.m_crossfade = playlist.m_crossfade;
        m_playlist.m_playOrder = playlist.m_playOrder;
        m_playlist.m_loopType = playlist.m_loopType;
        m_playlist.m_transitionType = playlist.m_transitionType;
        m_playlist.CreateTrackOrder();
        m_playlist.ReShuffle();
        m_playlist.CurrentTrackIndex = -1;
        var ready = SetupNextTrack(-1, true);
        if (ready) StartCrossfade(fadeInTime, fadeOutTime, crossfade);
        return ready;
    }

    public bool PlayTrack(int index) => PlayFromPlaylist(index);

    public bool PlayNextTrack() => PlayFromPlaylist(m_playlist.CurrentTrackIndex + 1);

    public bool PlayPreviousTrack() => PlayFromPlaylist(m_playlist.CurrentTrackIndex - 1);

    private bool PlayFromPlaylist(int index)
    {
        if (!SetupNextTrack(index, false)) return false;
        StartCrossfade(m_playlist.m_fadeInTime, m_playlist.m_fadeOutTime, m_playlist.m_crossfade);
        return true;
    }

    /// <summary>Fades out the current track; a source caught mid-handover keeps the level it had reached.</summary>
    public void StopPlayback(float fadeOutTime)
    {
        StopRoutines();
        if (m_source != null) m_fadeOutRoutine = StartRoutine(AudioUtils.FadeOut(m_source, fadeOutTime));
    }

    public void SetMusicEnabled(bool enabled)
    {
        if (m_isMusicEnabled == enabled) return;
        m_isMusicEnabled = enabled;
        if (m_source != null) m_source.Mute = !enabled;
        if (m_fadingOutSource != null) m_fadingOutSource.Mute = !enabled;
    }

    public void PauseMusic(bool paused)
    {
        foreach (var source in new[] { m_source, m_fadingOutSource })
        {
            if (source == null) continue;
            if (!paused) source.UnPause();
            else if (source.IsPlaying) source.Pause();
        }
    }

    public void SetCurrentPlaybackTime(float time)
    {
        if (m_source != null) m_source.Time = time;
    }

    public bool IsPlayingSameTracks(MusicPlaylist playlist) => m_playlist.ContainsSameTracks(playlist);

    public bool IsCurrentlyPlayingClip(AudioClip? clip) => m_source != null && ReferenceEquals(m_source.Clip, clip);

    // A request for a position outside the list fails before anything changes: swapping the sources first would
    // leave the music playing on the outgoing one, where the end-of-track countdown takes it for ended and
    // restarts the playlist, and where StopPlayback no longer reaches it.
    private bool SetupNextTrack(int index, bool isNewPlaylist)
    {
        index = m_playlist.ResolveIndex(index);
        if (index < 0 || index >= m_playlist.m_tracks.Count) return false;
        if (m_source == null || m_fadingOutSource == null)
        {
            m_source = CreateSource();
            m_fadingOutSource = CreateSource();
        }
        var previousTime = m_source.Time;
        (m_source, m_fadingOutSource) = (m_fadingOutSource, m_source);

        var cue = m_playlist.GetClip(index);
        if (cue == null) return false;
        // The incoming source may still be fading out this very clip, and playing a source that plays restarts it
        // from the top; stopped first, it keeps the start point chosen below.
        m_source.Stop();
        m_source.Clip = cue.m_audioClip;
        m_source.Volume = cue.m_volume;
        m_source.OutputAudioMixerGroup = cue.m_audioMixerGroup;

        if (!isNewPlaylist && m_playlist.m_transitionType == MusicPlaylist.TransitionType.SynchroniseClips) m_source.Time = previousTime;
        else if (cue.PlayCount > 0)
        {
            var points = cue.m_possibleSampleCountStartPoints;
            m_source.TimeSamples = points.Count == 0 ? 0 : points[GameHost.Current.Random.Range(0, points.Count)];
        }
        else m_source.TimeSamples = cue.m_firstPlaySampleCountStartPoint;

        m_source.Loop = m_playlist.m_loopType == MusicPlaylist.LoopType.LoopCue;
        cue.PlayCount++;
        return true;
    }

    private AudioSource CreateSource()
    {
        var child = new GameObject("MusicPlayerSource");
        child.Transform.SetParent(Transform);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Mute = !m_isMusicEnabled;
        return source;
    }

    private void StartCrossfade(float fadeInTime, float fadeOutTime, bool crossfade)
    {
        StopRoutines();
        m_crossfadeRoutine = StartRoutine(Handover(fadeInTime, fadeOutTime, crossfade));
    }

    private IEnumerator Handover(float fadeInTime, float fadeOutTime, bool crossfade)
    {
        m_fadeOutRoutine = StartRoutine(AudioUtils.FadeOut(m_fadingOutSource, fadeOutTime));
        if (!crossfade && fadeOutTime > 0f) yield return m_fadeOutRoutine;
        m_fadeInRoutine = StartRoutine(AudioUtils.FadeIn(m_source, fadeInTime));
        if (m_playlist.m_loopType != MusicPlaylist.LoopType.LoopCue && m_source?.Clip is { } clip)
            m_endTrackRoutine = StartRoutine(EndOfTrack(clip.Length - m_source.Time - m_playlist.m_fadeOutTime));
    }

    // Counts game time only while the music plays, so paused music and a paused game do not advance it. The
    // clip itself plays in real time, so it can run out first (during a paused game, or with no fade-out
    // time); that ends the track too, or the countdown would wait forever. At the end of a playlist without a
    // next track the last track is left to play out instead of restarting a stale one.
    private IEnumerator EndOfTrack(float delay)
    {
        while (delay > 0f)
        {
            yield return null;
            if (IsPlaying) delay -= Time.DeltaTime;
            else if (m_source is not { IsPaused: true }) break;
        }
        if (SetupNextTrack(-1, false)) StartCrossfade(m_playlist.m_fadeInTime, m_playlist.m_fadeOutTime, m_playlist.m_crossfade);
    }

    private void StopRoutines()
    {
        StopRoutine(m_crossfadeRoutine);
        StopRoutine(m_fadeInRoutine);
        StopRoutine(m_fadeOutRoutine);
        StopRoutine(m_endTrackRoutine);
        m_crossfadeRoutine = m_fadeInRoutine = m_fadeOutRoutine = m_endTrackRoutine = null;
    }
}
