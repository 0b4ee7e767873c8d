using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;

namespace Jabbo.Combat;

/// <summary>A number that pops up, rises and fades out, then removes itself; the templates of damage numbers.</summary>
public class FloatingNumber : Component
{
    public Label? m_label;
    /// <summary>Text of the number; {0} is the amount.</summary>
    public string m_format = "{0}";
    public Vector3 m_rise = new(0, 80, 0);
    public float m_duration = 0.8f;
    public Ease m_riseEase = Ease.OutCubic;

    public int Number { get; private set; }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="anchor"/>, showing <paramref name="number"/>.</summary>
    public static FloatingNumber Spawn(FloatingNumber template, Transform? anchor, int number)
    {
        var copy = GameObject.Instantiate(template, anchor);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.GameObject.SetActive(true);
        copy.Show(number);
        return copy;
    }

    private void Show(int number)
    {
        Number = number;
        if (m_label != null) m_label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, m_format, number);
        var sequence = Tween.Sequence().Append(Transform.DOLocalMove(m_rise, m_duration).SetEase(m_riseEase));
        if (m_label != null) sequence.Join(m_label.DOFade(0f, m_duration).SetEase(Ease.InQuad));
        sequence.AppendCallback(() => GameObject.Destroy(GameObject));
    }
}
