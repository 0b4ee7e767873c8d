using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The first-fight hints as one group: they step aside while the game is paused, so no hint shows through or
/// beside a card, and the knockdown that hides the group hides them all. Each hint goes once the player has done
/// what it teaches; once the player has both struck and guarded that is stored, and later sessions open without them.
/// </summary>
public sealed class TutorialHints : Component
{
    /// <summary>Stored setting: 1 once the player has struck and guarded.</summary>
    public const string LearnedKey = "FirstFightLearned";

    public CanvasGroup? m_group;
    public GameObject? m_attackHint;
    public GameObject? m_guardHint;
    private bool _struck, _guarded;

    public static bool Learned => StoredSettings.GetInt(LearnedKey, 0) == 1;

    protected override void Awake()
    {
        if (Learned) GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        Player.Attacked += OnStruck;
        Player.ReceivedDamage += OnHitTaken;
    }

    protected override void OnDisable()
    {
        Player.Attacked -= OnStruck;
        Player.ReceivedDamage -= OnHitTaken;
    }

    protected override void Update()
    {
        if (m_group != null) m_group.Alpha = SettingsMenu.Instance is { IsPaused: true } ? 0f : 1f;
    }

    private void OnStruck(int damage)
    {
        _struck = true;
        m_attackHint?.SetActive(false);
        RememberWhenLearned();
    }

    private void OnHitTaken(int damage, bool blocked)
    {
        if (!blocked) return;
        _guarded = true;
        m_guardHint?.SetActive(false);
        RememberWhenLearned();
    }

    private void RememberWhenLearned()
    {
        if (!_struck || !_guarded || Learned) return;
        StoredSettings.SetInt(LearnedKey, 1);
        GameObject.SetActive(false);
    }
}
