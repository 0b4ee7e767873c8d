using Jabbo.Engine;

namespace Jabbo.Audio;

/// <summary>A change a scene object asks of the music player when it starts or is destroyed.</summary>
public enum MusicPlayerChange { None = 0, StopPlayback = 1, PlayNextTrack = 2, PlayPreviousTrack = 3 }

/// <summary>Drives the music player from a scene object: stop, next or previous track on start and on destroy.</summary>
public class MusicPlayerController : Component
{
    public MusicPlayerChange m_changeOnStart;
    public MusicPlayerChange m_changeOnDestroy;
    public float m_fadeOutTime;
    private MusicPlayer? m_player;

    protected override void Start()
    {
        m_player = MusicPlayer.Instance;
        Apply(m_changeOnStart);
    }

    protected override void OnDestroy() => Apply(m_changeOnDestroy);

    private void Apply(MusicPlayerChange change)
    {
        if (m_player is not { IsAlive: true }) return;
        switch (change)
        {
            case MusicPlayerChange.StopPlayback: m_player.StopPlayback(m_fadeOutTime); break;
            case MusicPlayerChange.PlayNextTrack: m_player.PlayNextTrack(); break;
            case MusicPlayerChange.PlayPreviousTrack: m_player.PlayPreviousTrack(); break;
        }
    }
}
