using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Integration.Tests.Game;
using Jabbo.Progression;
using Jabbo.Scenes.Game;

namespace Jabbo.Integration.Tests.Audio;

/// <summary>The game scene headless through an area change: nothing it plays is decoded on the game thread.</summary>
public sealed class AreaChangeSoundTests
{
    [Fact]
    public void Entering_the_next_area_streams_its_music_and_crowd_and_decodes_nothing_on_the_game_thread()
    {
        using var f = new GameSceneFixture();
        f.RunFor(2f);
        var engine = AudioEngine.Of(f.Host);
        var areas = GameObject.FindObjectsOfType<AreaManager>().Single();
        var before = areas.m_currentArea!;

        areas.StartNextArea();
        f.RunFor(3f);

        var entered = areas.m_currentArea!;
        Assert.NotSame(before, entered);
        var music = MusicPlayer.Instance!.CurrentMusicSource!;
        Assert.True(music.IsPlaying);
        Assert.Same(entered.m_music!.m_audioClip, music.Clip);
        Assert.True(music.Clip!.IsStreamed);
        Assert.True(areas.m_crowdPlaybackContext!.IsPlaying());
        Assert.All(Clips(areas.m_crowdPlaybackContext), clip => Assert.True(clip.IsStreamed, $"{clip} is not streamed"));
        // Every sound of the scene was loaded ahead when it was built, so no play had to decode in the frame.
        Assert.Equal(0, engine.GameThreadDecodes);
        // The scene's mix sets the voice limit (lower than the engine's own default).
        Assert.Equal(GameContent.Of(f.Host).Get<AudioMixer>("GameMixer").MaxVoices, engine.MaxRealVoices);
        Assert.NotEqual(32, engine.MaxRealVoices);
        Assert.True(f.Host.FrameTimes.Frames > 250);
    }

    private static IEnumerable<AudioClip> Clips(SoundPlaybackContext context) =>
        context.Sources.Select(s => s.Source.Clip!).Concat(context.Children.SelectMany(Clips));
}
