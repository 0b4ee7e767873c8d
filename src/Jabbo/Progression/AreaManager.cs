using Jabbo.Account.Core;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;

namespace Jabbo.Progression;

/// <summary>
/// Puts the current area on stage (arena pictures, crowd, music, the enemy's stats, the revive cheer), moves on
/// to the next area when the enemy passes the area's last level, restarts the area after the player's last
/// allowed knockdown, and offers the account feedback popup at set enemy levels.
/// </summary>
public class AreaManager : Component
{
    public const string EnemyLevelKey = "Enemy1";
    private static readonly int[] FeedbackLevels = [26, 31, 41];

    public AreaProgressionConfig? m_progressionConfig;
    public SpriteRenderer[] m_groundSprites = [];
    public SpriteRenderer[] m_crowdSprites = [];
    public GradientBackground? m_backgroundGradient;
    public Label? m_areaNameStayText;
    public Enemy? m_enemy;
    public float m_musicFadeTime;
    public AreaConfig? m_currentArea;
    public bool m_atFinalArea;
    public SoundPlaybackContext? m_crowdPlaybackContext;
    public RecoveryManager? recoveryManager;
    /// <summary>Receives the area's get-up cheer.</summary>
    public RecoveryCounter? m_recoveryCounter;
    public GameObject? m_impactFrameEffect;
    public GameObject? m_checkpointObject;
    /// <summary>Every one receives the area's full-screen background picture.</summary>
    public SpriteRenderer[] m_backgroundSprites = [];
    /// <summary>Every one receives the area's overlay.</summary>
    public SpriteRenderer[] m_overlaySprites = [];

    /// <summary>Runs before the fighters are created, so the enemy reads the area's stats.</summary>
    protected override void Awake()
    {
        m_currentArea = m_progressionConfig?.GetSavedArea() ?? m_currentArea;
        // The opening area's music starts at full volume: straight after the splash jingle a fade-in is heard as silence.
        if (m_currentArea != null) ApplyArea(m_currentArea, musicFadeIn: 0);
        if (m_enemy == null) return;
        if (m_currentArea?.m_enemyStats is { } stats) m_enemy.m_stats = stats;
        m_enemy.OnThisEntityKilled += EnemyKilled;
        ShowCheckpointWhen(StoredEnemyLevel);
    }

    protected override void OnDestroy()
    {
        if (m_enemy != null) m_enemy.OnThisEntityKilled -= EnemyKilled;
    }

    public void ApplyArea(AreaConfig area) => ApplyArea(area, m_musicFadeTime);

