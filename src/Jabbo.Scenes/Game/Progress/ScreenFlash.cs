using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>A full-screen flash that fades out each time it is switched on (a new area, a pause ending).</summary>
public sealed class ScreenFlash : Component
{
    public Graphic? m_graphic;
    public float m_seconds = 0.45f;
    public float m_startAlpha = 0.85f;

    private float _age;

    protected override void OnEnable()
    {
        _age = 0;
        Apply();
    }

    protected override void Update()
    {
        // Real time: a flash at a pause's end or in slow motion still clears at its own pace.
        _age += Time.UnscaledDeltaTime;
        Apply();
        if (_age >= m_seconds) GameObject.SetActive(false);
    }

    private void Apply()
    {
        if (m_graphic == null) return;
        var t = Math.Clamp(_age / m_seconds, 0f, 1f);
        m_graphic.Color = m_graphic.Color.WithAlpha(m_startAlpha * (1 - t) * (1 - t));
    }
}
