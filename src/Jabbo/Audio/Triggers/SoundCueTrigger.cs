/*
 * Takes the object's own audio source once in Awake and the shared audio manager at each enable.
 * The base class decides when to play and runs the request as a routine that ends in PlayInternal.
 * The playback context stored there is what Update moves and Stop ends.
 */
using System.Numerics;
using Jabbo.Engine;

namespace Jabbo.Audio;

/// <summary>A trigger that plays one sound at its object (or a chosen transform) and follows it when the sound is 3D.</summary>
public class SoundCueTrigger : SoundTrigger
{
    public ISound? m_sound;
    public Transform? m_soundPositionSource;
    private SingleAudioSource? m_audioSourceProvider;
    private AudioManager? m_audioManager;
    private SoundPlaybackContext? m_playbackContext;

    public Vector3 EmitterPosition => (m_soundPositionSource ?? Transform).Position;
    public SoundPlaybackContext? PlaybackContext => m_playbackContext;

    protected override void Awake()
    {
        m_audioSourceProvider = GetComponent<SingleAudioSource>();
        base.Awake();
    }

    protected override void OnEnable()
    {
        m_audioManager = AudioManager.Instance;
        // Must precede the base call, which may request a play for the enable event; without a
        // live runner that request is dropped.
        m_routineRunner = m_audioManager;
        base.OnEnable();
    }

    protected override void Update()
    {
        base.Update();
        if (m_playbackContext != null && m_sound is { PlaysIn3DSpace: true }) m_playbackContext.UpdatePosition(EmitterPosition);
    }

    protected override void PlayInternal()
    {
        if (m_sound == null) return;
        IAudioSourceProvider? provider = m_audioSourceProvider != null ? m_audioSourceProvider : m_audioManager;
        // Keeps the latest playback only, so Update and Stop act on the newest sound.
        m_playbackContext = m_sound.Play(provider, EmitterPosition);
    }

    public override void Stop()
    {
        if (m_playbackContext == null || !m_playbackContext.IsPlaying()) return;
        m_playbackContext.StopPlayback();
        m_playbackContext = null;
    }
}
