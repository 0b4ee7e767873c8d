namespace Jabbo.Audio;

/// <summary>A trigger that hands one music cue to the music player.</summary>
public class MusicCueTrigger : MusicTrigger
{
    public MusicCue? m_music;
    public MusicPlayer.PlayBehaviour m_playBehaviour = MusicPlayer.PlayBehaviour.ReplacePlaylist;

    protected override void PlayInternal()
    {
        if (m_player != null && m_music != null) m_player.Play(m_music, m_fadeInTime, m_fadeOutTime, m_crossfade, m_playBehaviour);
    }

    public override void Stop() => m_player?.StopPlayback(m_fadeOutTime);
}
