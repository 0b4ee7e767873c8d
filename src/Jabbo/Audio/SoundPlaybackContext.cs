using System.Collections;
using System.Numerics;
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Audio;

/// <summary>
/// The handle a play returns: it stops, fades, moves, re-pitches and re-volumes everything the play started,
/// nested cues included. Fades run on the provider's object with the scaled frame time, so they halt while the
/// game is paused.
/// </summary>
public class SoundPlaybackContext
{
    private readonly IAudioSourceProvider? m_audioProvider;
    // Made on first use: most plays have one source, no children and no retriggering.
    private List<SoundPlaybackContext>? m_children;
    private List<OwnedAudioSource>? m_sources;
    private List<ITimedRoutineWrapper>? m_continuousRetriggerRoutines;
    private ISound.SoundProperties? m_properties;
    private ITimedRoutineWrapper? m_fadeInRoutine;
    private float m_fadeOutTime;
    private float m_volumePercentage = 1f;
    private float m_volume = 1f;

    public SoundPlaybackContext(IAudioSourceProvider? audioProvider) => m_audioProvider = audioProvider;

    public IAudioSourceProvider? AudioProvider => m_audioProvider;
    public IReadOnlyList<OwnedAudioSource> Sources => (IReadOnlyList<OwnedAudioSource>?)m_sources ?? [];
    public IReadOnlyList<SoundPlaybackContext> Children => (IReadOnlyList<SoundPlaybackContext>?)m_children ?? [];
    public ISound.SoundProperties? Properties => m_properties;
    /// <summary>The context's own volume, drawn from the cue's volume range when it starts.</summary>
    public float Volume => m_volume;
    /// <summary>The fade multiplier.</summary>
    public float VolumePercentage => m_volumePercentage;
    public int RetriggerRoutineCount => m_continuousRetriggerRoutines?.Count ?? 0;

    /// <summary>A provider that is a scene component ends with its object; its routines ended with it.</summary>
    private bool ProviderExists => m_audioProvider switch
    {
        null => false,
        Component component => component.IsAlive,
        _ => true,
    };

    public void AddSource(OwnedAudioSource source)
    {
        source.AddOwnership(this);
        (m_sources ??= new(1)).Add(source);
    }

    public void RemoveSource(OwnedAudioSource source) => m_sources?.Remove(source);

    public void AddChildContext(SoundPlaybackContext childContext) => (m_children ??= new()).Add(childContext);

    public void AddRetriggerRoutine(ITimedRoutineWrapper wrapper) => (m_continuousRetriggerRoutines ??= new()).Add(wrapper);

    /// <summary>Applies a top-level cue's properties: a fresh volume, its fade-out time and a fade-in if it has one.</summary>
    public void Initialise(ISound.SoundProperties property)
    {
        m_properties = property;
        m_fadeOutTime = property.m_fadeOutTime;
        m_volume = property.m_volume.GetRandomValue();
        StopFadeIn();
        if (property.m_fadeInTime > 0f && m_audioProvider != null)
            m_fadeInRoutine = m_audioProvider.StartRoutine(FadeIn(property.m_fadeInTime));
    }

    public bool IsPlaying()
    {
        if (RetriggerRoutineCount > 0) return true;
        if (m_sources != null)
            foreach (var source in m_sources)
                if (source.Exists && source.Source.IsPlaying) return true;
        if (m_children != null)
            foreach (var child in m_children)
                if (child.IsPlaying()) return true;
        return false;
    }

    /// <summary>Stops the play, fading out first when the cue has a fade-out time.</summary>
    public void StopPlayback()
    {
        var providerExists = ProviderExists;
        if (providerExists) StopFadeIn();
        if (m_fadeOutTime > 0f && providerExists)
        {
            m_audioProvider!.StartRoutine(FadeOut(m_fadeOutTime));
            return;
        }
        StopSources();
    }

    /// <summary>Stops at once: own sources, children (which may fade on their own) and retriggering.</summary>
    public void StopSources()
    {
        if (m_sources != null)
            foreach (var source in m_sources)
                if (source.Exists) source.Source.Stop();
        if (m_children != null)
            foreach (var child in m_children.ToArray()) child.StopPlayback();
        if (m_continuousRetriggerRoutines == null) return;
        if (ProviderExists)
            foreach (var routine in m_continuousRetriggerRoutines) m_audioProvider!.StopRoutine(routine);
        m_continuousRetriggerRoutines.Clear();
    }

    public void UpdatePosition(Vector3 newPosition)
    {
        if (m_sources == null) return;
        foreach (var source in m_sources) source.UpdatePosition(newPosition);
    }

    public void SetPitch(float pitch)
    {
        if (m_sources == null) return;
        foreach (var source in m_sources)
            if (source.Exists) source.Source.Pitch = pitch;
    }

    public void SetVolume(float volume)
    {
        m_volume = volume;
        UpdateVolumePercentage(1f);
    }

    public void UpdateVolumePercentage(float parentVolumePercent)
    {
        var level = m_volume * parentVolumePercent;
        if (m_sources != null)
            foreach (var source in m_sources)
                if (source.Exists) source.Source.Volume = level;
        if (m_children != null)
            foreach (var child in m_children) child.UpdateVolumePercentage(level);
    }

    private void StopFadeIn()
    {
        if (m_fadeInRoutine == null) return;
        m_audioProvider?.StopRoutine(m_fadeInRoutine);
        m_fadeInRoutine = null;
    }

    private IEnumerator FadeIn(float fadeTime)
    {
        m_volumePercentage = 0f;
        UpdateVolumePercentage(0f);
        while (true)
        {
            yield return null;
            m_volumePercentage += Time.DeltaTime / fadeTime;
            if (m_volumePercentage >= 1f) break;
            UpdateVolumePercentage(m_volumePercentage);
        }
        m_volumePercentage = 1f;
        UpdateVolumePercentage(1f);
        m_fadeInRoutine = null;
    }

    // Starts from the context's volume rather than from 1, so a quieter play also fades out sooner.
    private IEnumerator FadeOut(float fadeTime)
    {
        m_volumePercentage = m_volume;
        while (true)
        {
            yield return null;
            m_volumePercentage -= Time.DeltaTime / fadeTime;
            if (m_volumePercentage <= 0f) break;
            UpdateVolumePercentage(m_volumePercentage);
        }
        m_volumePercentage = 0f;
        UpdateVolumePercentage(0f);
        StopSources();
    }
}
