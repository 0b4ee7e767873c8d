/*
 * Starts one clip on a source taken from the provider and records that source in a playback
 * context. Play opens a context of its own with default properties, while a SoundCue passes its
 * context to PlayInternal, so that one handle controls all the sources the cue started. The clip
 * remembers just its latest source, which PlaysIn3DSpace and Unload consult.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>A single audio clip played through a borrowed source.</summary>
public class SoundClip : ISound
{
    public AudioClip? m_audioClip;
    public bool m_loop;
    /// <summary>The source of the most recent play; run-time state.</summary>
    [NonSerialized] public OwnedAudioSource? m_source;
    // Only read while a play sets up its source, so one shared instance serves every play.
    private static readonly SoundProperties DefaultProperties = new();

    public override SoundPlaybackContext? Play(IAudioSourceProvider? audioSourceProvider, Vector3 position)
    {
        SoundPlaybackContext? context = null;
        PlayInternal(audioSourceProvider, position, ref context, DefaultProperties, 0f);
        return context;
    }

    public override void PlayInternal(IAudioSourceProvider? audioSourceProvider, Vector3 position, ref SoundPlaybackContext? context,
        SoundProperties? parentSoundProperties, float delay)
    {
        if (audioSourceProvider == null)
        {
            Log.Warning("Audio source provider is null.");
            return;
        }
        var source = audioSourceProvider.GetAudioSource();
        if (source == null)
        {
            Log.Warning("Could not get an audio source from provider");
            return;
        }
        context ??= new SoundPlaybackContext(audioSourceProvider);
        // Claiming comes before the properties are applied, so TargetVolume holds the source's
        // volume from before this play.
        context.AddSource(source);
        m_source = source;
        source.Source.Loop = m_loop;
        source.Source.Clip = m_audioClip;
        source.UpdatePosition(position);
        // Null properties leave the source with the settings it already has, as happens for a cue
        // element that ignores its parent's.
        source.SetupParametersForPlay(parentSoundProperties);
        source.Source.PlayDelayed(delay);
    }

    public override bool IsLoopOrContinuous() => m_loop;

    /// <summary>
    /// False until the first play, because the blend is read from the source and not from the clip.
    /// </summary>
    public override bool PlaysIn3DSpace => m_source is { Exists: true } s && s.Source.SpatialBlend > 0f;

    public override void Load()
    {
        if (m_audioClip is { LoadState: AudioDataLoadState.Unloaded }) m_audioClip.LoadAudioDataInBackground();
    }

    public override void Unload()
    {
        if (m_audioClip is not { LoadState: AudioDataLoadState.Loaded }) return;
        // The source may have been lent to another sound since, so it is stopped only while it
        // still holds this clip.
        if (m_source is { Exists: true } s && s.Source.IsPlaying && ReferenceEquals(s.Source.Clip, m_audioClip)) s.Source.Stop();
        m_audioClip.UnloadAudioData();
    }
}
