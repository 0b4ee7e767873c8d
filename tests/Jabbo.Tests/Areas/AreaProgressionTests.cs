/*
 * Plays whole fights through ArcFixture and checks which area is current, what is on stage and
 * what is stored. A test first sets the stored level and area with At, then calls Start, which
 * builds the fight from them, and then knocks the enemy out or restarts the area. At has to come
 * before Start for its values to count. With areas ending at levels 10, 20 and 30, starting at 10
 * puts one knockout between the street and the gym, which many of the tests rely on.
 */
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;
using Jabbo.Tests.Combat;

namespace Jabbo.Tests.Areas;

public sealed class AreaProgressionTests : IDisposable
{
    private readonly ArcFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Knocking_out_each_areas_last_level_moves_on_until_the_final_area()
    {
        _f.At(enemyLevel: 10).Start();
        Assert.Same(_f.Street, _f.Areas.m_currentArea);

        _f.KnockOut();
        Assert.Same(_f.Gym, _f.Areas.m_currentArea);
        Assert.Equal(1, _f.StoredArea);
        Assert.Equal(11, _f.StoredEnemyLevel);
        Assert.Equal(_f.Gym.m_enemyStats!.m_health!.GetValue(11), _f.Enemy.m_maxHealth);

        // Nine knockouts take the enemy from level 11 to 20, which is still the gym's; only
        // beating level 20 itself moves on to the arena.
        for (var level = 11; level < 20; level++) _f.KnockOut();
        Assert.Same(_f.Gym, _f.Areas.m_currentArea);
        _f.KnockOut();
        Assert.Same(_f.Arena, _f.Areas.m_currentArea);
        Assert.True(_f.Areas.m_atFinalArea);

        // Level 40 lies past the arena's last level of 30, and with no area after it the index has
        // to stay at 2.
        StoredSettings.SetInt("Enemy1", 40);
        _f.KnockOut();
        Assert.Same(_f.Arena, _f.Areas.m_currentArea);
        Assert.Equal(2, _f.StoredArea);
    }

    [Fact]
    public void Entering_an_area_puts_its_look_crowd_music_and_revive_cheer_on_stage()
    {
        _f.At(enemyLevel: 10).Start();
        // Held on to before the change, because the manager's field points to the gym's loop
        // afterwards.
        var streetCrowd = _f.Areas.m_crowdPlaybackContext!;
        Assert.True(streetCrowd.IsPlaying());
        _f.AreaName.GameObject.SetActive(true);

        // The two steps of KnockOut are written out here so that the flash can be read between
        // them, before any time passes.
        _f.Enemy.Kill();
        var flashed = _f.ImpactFlash.ActiveSelf;
        _f.Fight.RunFor(_f.Enemy.m_respawnWaitDuration + 0.1f);

        Assert.True(flashed);
        Assert.Same(_f.Gym.m_areaGround, _f.Ground.Sprite);
        Assert.Same(_f.Gym.m_crowdSprite, _f.Crowd.Sprite);
        Assert.Same(_f.Gym.m_areaBackground, _f.Background.Sprite);
        Assert.Same(_f.Gym.m_areaOverlay, _f.Overlay.Sprite);
        Assert.Same(_f.Gym.m_areaBackgroundGradient, _f.Gradient.colorGradient);
        Assert.Equal("Gym", _f.AreaName.Text);
        Assert.Same(_f.Gym.m_reviveCheerSound, _f.Fight.Recovery.SFXRevive_cheer);
        Assert.Equal([_f.Gym.m_music!], _f.Music.Playlist.m_tracks);
        Assert.Equal(1.5f, _f.Music.Playlist.m_fadeInTime);
        Assert.Equal(1.5f, _f.Music.Playlist.m_fadeOutTime);
        Assert.True(_f.Areas.m_crowdPlaybackContext!.IsPlaying());
        // The street's loop may still sound while the gym's begins, so it is only expected to have
        // stopped a second later.
        _f.Host.RunFor(1f);
        Assert.False(streetCrowd.IsPlaying());
    }

    [Fact]
    public void A_new_area_flashes_both_fighters_black_then_red_then_back()
    {
        _f.At(enemyLevel: 10).Start();
        _f.Enemy.Kill();
        Assert.Equal(Color.Black, _f.Player.m_spriteRenderer!.Color);
        Assert.Equal(Color.Black, _f.Enemy.m_spriteRenderer!.Color);
        // Black is set within Kill itself. The checks then fall at about 0.08 s for red and 0.18 s
        // for the normal white.
        _f.Fight.RunFor(0.08f);
        Assert.Equal(Color.Red, _f.Player.m_spriteRenderer.Color);
        _f.Fight.RunFor(0.1f);
        Assert.Equal(Color.White, _f.Player.m_spriteRenderer.Color);
        Assert.Equal(Color.White, _f.Enemy.m_spriteRenderer.Color);
    }

