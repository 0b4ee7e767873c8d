/*
 * Checks the music player's normal work: crossfades, playlist order, start points, handover at the
 * end of a track, muting and pausing. The nested Music class joins a fixture and a player, and
 * gives each test the current track name and the level just heard. Tests start a cue or list, run
 * the host to just before and just after an expected moment, and compare the two. Playback runs in
 * real time while the end-of-track countdown follows game time, and the pause tests depend on that
 * difference.
 */
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using static Jabbo.Tests.Audio.AudioFixture;

namespace Jabbo.Tests.Audio;

public class MusicPlayerTests
{
    private sealed class Music : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists by the time the
        /// player's game object is created.
        /// </summary>
        public readonly AudioFixture F = new();
        public readonly MusicPlayer Player;

        public Music() => Player = new GameObject("Music").AddComponent<MusicPlayer>();

        public static MusicCue Track(string name, float seconds = 10f, float value = 0.5f, bool loop = false) =>
            new() { name = name, m_audioClip = Constant(name, seconds, value), m_loop = loop };

        public static MusicPlaylist List(MusicPlaylist.LoopType loop, params MusicCue[] tracks) => new()
        {
            name = "List", m_tracks = tracks.ToList(), m_loopType = loop, m_fadeInTime = 0f, m_fadeOutTime = 0f,
        };

