/*
 * Plays one cue through the pool and checks that clip level, cue volume and stereo pan multiply
 * into the level rendered on each channel.
 */
using System.Numerics;

namespace Jabbo.Tests.Audio;

public class CuePlaybackTests
{
    [Fact]
    public void A_cue_played_through_the_pool_is_heard_at_its_level_and_pan()
    {
        using var f = new AudioFixture();
        var cue = AudioFixture.Cue("Punch", AudioFixture.Clip(AudioFixture.Constant("tone", 2f)));
        cue.m_soundProperties = AudioFixture.Props(volume: 0.8f, pan: 0.5f);
        f.Host.Step(1f / 60);

        var context = cue.Play(Jabbo.Audio.AudioManager.Instance, Vector3.Zero);
        f.Host.RunFor(0.5f);

        Assert.NotNull(context);
        var (left, right) = f.RecentRms(0.25f);
        // Equal-power pan at half right: √2 × cos and sin of 3π/8.
        Assert.Equal(0.5f * 0.8f * 0.5412f, left, 3);
        // √2 × 0.9239 = 1.3066, so the right channel gets 0.4 * 1.3066 = 0.5226 and the left 0.4 *
        // 0.5412 = 0.2165.
        Assert.Equal(0.5f * 0.8f * 1.3066f, right, 3);
    }
}
