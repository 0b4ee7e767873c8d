using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;

namespace Jabbo.Combat;

/// <summary>A number that pops up, rises and fades out, then hides until shown again; the templates of damage numbers.</summary>
public class FloatingNumber : Component
{
    public Label? m_label;
    /// <summary>Text of the number; {0} is the amount.</summary>
    public string m_format = "{0}";
    public Vector3 m_rise = new(0, 80, 0);
    public float m_duration = 0.8f;
    public Ease m_riseEase = Ease.OutCubic;

    private NumberTexts _texts = null!;
    private Sequence? _sequence;
    private Color _labelColor;

    public int Number { get; private set; }

    /// <summary>True while the number is on screen; a pooled copy that is not can be shown again.</summary>
    public bool IsShowing => _sequence is { IsActive: true, IsComplete: false } && GameObject.ActiveSelf;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="anchor"/>, to be shown with <see cref="ShowAgain"/>.</summary>
    internal static FloatingNumber CopyOf(FloatingNumber template, Transform? anchor, NumberTexts texts)
    {
        var copy = GameObject.Instantiate(template, anchor);
        copy._texts = texts;
        return copy;
    }

    /// <summary>Shows the number at the anchor, drawn over the numbers still on screen as a new copy would be.</summary>
    internal void ShowAgain(int number)
    {
        Transform.SetSiblingIndex(int.MaxValue);
        Transform.LocalPosition = Vector3.Zero;
        Number = number;
        if (m_label != null)
        {
            if (_sequence == null) _labelColor = m_label.Color;
            else m_label.Color = _labelColor;
            m_label.Text = _texts.Get(number);
        }
        // The text is in before the number wakes, so what places it on waking knows how wide it is.
        GameObject.SetActive(true);
        if (_sequence == null) _sequence = Build();
        else _sequence.Replay();
    }

    private Sequence Build()
    {
        var sequence = Tween.Sequence().Append(Transform.DOLocalMove(m_rise, m_duration).SetEase(m_riseEase));
        if (m_label != null) sequence.Join(m_label.DOFade(0f, m_duration).SetEase(Ease.InQuad));
        return sequence.AppendCallback(Hide).SetAutoKill(false);
    }

    protected override void OnDestroy() => _sequence?.Kill();

    private void Hide() => GameObject.SetActive(false);
}
