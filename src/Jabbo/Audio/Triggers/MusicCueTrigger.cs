namespace Jabbo.Audio;

/// <summary>A trigger that hands one music cue to the music player.</summary>
public class MusicCueTrigger : SoundTrigger
{
    public MusicCue? m_music;
    public float m_fadeInTime;
    public float m_fadeOutTime;
    public bool m_crossfade;
    public MusicPlayer.PlayBehaviour m_playBehaviour = MusicPlayer.PlayBehaviour.ReplacePlaylist;
    private MusicPlayer? m_player;

    protected override void OnEnable()
    {
        m_player = MusicPlayer.Instance;
        m_routineRunner = m_player;
        base.OnEnable();
    }

    protected override void PlayInternal()
    {
        if (m_player != null && m_music != null) m_player.Play(m_music, m_fadeInTime, m_fadeOutTime, m_crossfade, m_playBehaviour);
    }

    public override void Stop() => m_player?.StopPlayback(m_fadeOutTime);
}