    [Theory]
    [InlineData(0, 0, true)]     // a fresh install, nothing stored: its enemy stands at level 1, the street's checkpoint
    [InlineData(1, 0, true)]
    [InlineData(11, 1, true)]
    [InlineData(12, 1, false)]
    public void The_checkpoint_marker_shows_while_the_enemy_stands_at_the_areas_checkpoint(int level, int area, bool shown)
    {
        // Level 0 stands for a fresh install: At is skipped, so neither the level nor the area is
        // written.
        if (level > 0) _f.At(level, area);
        _f.Start();
        Assert.Equal(shown, _f.Checkpoint.ActiveSelf);
    }

    [Fact]
    public void The_marker_turns_on_when_the_next_level_is_the_checkpoint_and_off_after()
    {
        // The first knockout leads to level 11, the gym's checkpoint, and the second to 12, one
        // past it.
        _f.At(enemyLevel: 10).Start();
        _f.KnockOut();
        Assert.True(_f.Checkpoint.ActiveSelf);
        _f.KnockOut();
        Assert.False(_f.Checkpoint.ActiveSelf);
    }

    [Fact]
    public void Restarting_the_area_sends_the_enemy_back_to_its_checkpoint_whatever_its_level()
    {
        // Level 15 is beyond the street's last level, yet the stored area 0 decides: the enemy
        // goes back to the street's checkpoint, level 1.
        _f.At(enemyLevel: 15, area: 0).Start();
        // Hidden beforehand, so that finding it active later proves the restart showed it.
        _f.AreaName.GameObject.SetActive(false);

        _f.Areas.ResetAreaOnRevive();

        Assert.Equal(1, _f.StoredEnemyLevel);
        Assert.Equal(1, _f.Enemy.CurrentLevel);
        Assert.Equal(_f.Fight.EnemyHealth.GetValue(1), _f.Enemy.m_maxHealth);
        Assert.Equal(0, _f.StoredArea);
        Assert.True(_f.AreaName.GameObject.ActiveSelf);
        Assert.True(_f.Checkpoint.ActiveSelf);
    }

    [Fact]
    public void An_area_without_music_fades_out_the_music_of_the_one_before()
    {
        // Cleared before the gym is entered, since its music is looked up on the change of area.
        _f.Gym.m_music = null;
        _f.At(enemyLevel: 10).Start();
        _f.Host.RunFor(2f);
        Assert.True(_f.Music.IsPlaying);

        _f.KnockOut();
        _f.Host.RunFor(2f);

        Assert.Same(_f.Gym, _f.Areas.m_currentArea);
        Assert.False(_f.Music.IsPlaying);
    }

    [Fact]
    public void A_first_start_is_in_the_first_area_with_nothing_stored()
    {
        _f.Start();
        Assert.Same(_f.Street, _f.Areas.m_currentArea);
        Assert.False(_f.Areas.m_atFinalArea);
        // StoredArea reads -1 when the key is missing, so 0 shows that starting wrote the first
        // area's index.
        Assert.Equal(0, _f.StoredArea);
        Assert.False(_f.AreaName.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stored_index_past_a_shortened_list_plays_the_last_area()
    {
        // Index 7 is past the end of a list of three, so the last index, 2, is used and written
        // back.
        _f.At(enemyLevel: 25, area: 7).Start();
        Assert.Same(_f.Arena, _f.Areas.m_currentArea);
        Assert.Equal(2, _f.StoredArea);
        Assert.True(_f.Areas.m_atFinalArea);
    }

    [Fact]
    public void The_restart_caption_names_the_current_area()
    {
        _f.At(enemyLevel: 12, area: 1).Start();
        var caption = new GameObject("caption");
        var text = caption.AddComponent<AreaNameText>();
        text.m_areaNameText = new GameObject("label").AddComponent<Jabbo.Engine.Text.Label>();
        text.m_localAreaManager = _f.Areas;
        // The caption is filled in when the component updates, so one frame has to pass first.
        _f.Host.Step(FightFixture.Frame);
        Assert.Equal("Restart Gym", text.m_areaNameText.Text);
    }

    [Fact]
    public void The_knockout_cheer_plays_on_a_knockout()
    {
        _f.Start();
        var before = _f.Fight.KnockoutCheer.Plays;
        _f.KnockOut();
        Assert.Equal(before + 1, _f.Fight.KnockoutCheer.Plays);
    }
}
