using Jabbo.Engine;

namespace Jabbo.Audio;

/// <summary>A trigger holding several sounds, of which <see cref="Play(string)"/> plays one by its asset name.</summary>
public class SoundCueTriggerBank : SoundTrigger
{
    public ISound[] m_sounds = [];
    private AudioManager? m_audioManager;
    private SoundPlaybackContext? m_playbackContext;
    private ISound? m_selectedSound;
    private readonly Dictionary<string, ISound> m_soundBank = new(StringComparer.Ordinal);

    public SoundPlaybackContext? PlaybackContext => m_playbackContext;

    protected override void Awake()
    {
        foreach (var sound in m_sounds)
        {
            if (sound == null) continue;
            if (!m_soundBank.TryAdd(sound.name, sound))
                Log.Warning($"sound bank on '{Name}' holds two sounds named '{sound.name}'; the first is played");
        }
        base.Awake();
    }

    protected override void OnEnable()
    {
        m_audioManager = AudioManager.Instance;
        m_routineRunner = m_audioManager;
        base.OnEnable();
    }

    /// <summary>Selects the sound of that name and plays it; an unknown name selects nothing and plays nothing.</summary>
    public void Play(string sound)
    {
        m_selectedSound = m_soundBank.GetValueOrDefault(sound);
        if (m_selectedSound != null) base.Play();
    }

    protected override void PlayInternal()
    {
        if (m_selectedSound != null) m_playbackContext = m_selectedSound.Play(m_audioManager, Transform.Position);
    }

    public override void Stop()
    {
        if (m_playbackContext == null || !m_playbackContext.IsPlaying()) return;
        m_playbackContext.StopPlayback();
        m_playbackContext = null;
    }
}