        /// <summary>
        /// Null when there is no source or no clip on it.
        /// </summary>
        public string? Current => Player.CurrentMusicSource?.Clip?.Name;
        /// <summary>
        /// Measures one frame at 60 Hz, or 800 samples, so it gives the level right now even during
        /// a fade.
        /// </summary>
        public float Level => F.RecentRms(1f / 60).Left;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_crossfade_hands_over_from_the_old_music_to_the_new_over_the_fade_time()
    {
        using var m = new Music();
        var street = Music.Track("street", value: 0.2f, loop: true);
        var arena = Music.Track("arena", value: 0.6f, loop: true);
        m.Player.Play(street, 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        m.F.Host.RunFor(0.5f);
        Assert.Equal(0.2f, m.Level, 3);
        var outgoing = m.Player.CurrentMusicSource!;

        m.Player.Play(arena, 2f, 2f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        m.F.Host.RunFor(1f);
        // Halfway, each track is at half gain: 0.1 + 0.3 = 0.4. The fades are linear and the two
        // tracks simply add up.
        Assert.Equal(0.5f * 0.2f + 0.5f * 0.6f, m.Level, 2);
        Assert.True(outgoing.IsPlaying);
        // 2.1 s in all, just past the 2 s fade, so the old source has been stopped and not merely
        // turned down.
        m.F.Host.RunFor(1.1f);
        Assert.Equal(0.6f, m.Level, 3);
        Assert.False(outgoing.IsPlaying);
        Assert.NotSame(outgoing, m.Player.CurrentMusicSource);
        Assert.Equal("arena", m.Current);
    }

    [Fact]
    public void Re_applying_the_music_that_plays_does_not_restart_it_and_a_looping_cue_runs_no_end_of_track()
    {
        using var m = new Music();
        var street = Music.Track("street", seconds: 1f, loop: true);
        m.Player.Play(street, 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        m.F.Host.RunFor(0.5f);
        var source = m.Player.CurrentMusicSource!;
        // Asking for the cue that already plays succeeds but changes nothing, so the fade times
        // given here have no effect.
        Assert.True(m.Player.Play(street, 1f, 1f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist));
        Assert.Same(source, m.Player.CurrentMusicSource);
        Assert.Equal(0.5f, source.Time, 1);
        // Three more laps of the 1 s clip. The source loops by itself, so the play count stays at
        // 1.
        m.F.Host.RunFor(3f);
        Assert.Same(source, m.Player.CurrentMusicSource);
        Assert.True(source.Loop && source.IsPlaying);
        Assert.Equal(1, street.PlayCount);
    }

    [Fact]
    public void Without_crossfade_the_new_track_starts_only_after_the_old_one_faded_out()
    {
        using var m = new Music();
        m.Player.Play(Music.Track("a", loop: true), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        m.F.Host.RunFor(0.2f);
        m.Player.Play(Music.Track("b", value: 0.3f, loop: true), 0.5f, 2f, false, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        // The new track's source is already the current one while it waits for its turn, so it can
        // be held here before it plays.
        var incoming = m.Player.CurrentMusicSource!;
        // The old track takes 2 s to fade out: at 1.9 s the new one is still waiting, and at 2.1 s
        // it has begun.
        m.F.Host.RunFor(1.9f);
        Assert.False(incoming.IsPlaying);
        m.F.Host.RunFor(0.2f);
        Assert.True(incoming.IsPlaying);
        // Longer than the 0.5 s fade-in, so the full 0.3 is reached.
        m.F.Host.RunFor(0.6f);
        Assert.Equal(0.3f, m.Level, 3);
    }

    [Fact]
    public void A_looping_playlist_plays_its_tracks_in_order_and_starts_again()
    {
        using var m = new Music();
        var list = Music.List(MusicPlaylist.LoopType.LoopPlaylist, Music.Track("A", 1f), Music.Track("B", 1f), Music.Track("C", 1f));
        Assert.True(m.Player.Play(list, 0f, 0f, true));
        var heard = new List<string>();
        // 250 frames are about 4.2 s, enough for the 1 s tracks to start five times.
        for (var i = 0; i < 250; i++)
        {
            // Notes a name only when it changes, so the list holds the order of tracks and not one
            // entry per frame.
            if (heard.LastOrDefault() != m.Current) heard.Add(m.Current!);
            m.F.Host.Step(1f / 60);
        }
        Assert.Equal(["A", "B", "C", "A", "B"], heard);
    }

    [Fact]
    public void A_shuffled_playlist_plays_the_same_permutation_on_every_lap()
    {
        using var m = new Music();
        var tracks = Enumerable.Range(0, 5).Select(i => Music.Track("T" + i, 0.5f)).ToArray();
        var list = Music.List(MusicPlaylist.LoopType.LoopPlaylist, tracks);
        list.m_playOrder = MusicPlaylist.PlayOrder.Shuffled;
        m.Player.Play(list, 0f, 0f, true);
        var heard = new List<string>();
        // 330 frames are 5.5 s, or eleven tracks of 0.5 s. The last one falls right on the end, so
        // ten or eleven may be seen.
        for (var i = 0; i < 330; i++)
        {
            if (heard.LastOrDefault() != m.Current) heard.Add(m.Current!);
            m.F.Host.Step(1f / 60);
        }
        Assert.InRange(heard.Count, 10, 11);
        // Five different names in the first lap: shuffling leaves none out and repeats none.
        Assert.Equal(5, heard.Take(5).Distinct().Count());
        Assert.Equal(heard.Take(5), heard.Skip(5).Take(5));
    }

    [Fact]
    public void The_first_play_starts_at_its_first_play_point_and_later_plays_at_a_listed_one()
    {
        using var m = new Music();
        var cue = Music.Track("intro", seconds: 10f, loop: true);
        // The first play starts 1 s in; later ones pick from the list, which has a single entry to
        // make the pick certain.
        cue.m_firstPlaySampleCountStartPoint = Rate;
        cue.m_possibleSampleCountStartPoints = [3 * Rate];
        m.Player.Play(cue, 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        Assert.Equal(1f, m.Player.CurrentMusicSource!.Time, 2);
        // Another cue has to play in between, because asking again for the cue that plays would
        // not restart it.
        m.Player.Play(Music.Track("other", loop: true), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        m.Player.Play(cue, 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        Assert.Equal(3f, m.Player.CurrentMusicSource!.Time, 2);
        // With no start points listed, later plays begin at the start of the clip and do not go
        // back to the first-play point.
        cue.m_possibleSampleCountStartPoints.Clear();
        m.Player.Play(Music.Track("other", loop: true), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        m.Player.Play(cue, 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        Assert.Equal(0f, m.Player.CurrentMusicSource!.Time, 2);
    }

    [Fact]
    public void Synchronised_clips_hand_over_at_the_same_playback_time()
    {
        using var m = new Music();
        var list = Music.List(MusicPlaylist.LoopType.LoopPlaylist, Music.Track("calm", 10f), Music.Track("tense", 10f));
        list.m_transitionType = MusicPlaylist.TransitionType.SynchroniseClips;
        m.Player.Play(list, 0f, 0f, true);
        m.F.Host.RunFor(2f);
        Assert.True(m.Player.PlayNextTrack());
        Assert.Equal("tense", m.Current);
        // The new clip takes over at the 2 s the old one had reached, where a plain change would
        // start it from its own beginning.
        Assert.Equal(2f, m.Player.CurrentMusicSource!.Time, 1);
    }

    [Fact]
    public void Previous_track_from_the_first_means_the_next_one_by_loop_type()
    {
        using var m = new Music();
        var list = Music.List(MusicPlaylist.LoopType.LoopPlaylist, Music.Track("A"), Music.Track("B"));
        m.Player.Play(list, 0f, 0f, true);
        Assert.True(m.Player.PlayPreviousTrack());
        // With two tracks, B is both the last one and the one after A, so this shows only that
        // going back from the first does not fail or stay put.
        Assert.Equal("B", m.Current);
        // Index 5 is outside the list: the call returns false and B stays current.
        Assert.False(m.Player.PlayTrack(5));
        Assert.Equal("B", m.Current);
    }

    [Fact]
    public void The_end_of_a_track_hands_over_to_the_next_one_fade_out_time_before_its_end()
    {
        using var m = new Music();
        var list = Music.List(MusicPlaylist.LoopType.None, Music.Track("A", 3f), Music.Track("B", 3f, value: 0.25f));
        // The handover is due at 3 - 1 = 2 s, so the checks below look at 1.9 s and 2.1 s.
        list.m_fadeInTime = list.m_fadeOutTime = 1f;
        m.Player.Play(list, 0f, 0f, true);
        m.F.Host.RunFor(1.9f);
        Assert.Equal("A", m.Current);
        m.F.Host.RunFor(0.2f);
        Assert.Equal("B", m.Current);
        // B's 1 s fade-in began at about 2 s and is over by 3.2 s, so only its own level is left.
        m.F.Host.RunFor(1.1f);
        Assert.Equal(0.25f, m.Level, 3);

        // Past the last track of a non-looping list nothing restarts; the last track plays out.
        m.F.Host.RunFor(3f);
        // B started at about 2 s and lasts 3 s, so by now, at 6.2 s, it has run out.
        Assert.False(m.Player.IsPlaying);
        Assert.Equal(0f, m.Level);
    }

    [Fact]
    public void The_end_of_track_countdown_halts_while_the_game_is_paused()
    {
        using var m = new Music();
        var list = Music.List(MusicPlaylist.LoopType.LoopPlaylist, Music.Track("A", 10f), Music.Track("B", 10f));
        list.m_fadeInTime = list.m_fadeOutTime = 1f;
        m.Player.Play(list, 0f, 0f, true);
        m.F.Host.RunFor(1f);
        m.F.Host.Time.TimeScale = 0f;
        // This half second must not count towards the handover, which is due after 10 - 1 = 9 s of
        // game time.
        m.F.Host.RunFor(0.5f);
        m.F.Host.Time.TimeScale = 1f;
        // Game time is now 8.9 s. Had the pause been counted it would be 9.4 s, and B would
        // already be current.
        m.F.Host.RunFor(7.9f);
        Assert.Equal("A", m.Current);
        m.F.Host.RunFor(0.2f);
        Assert.Equal("B", m.Current);
    }

    [Fact]
    public void A_track_that_runs_out_while_the_game_is_paused_still_hands_over()
    {
        using var m = new Music();
        var list = Music.List(MusicPlaylist.LoopType.LoopPlaylist, Music.Track("A", 3f), Music.Track("B", 3f));
        list.m_fadeInTime = list.m_fadeOutTime = 1f;
        m.Player.Play(list, 0f, 0f, true);
        m.F.Host.Time.TimeScale = 0f; // the clip plays on in real time while the countdown waits
        // The clip ends at 3 s although no game time has passed, so it is the clip running out
        // that brings in B here, not the countdown.
        m.F.Host.RunFor(3.2f);
        Assert.Equal("B", m.Current);
        Assert.True(m.Player.IsPlaying);
        m.F.Host.Time.TimeScale = 1f;
        // Fades follow game time, so B reaches its full level only after the 1 s fade-in has run
        // with the game going again.
        m.F.Host.RunFor(1.1f);
        Assert.Equal(0.5f, m.Level, 3);
    }

    [Fact]
    public void Muting_the_music_mutes_both_sources_and_unmuting_restores_them()
    {
        using var m = new Music();
        m.Player.Play(Music.Track("a", loop: true), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        // The 1 s crossfade keeps both sources sounding, so the mute has to reach the outgoing one
        // as well.
        m.Player.Play(Music.Track("b", loop: true), 1f, 1f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        m.F.Host.RunFor(0.3f);
        m.Player.SetMusicEnabled(false);
        m.F.Host.RunFor(0.2f);
        Assert.Equal(0f, m.Level);
        m.Player.SetMusicEnabled(true);
        m.F.Host.RunFor(0.1f);
        // The crossfade may still be under way at this point, so the check asks only for clearly
        // audible music and not an exact level.
        Assert.True(m.Level > 0.2f);
    }

    [Fact]
    public void Stop_playback_fades_the_current_track_out_and_pause_holds_both_sources()
    {
        using var m = new Music();
        m.Player.Play(Music.Track("a", loop: true), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        // Pausing and resuming show in IsPlaying at once, without a step of the host.
        m.Player.PauseMusic(true);
        Assert.False(m.Player.IsPlaying);
        m.Player.PauseMusic(false);
        Assert.True(m.Player.IsPlaying);
        m.Player.StopPlayback(0.5f);
        // Runs past the 0.5 s fade, after which the source has stopped and isn't just silent.
        m.F.Host.RunFor(0.6f);
        Assert.False(m.Player.IsPlaying);
        Assert.Equal(0f, m.Level);
    }
}
