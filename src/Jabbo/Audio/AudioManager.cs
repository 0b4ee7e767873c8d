/*
 * Builds its pool of sources in Awake and empties it in OnDestroy, so before, between or after
 * those GetAudioSource has nothing to lend. A borrower holds a source only while it plays or is
 * paused; after that the next request may take it over. Muting and pausing walk the same list, and
 * the IsPaused mark set by a pause is what both the resume and the search for a free source go by.
 */
using System.Collections;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>
/// The default audio-source provider: a fixed pool of sources on child objects, lent in rotation, with global
/// mute and pause. Fades and retriggers of sounds played through it run on its object.
/// </summary>
public class AudioManager : Component, IAudioSourceProvider
{
    /// <summary>
    /// Read once, in Awake; a later change does not resize the pool.
    /// </summary>
    public int m_numAudioSources = 32;
    private readonly List<OwnedAudioSource> m_audioSources = new();
    private int m_audioSourceIndex;
    private bool m_isAudioEnabled = true;

    /// <summary>Raised with true when the audio is paused and false when it resumes.</summary>
    public event Action<bool>? OnAudioPaused;

    /// <summary>The registered manager; the first one in the scene is registered when none is.</summary>
    public static AudioManager? Instance => HostSingleton<AudioManager>.Instance;

    public bool IsAudioEnabled => m_isAudioEnabled;

    protected override void Awake()
    {
        // A second manager destroys its own object before building a pool, so the registered one
        // stays the only lender.
        if (Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        for (var i = 0; i < m_numAudioSources; i++)
        {
            var child = new GameObject("AudioSource" + i);
            child.Transform.SetParent(Transform);
            var source = child.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            // Carries over a SetAudioEnabled call made before the pool existed.
            source.Mute = !m_isAudioEnabled;
            m_audioSources.Add(new OwnedAudioSource(source));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var source in m_audioSources) source.RemoveAllOwnership();
        m_audioSources.Clear();
    }

    public OwnedAudioSource? GetAudioSource()
    {
        // An empty pool must leave here, since the remainder below would divide by zero.
        if (m_audioSources.Count == 0) return null;
        m_audioSourceIndex %= m_audioSources.Count;
        var start = m_audioSourceIndex;
        while (IsBusy(m_audioSources[m_audioSourceIndex]))
        {
            // Wraps at the end: with 32 sources, 31 is followed by 0. Back at the start, all were
            // busy.
            m_audioSourceIndex = (m_audioSourceIndex + 1) % m_audioSources.Count;
            if (m_audioSourceIndex == start) return null;
        }
        var free = m_audioSources[m_audioSourceIndex];
        // Cuts off the previous borrower, whose sound has ended, so it cannot control the next
        // one's playback.
        free.RemoveAllOwnership();
        return free;
    }

    private static bool IsBusy(OwnedAudioSource source) => source.IsPaused || (source.Exists && source.Source.IsPlaying);

    ITimedRoutineWrapper IAudioSourceProvider.StartRoutine(IEnumerator routine) => RoutineProvider.Start(this, routine);

    public void StopRoutine(ITimedRoutineWrapper? routine) => RoutineProvider.Stop(this, routine);

    public RoutineHandle FadeInSound(AudioSource source, float fadeTime) => StartRoutine(AudioUtils.FadeIn(source, fadeTime));

    public RoutineHandle FadeOutSound(AudioSource source, float fadeTime) => StartRoutine(AudioUtils.FadeOut(source, fadeTime));

    public void SetAudioEnabled(bool enabled)
    {
        if (m_isAudioEnabled == enabled) return;
        m_isAudioEnabled = enabled;
        // Muted sources keep playing and so stay busy.
        foreach (var source in m_audioSources)
            if (source.Exists) source.Source.Mute = !enabled;
    }

    public void PauseAudio(bool paused)
    {
        foreach (var source in m_audioSources)
        {
            if (!source.Exists) continue;
            // Sources that were silent stay unmarked, so resuming does not touch them.
            if (paused && source.Source.IsPlaying)
            {
                source.Source.Pause();
                source.IsPaused = true;
            }
            else if (!paused && source.IsPaused)
            {
                source.Source.UnPause();
                source.IsPaused = false;
            }
        }
        OnAudioPaused?.Invoke(paused);
    }

    /// <summary>
    /// The live list, not a copy: changes to it change the pool.
    /// </summary>
    public List<OwnedAudioSource> GetAllAudioSources() => m_audioSources;
}
