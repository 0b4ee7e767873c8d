using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Scenes.Game;

/// <summary>
/// A bright flash on a fighter where a blow lands: the player's hits and the knockout flash on the enemy, the
/// enemy's hits on the player (blue when blocked). It grows and fades out over a fraction of a second.
/// </summary>
public sealed class ImpactFlash : Component
{
    private const float Duration = 0.16f;
    private static readonly Color HitColor = new(1f, 0.93f, 0.7f);
    private static readonly Color HurtColor = new(1f, 0.55f, 0.45f);
    private static readonly Color BlockColor = new(0.55f, 0.8f, 1f);

    public SpriteRenderer? m_renderer;
    /// <summary>True on the enemy: flash when the player lands a hit; false on the player: when the enemy does.</summary>
    public bool m_onEnemy;

    private float _age = Duration;
    private float _size;
    private Color _color;

    protected override void OnEnable()
    {
        if (m_onEnemy)
        {
            Player.Attacked += OnPlayerAttacked;
            Entity.OnEntityKilled += OnEntityKilled;
        }
        else Player.ReceivedDamage += OnPlayerReceivedDamage;
        Hide();
    }

    protected override void OnDisable()
    {
        Player.Attacked -= OnPlayerAttacked;
        Entity.OnEntityKilled -= OnEntityKilled;
        Player.ReceivedDamage -= OnPlayerReceivedDamage;
    }

    protected override void Update()
    {
        if (_age >= Duration || m_renderer == null) return;
        // Real time: the uppercut's slow motion should not hold the flash on screen.
        _age += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_age / Duration, 0f, 1f);
        Transform.LocalScale = new Vector3(_size * (0.6f + 0.6f * t));
        m_renderer.Color = _color.WithAlpha(1f - t * t);
        if (_age >= Duration) Hide();
    }

    public void Flash(Color color, float size)
    {
        if (m_renderer == null) return;
        _age = 0;
        _color = color;
        _size = size;
        Transform.LocalEulerAngles = new Vector3(0, 0, GameHost.Current.Random.Range(0f, 360f));
        m_renderer.Enabled = true;
    }

    private void OnPlayerAttacked(int damage) => Flash(HitColor, 0.9f);

    private void OnEntityKilled(Entity entity)
    {
        if (entity is Enemy) Flash(Color.White, 1.8f);
    }

    private void OnPlayerReceivedDamage(int damage, bool blocked) => Flash(blocked ? BlockColor : HurtColor, blocked ? 0.8f : 1f);

    private void Hide()
    {
        if (m_renderer != null) m_renderer.Enabled = false;
    }
}
