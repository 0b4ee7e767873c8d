namespace Jabbo.Audio;

/// <summary>A trigger that hands music to the player; the player also runs its delayed plays.</summary>
public abstract class MusicTrigger : SoundTrigger
{
    public float m_fadeInTime;
    public float m_fadeOutTime;
    public bool m_crossfade;
    protected MusicPlayer? m_player;

    protected override void OnEnable()
    {
        m_player = MusicPlayer.Instance;
        m_routineRunner = m_player;
        base.OnEnable();
    }
}
