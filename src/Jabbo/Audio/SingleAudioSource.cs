/*
 * Hands out one lazily made OwnedAudioSource that wraps the engine source on the same object.
 * Source and the routine methods go through Initialise, which also ties the component to the
 * AudioManager for mute and pause, at once or from a routine that tries again each frame until a
 * manager exists. Playback contexts run their fades and retriggers on this component, so its
 * destruction stops those routines, detaches the contexts and drops the pause handler.
 */
using System.Collections;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>
/// A provider bound to the audio source of its own object, for sounds that must come from a fixed place. Every
/// play reuses that one source; a volume or pitch set here overrides what the sounds ask for.
/// </summary>
public class SingleAudioSource : Component, IAudioSourceProvider
{
    public bool m_keepRolloffProperties;
    private OwnedAudioSource? m_source;
    private bool m_isInitialised;
    private AudioManager? _registeredWith;

    public OwnedAudioSource Source
    {
        get
        {
            Initialise();
            return m_source!;
        }
    }

    public float Volume
    {
        get => Source.Source.Volume;
        set
        {
            Source.Source.Volume = value;
            // Makes SetupParametersForPlay skip the volume, so later plays do not draw a new one
            // over it.
            Source.KeepAudioSourceVolumeProperty = true;
        }
    }

    public float Pitch
    {
        get => Source.Source.Pitch;
        set
        {
            Source.Source.Pitch = value;
            Source.KeepAudioSourcePitchProperty = true;
        }
    }

    public void Initialise()
    {
        if (m_isInitialised) return;
        m_isInitialised = true;
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // The rolloff choice is copied once here; changing the field after the first use does not
        // reach the source.
        m_source = new OwnedAudioSource(source) { KeepAudioSourceRolloffProperties = m_keepRolloffProperties };
        if (!TryRegister()) StartRoutine(RegisterWhenManagerExists());
    }

    public OwnedAudioSource? GetAudioSource() => Source;

    ITimedRoutineWrapper IAudioSourceProvider.StartRoutine(IEnumerator routine)
    {
        Initialise();
        return RoutineProvider.Start(this, routine);
    }

    public void StopRoutine(ITimedRoutineWrapper? routine)
    {
        Initialise();
        RoutineProvider.Stop(this, routine);
    }

    public void OnPause(bool pause)
    {
        if (pause) Source.Source.Pause();
        else Source.Source.UnPause();
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        // Reads the field, not Source, so that destroying a component that was never used does not
        // create a source.
        m_source?.RemoveAllOwnership();
        if (_registeredWith != null) _registeredWith.OnAudioPaused -= OnPause;
    }

    private bool TryRegister()
    {
        var manager = AudioManager.Instance;
        if (manager == null) return false;
        m_source!.Source.Mute = !manager.IsAudioEnabled;
        manager.OnAudioPaused += OnPause;
        // Kept so that OnDestroy unsubscribes from this same manager, whatever Instance returns by
        // then.
        _registeredWith = manager;
        return true;
    }

    private IEnumerator RegisterWhenManagerExists()
    {
        while (!TryRegister()) yield return null;
    }
}
