namespace Jabbo.Audio;

/// <summary>A trigger that hands a playlist to the music player.</summary>
public class MusicPlaylistTrigger : SoundTrigger
{
    public MusicPlaylist? m_playlist;
    public float m_fadeInTime;
    public float m_fadeOutTime;
    public bool m_crossfade;
    private MusicPlayer? m_player;

    protected override void OnEnable()
    {
        m_player = MusicPlayer.Instance;
        m_routineRunner = m_player;
        base.OnEnable();
    }

    protected override void PlayInternal()
    {
        if (m_player != null && m_playlist != null) m_player.Play(m_playlist, m_fadeInTime, m_fadeOutTime, m_crossfade);
    }

    public override void Stop()
    {
        if (m_player != null && m_playlist != null) m_player.StopPlayback(m_playlist.m_fadeOutTime);
    }
}
