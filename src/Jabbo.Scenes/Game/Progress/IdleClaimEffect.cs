using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The claim effect of the idle reward: coins burst out of the claim button and, as they reach the money panel,
/// the reward is credited and the coin sound plays; then the effect switches itself off.
/// </summary>
public sealed class IdleClaimEffect : Component
{
    public const float CreditAfter = 0.7f;
    private const float Length = 1.2f;

    public IdleMenu? m_idleMenu;
    public GameObject? m_coins;
    public SoundCue? m_coinSound;

    private float _age;
    private bool _credited;

    protected override void OnEnable()
    {
        _age = 0;
        _credited = false;
        if (m_coins == null) return;
        m_coins.SetActive(false);
        m_coins.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        if (!_credited && _age >= CreditAfter)
        {
            _credited = true;
            m_idleMenu?.UpdateMainCurrencyText();
            m_coinSound?.Play(AudioManager.Instance, Transform.Position);
        }
        if (_age >= Length) GameObject.SetActive(false);
    }
}
