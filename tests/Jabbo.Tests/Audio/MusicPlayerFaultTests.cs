/*
 * Exercises the music player where a request can't be met, where a playlist runs out, and where a
 * cue returns during its own fade-out. Each test adds a player to a fresh fixture, starts
 * constant-level tracks, runs the host to a chosen moment and makes the request. It then compares
 * the current source, track name, playback time and rendered level with what they should be. The
 * tracks have different levels where the test must tell by ear which one is playing.
 */
using Jabbo.Audio;
using Jabbo.Engine;
using static Jabbo.Tests.Audio.AudioFixture;

namespace Jabbo.Tests.Audio;

/// <summary>A failed play changes nothing that is heard; a track's play-out is still the player's; start points hold.</summary>
public class MusicPlayerFaultTests
{
    private static MusicCue Track(string name, float seconds = 10f, float value = 0.5f) =>
        new() { name = name, m_audioClip = Constant(name, seconds, value) };

    private static MusicPlaylist List(float fadeOut, params MusicCue[] tracks) => List(fadeOut, MusicPlaylist.LoopType.None, tracks);

    private static MusicPlaylist List(float fadeOut, MusicPlaylist.LoopType loop, params MusicCue[] tracks) => new()
    {
        name = "List", m_tracks = tracks.ToList(), m_loopType = loop, m_fadeInTime = 0f, m_fadeOutTime = fadeOut,
    };

    /// <summary>
    /// The first three ask for an index outside the two-track list; the last asks for the previous
    /// track before anything has been played.
    /// </summary>
    public enum Request { TrackPastTheEnd, TrackAtTheCount, TrackBelowTheList, PreviousBeforeTheFirst }

    [Theory]
    [InlineData(Request.TrackPastTheEnd, MusicPlaylist.LoopType.None)]
    [InlineData(Request.TrackAtTheCount, MusicPlaylist.LoopType.LoopPlaylist)]
    [InlineData(Request.TrackBelowTheList, MusicPlaylist.LoopType.None)]
    [InlineData(Request.TrackBelowTheList, MusicPlaylist.LoopType.LoopPlaylist)]
    [InlineData(Request.PreviousBeforeTheFirst, MusicPlaylist.LoopType.LoopPlaylist)]
    public void A_failed_track_request_leaves_the_music_as_it_was(Request request, MusicPlaylist.LoopType loop)
    {
        using var f = new AudioFixture();
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        var first = Track("first", value: 0.2f);
        var second = Track("second", value: 0.6f);
        var playlist = List(0f, loop, first, second);
        // In the remaining case the player has never been given a list, yet its Playlist and index
        // must still be readable below.
        if (request != Request.PreviousBeforeTheFirst) Assert.True(player.Play(playlist, 0f, 0f, true));
        f.Host.RunFor(1f);
        var source = player.CurrentMusicSource;
        var index = player.Playlist.CurrentTrackIndex;

        var played = request switch
        {
            Request.TrackPastTheEnd => player.PlayTrack(7),
            Request.TrackAtTheCount => player.PlayTrack(2),
            Request.TrackBelowTheList => player.PlayTrack(-4),
            _ => player.PlayPreviousTrack(),
        };
        // Another second runs before checking, so a wrong change that only shows after a frame or
        // a fade is caught too.
        f.Host.RunFor(1f);

        Assert.False(played);
        Assert.Same(source, player.CurrentMusicSource);
        Assert.Equal(index, player.Playlist.CurrentTrackIndex);
        // With no music started there is none to keep: the player has to stay silent and not start
        // a track by itself.
        if (request == Request.PreviousBeforeTheFirst)
        {
            Assert.False(player.IsPlaying);
            Assert.Equal(0f, f.RecentRms(0.5f).Left);
            return;
        }
        // Still the first track, not restarted and not swapped for the next one.
        Assert.True(player.IsPlaying);
        Assert.Equal("first", source!.Clip!.Name);
        // One second before the failed request and one after it; a restarted track would stand at
        // 1 s.
        Assert.Equal(2f, source.Time, 1);
        Assert.Equal(0.2f, f.RecentRms(0.5f).Left, 3);
    }

    [Fact]
    public void The_last_track_of_a_playlist_that_does_not_loop_plays_out_as_the_current_one_and_stops_on_request()
    {
        using var f = new AudioFixture();
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        // The end of the only track is prepared a second before it ends; there is no next one.
        Assert.True(player.Play(List(1f, Track("only", seconds: 2f)), 0f, 0f, true));
        // 1.5 s lies after the point where the end is prepared (2 - 1 = 1 s) and before the clip
        // ends at 2 s.
        f.Host.RunFor(1.5f);

        Assert.True(player.IsPlaying);
        Assert.Equal("only", player.CurrentMusicSource!.Clip!.Name);
        player.StopPlayback(0f);
        // This ends at 1.7 s, while the clip would still be sounding, so the silence comes from
        // the stop and not from the clip running out.
        f.Host.RunFor(0.2f);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, f.RecentRms(0.1f).Left);
    }

    [Fact]
    public void Switching_back_during_a_crossfade_starts_the_returning_cue_at_its_start_point()
    {
        using var f = new AudioFixture();
        var player = new GameObject("Music").AddComponent<MusicPlayer>();
        var street = Track("street");
        street.m_loop = true;
        // Sample counts are per clip rate, so this is 3 s. As the only entry, it leaves nothing to
        // chance.
        street.m_possibleSampleCountStartPoints = [3 * Rate];
        var arena = Track("arena");
        arena.m_loop = true;
        player.Play(street, 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        f.Host.RunFor(1f);
        player.Play(arena, 2f, 2f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        // Halfway through the 2 s crossfade, so both sources are still busy when the street is
        // asked for again.
        f.Host.RunFor(1f);

        // Back to the street while its old play is still fading out on the other source.
        Assert.True(player.Play(street, 2f, 2f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist));
        f.Host.RunFor(0.5f);
        Assert.Equal("street", player.CurrentMusicSource!.Clip!.Name);
        // The start point of 3 s plus the 0.5 s just run: the cue was started afresh and did not
        // pick up its fading play.
        Assert.Equal(3.5f, player.CurrentMusicSource.Time, 1);
    }
}