    private void ApplyArea(AreaConfig area, float musicFadeIn)
    {
        foreach (var renderer in m_groundSprites) renderer.Sprite = area.m_areaGround;
        foreach (var renderer in m_crowdSprites) renderer.Sprite = area.m_crowdSprite;
        foreach (var renderer in m_backgroundSprites) renderer.Sprite = area.m_areaBackground;
        foreach (var renderer in m_overlaySprites) renderer.Sprite = area.m_areaOverlay;
        if (m_backgroundGradient != null) m_backgroundGradient.colorGradient = area.m_areaBackgroundGradient;
        m_atFinalArea = m_progressionConfig?.AtFinalArea ?? true;
        if (m_areaNameStayText != null)
        {
            m_areaNameStayText.GameObject.SetActive(false);
            m_areaNameStayText.Text = area.LocalizedName;
        }

        m_crowdPlaybackContext?.StopPlayback();
        m_crowdPlaybackContext = area.m_crowdSound?.Play(AudioManager.Instance, Transform.Position);
        if (area.m_music != null)
            MusicPlayer.Instance?.Play(area.m_music, musicFadeIn, m_musicFadeTime, crossfade: true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        else MusicPlayer.Instance?.StopPlayback(m_musicFadeTime);
        BodyManager.Instance?.ResetBodies();
        if (recoveryManager != null) recoveryManager.SFXRevive_cheer = area.m_reviveCheerSound;
        if (m_recoveryCounter != null) m_recoveryCounter.m_getUpCheer = area.m_getUpCheerSound;

        var areas = m_progressionConfig?.m_areas ?? [];
        for (var i = 0; i < areas.Count; i++)
            if (areas[i].m_areaID == area.m_areaID) m_progressionConfig!.SaveArea(i);
    }

    /// <summary>Subscribed to the enemy's own killed event, which fires before its new level is stored.</summary>
    public void EnemyKilled()
    {
        if (m_atFinalArea || m_enemy == null || m_currentArea == null) return;
        if (m_enemy.CurrentLevel >= m_currentArea.m_roundCount) StartNextArea();
        ShowCheckpointWhen(StoredEnemyLevel + 1);
    }

    public void StartNextArea()
    {
        if (m_progressionConfig?.StartNextArea() is not { } next) return;
        m_currentArea = next;
        ApplyArea(next);
        if (m_enemy != null && next.m_enemyStats != null) m_enemy.m_stats = next.m_enemyStats;
        if (m_impactFrameEffect != null)
        {
            m_impactFrameEffect.SetActive(false);
            m_impactFrameEffect.SetActive(true);
        }
        if (Player.Instance is { } player) StartRoutine(player.ImpactFrameColorTween());
        if (m_enemy != null) StartRoutine(m_enemy.ImpactFrameColorTween());
    }

    public void PlayKnockoutCheer() => m_currentArea?.m_knockoutCheer?.Play(AudioManager.Instance, Transform.Position);

    /// <summary>After the player's last allowed knockdown: the area starts again from its checkpoint level.</summary>
    public void ResetAreaOnRevive()
    {
        if (m_progressionConfig == null || m_currentArea == null) return;
        var index = m_progressionConfig.Reset(m_currentArea.m_areaID);
        if (index >= m_progressionConfig.m_areas.Count) return;
        m_currentArea = m_progressionConfig.m_areas[index];
        ApplyArea(m_currentArea);
        ResetEnemyLevelToAreaResetNumber(m_currentArea.m_roundResetNumber);
        ShowCheckpointWhen(m_currentArea.m_roundResetNumber);
        m_areaNameStayText?.GameObject.SetActive(true);
    }

    public void ResetEnemyLevelToAreaResetNumber(int roundNumber) => m_enemy?.ResetLevel(roundNumber);

    /// <summary>Back to the first area; the enemy keeps its stats. For a scene control, not the game.</summary>
    public void Reset()
    {
        if (m_progressionConfig == null) return;
        m_progressionConfig.Reset();
        m_currentArea = m_progressionConfig.GetSavedArea();
        if (m_currentArea != null) ApplyArea(m_currentArea);
    }

    /// <summary>
    /// Offers the account feedback popup at levels 26, 31 and 41. The popup holds a pause of its own while it shows,
    /// which only its closing lets go of.
    /// </summary>
    public void QLPlusFeedbackPopup(int level)
    {
        if (!FeedbackLevels.Contains(level)) return;
        if (quillonPlusSystem.Instance is not { } account || account.IsFeedbackSent()) return;
        account.ShowFeedbackQVIfNotSent();
        if (account.FeedbackPopup is { ActiveSelf: true }) SettingsMenu.Instance.SetPause(account, true, true);
    }

    /// <summary>
    /// The enemy's level as the enemy reads it: a fresh profile, with nothing stored yet, fights level 1. Read as 0,
    /// it hid the marker at the street's checkpoint and showed it at level 2.
    /// </summary>
    private static int StoredEnemyLevel => StoredSettings.GetIntInRange(EnemyLevelKey, 1, min: 0);

    private void ShowCheckpointWhen(int level) =>
        m_checkpointObject?.SetActive(m_currentArea != null && level == m_currentArea.m_roundResetNumber);
}
