using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// The bonus-stars popup on the player's bonus label: when the label is shown it pops in, holds, floats up and
/// fades, then pays the bonus (<see cref="Player.EarnIncomeAfterAnimation"/>) and hides. A new bonus shown while
/// it plays starts it over. It runs on game time, so a pause holds it.
/// </summary>
public sealed class BonusPopup : Component
{
    public const float PopSeconds = 0.25f;
    public const float HoldUntil = 0.9f;
    public const float Length = 1.4f;
    private const float Rise = 90f;

    public Label? m_amount;
    public CanvasGroup? m_group;

    private float _time;
    private string? _shownText;

    public float Elapsed => _time;

    protected override void OnEnable() => Begin();

    protected override void Update()
    {
        if (m_amount != null && !ReferenceEquals(m_amount.Text, _shownText)) Begin();
        _time += Time.DeltaTime;
        Apply(_time);
        if (_time < Length) return;
        Player.Instance?.EarnIncomeAfterAnimation();
        GameObject.SetActive(false);
    }

    private void Begin()
    {
        _time = 0;
        _shownText = m_amount?.Text;
        Apply(0);
    }

    private void Apply(float t)
    {
        // Overshoots a little and settles, like a stamp.
        var scale = 0.3f + 0.7f * EaseCurves.Evaluate(Ease.OutBack, Math.Clamp(t / PopSeconds, 0f, 1f));
        var fade = t <= HoldUntil ? 0f : Math.Clamp((t - HoldUntil) / (Length - HoldUntil), 0f, 1f);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Transform.LocalPosition = new Vector3(0, -Rise * fade, 0);
        if (m_group != null) m_group.Alpha = 1f - fade * fade;
    }
}
