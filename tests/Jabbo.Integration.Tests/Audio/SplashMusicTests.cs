using Jabbo.Account.Core;
using Jabbo.Audio;
using Jabbo.Desktop;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Integration.Tests.Account;
using Jabbo.Scenes;
using Jabbo.Scenes.Game;

namespace Jabbo.Integration.Tests.Audio;

/// <summary>
/// A start of a player who tried the game before, headless on the game's clock with every sample kept: the splash
/// sting, the account overlay's clip and veil, the game. What is heard between the sting and the fight.
/// </summary>
public sealed class SplashMusicTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly string _data = Directory.CreateTempSubdirectory("jabbo-splash-music-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_areas_music_comes_in_under_the_fading_sting_and_plays_on_into_the_game_without_a_gap()
    {
        using var host = StartToTheFight(musicSwitchedOff: false, out var output, out var gameFrom);

        var onset = FirstAbove(output, 0.01f);
        Assert.True(onset is > 0f and < 1f, $"the sting starts at {onset} s");
        var (gap, at) = LongestQuiet(output, onset, output.Seconds, -60f);
        Assert.True(gap < 0.15f, $"{gap * 1000:0} ms of silence from {at:0.00} s, the game from {gameFrom:0.00} s");

        var music = MusicPlayer.Instance!.CurrentMusicSource!;
        var street = GameContent.Of(host).Get<MusicCue>("Music.Street");
        Assert.Same(street.m_audioClip, music.Clip);
        Assert.True(music.IsPlaying);
        // Started before the game scene and not started again by it.
        Assert.True(music.Time > output.Seconds - gameFrom + 1f, $"the music is {music.Time:0.00} s in, the game {output.Seconds - gameFrom:0.00} s");
        Assert.Equal(1, street.PlayCount);
        // The sting was decoded ahead on a worker thread, the music streams: neither stalled a frame.
        Assert.Equal(0, AudioEngine.Of(host).GameThreadDecodes);
    }

    [Fact]
    public void With_the_music_switched_off_nothing_is_heard_from_the_splash_to_the_fight()
    {
        using var host = StartToTheFight(musicSwitchedOff: true, out var output, out var gameFrom);

        // The fight's own sounds (the crowd) follow the effects switch, not the music's.
        var loudest = MathF.Max(output.Peak(0, 0f, gameFrom), output.Peak(1, 0f, gameFrom));
        Assert.True(loudest < Decibels.ToGain(-60f), $"a sample at {Decibels.FromGain(loudest):0} dB, first loud at {FirstAbove(output, 0.01f):0.00} s, the game from {gameFrom:0.00} s");
    }

    /// <summary>From the splash to two seconds into the fight, on a host whose content is loaded ahead.</summary>
    private GameHost StartToTheFight(bool musicSwitchedOff, out CapturingAudioOutput output, out float gameFrom)
    {
        Log.ConsoleEnabled = false;
        var host = new GameHost(seed: 1, dataDirectory: _data);
        host.Settings.SetString(quillonPlusSystem.SkipLoginKey, "true");
        if (musicSwitchedOff) host.Settings.SetInt("MusicOn", 1);
        OfflineServices.Install(host);
        output = new CapturingAudioOutput();
        AudioEngine.Install(host, output);
        // The content is there when the sting ends, as the splash's own preload has it on any machine but a stalled one.
        GameContent.Use(host, GameContent.Load());
        GameScenes.Register(host);
        SplashScene.InstallShell(host, null);
        host.Scenes.LoadImmediately(SplashScene.Name);

        // Where the mix stood as the frame that builds the game began.
        var (capture, before) = (output, 0f);
        Assert.True(host.RunUntil(() =>
        {
            if (host.Scenes.ActiveScene.Name == GameScene.Name) return true;
            before = capture.Seconds;
            return false;
        }, 30, Frame));
        gameFrom = before;
        host.RunFor(2f, Frame);
        return host;
    }

    private static float FirstAbove(CapturingAudioOutput output, float level)
    {
        for (var i = 0; i < output.FrameCount; i++)
            if (MathF.Abs(output.Left(i)) > level) return i / (float)output.SampleRate;
        return -1f;
    }

    /// <summary>The longest run of 10 ms windows below <paramref name="decibels"/> between two times, and where it starts.</summary>
    private static (float Seconds, float At) LongestQuiet(CapturingAudioOutput output, float from, float to, float decibels)
    {
        const float window = 0.01f;
        var quiet = Decibels.ToGain(decibels);
        var (longest, longestAt, run, runAt) = (0f, 0f, 0f, 0f);
        for (var t = from; t + window <= to; t += window)
        {
            if (output.Rms(0, t, t + window) >= quiet)
            {
                run = 0f;
                continue;
            }
            if (run == 0f) runAt = t;
            run += window;
            if (run > longest) (longest, longestAt) = (run, runAt);
        }
        return (longest, longestAt);
    }
}
