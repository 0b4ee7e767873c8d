/*
 * Runs music triggers in a simulated host: a test creates the fixture, adds a MusicPlayer object
 * if one is wanted, then adds a trigger whose event starts music. The triggers are given no
 * reference to the player, so a pass also shows that they reach it themselves. Outcomes are read
 * from the player's current source by clip name, and the last test covers a scene with no player.
 */
using Jabbo.Audio;
using Jabbo.Engine;
using static Jabbo.Tests.Audio.AudioFixture;

namespace Jabbo.Tests.Audio;

public class MusicTriggerTests
{
    /// <summary>
    /// Ten looping seconds outlast the short runs here, so silence or a new track can come only
    /// from a trigger or controller.
    /// </summary>
    private static MusicCue Track(string name) => new() { name = name, m_audioClip = Constant(name, 10f), m_loop = true };

    [Fact]
    public void A_music_cue_trigger_plays_on_start_and_stops_on_destroy_through_the_player()
    {
        using var f = new AudioFixture();
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        var zone = new GameObject("zone");
        zone.AddComponent(new MusicCueTrigger
        {
            m_music = Track("boss"), m_playEvent = SoundTrigger.Event.Start, m_stopEvent = SoundTrigger.Event.Destroy, m_fadeOutTime = 0.5f,
        });
        f.Host.Step(1f / 60);
        Assert.True(player.IsPlaying);
        Assert.Equal("boss", player.CurrentMusicSource!.Clip!.Name);
        GameObject.Destroy(zone);
        // The run outlasts the 0.5 s fade-out that the destroy sets off, so the check comes after
        // the fade.
        f.Host.RunFor(0.6f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_playlist_trigger_hands_its_playlist_over_and_a_controller_skips_tracks()
    {
        using var f = new AudioFixture();
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        var list = new MusicPlaylist { name = "list", m_tracks = [Track("one"), Track("two")], m_loopType = MusicPlaylist.LoopType.LoopPlaylist };
        new GameObject("menu").AddComponent(new MusicPlaylistTrigger { m_playlist = list, m_playEvent = SoundTrigger.Event.Enable });
        // No frame has been stepped yet: the Enable event already plays while the component is
        // being added, unlike Start.
        Assert.True(player.IsPlayingSameTracks(list));
        Assert.Equal("one", player.CurrentMusicSource!.Clip!.Name);
        new GameObject("skip").AddComponent(new MusicPlayerController { m_changeOnStart = MusicPlayerChange.PlayNextTrack });
        f.Host.Step(1f / 60);
        Assert.Equal("two", player.CurrentMusicSource!.Clip!.Name);
    }

    [Fact]
    public void Without_a_player_music_triggers_do_nothing()
    {
        using var f = new AudioFixture();
        var trigger = (MusicCueTrigger)new GameObject("zone").AddComponent(new MusicCueTrigger { m_music = Track("x"), m_playEvent = SoundTrigger.Event.Start });
        f.Host.Step(1f / 60);
        trigger.Stop();
        Assert.Equal(0, trigger.PlayCount);
    }
}
