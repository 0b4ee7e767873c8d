using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Integration.Tests.Game;
using Jabbo.Progression;
using Jabbo.Scenes.Game;

namespace Jabbo.Integration.Tests.Audio;

/// <summary>The crowd cheers the player back up, with the cheer of the area the fight is in.</summary>
public sealed class GetUpCheerTests
{
    [Theory]
    [InlineData(0, "Cheer.GetUp.Street")]
    [InlineData(1, "Cheer.GetUp.Gym")]
    [InlineData(2, "Cheer.GetUp.Arena")]
    public void Getting_up_plays_the_get_up_cheer_of_the_area_on_stage(int area, string cheer)
    {
        using var game = new GameSceneFixture("3 every 0.1 until 30 key SPACE", before: s =>
        {
            s.SetInt(AreaProgressionConfig.AreaSaveID, area);
            s.SetInt("P_CurrentHealth", 1);
        });
        var expected = GameContent.Of(game.Host).Get<SoundCue>(cheer);
        var counter = game.Find<RecoveryCounter>("Knocked Down");
        Assert.Same(expected, counter.m_getUpCheer);

        Assert.True(game.RunUntil(() => RecoveryManager.RecoveryActive, 10));
        Assert.Equal(float.MinValue, expected.LastPlayTime);
        Assert.True(game.RunUntil(() => !RecoveryManager.RecoveryActive, 15));
        Assert.NotEqual(float.MinValue, expected.LastPlayTime);
    }

    [Fact]
    public void The_next_area_brings_its_own_get_up_cheer()
    {
        using var game = new GameSceneFixture();
        var areas = GameObject.FindObjectsOfType<AreaManager>().Single();
        areas.StartNextArea();

        Assert.Same(GameContent.Of(game.Host).Get<SoundCue>("Cheer.GetUp.Gym"), game.Find<RecoveryCounter>("Knocked Down").m_getUpCheer);
    }
}
