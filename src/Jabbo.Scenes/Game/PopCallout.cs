using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// A callout that stamps in, holds and fades away over the time it is shown for; shown again, it starts over.
/// It runs on game time, so a pause holds it and slow motion stretches it.
/// </summary>
public sealed class PopCallout : Component
{
    private const float PopSeconds = 0.12f;

    public CanvasGroup? m_group;
    private float _time, _length;

    public void Show(float seconds)
    {
        _time = 0;
        _length = Math.Max(seconds, PopSeconds);
        GameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (_time >= _length)
        {
            GameObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var scale = 0.4f + 0.6f * EaseCurves.Evaluate(Ease.OutBack, Math.Clamp(_time / PopSeconds, 0f, 1f));
        Transform.LocalScale = new Vector3(scale, scale, 1);
        // Fades over the last third, so it is gone as the moment it marks arrives.
        var fade = Math.Clamp((_time / _length - 2f / 3) * 3, 0f, 1f);
        if (m_group != null) m_group.Alpha = 1f - fade;
    }
}
