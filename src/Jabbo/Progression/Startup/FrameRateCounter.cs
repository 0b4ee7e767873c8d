using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Progression.Startup;

/// <summary>The frame-rate overlay: frames per second of real time, averaged over each half second.</summary>
public class FrameRateCounter : Component
{
    public const float SampleSeconds = 0.5f;

    public Label? m_label;

    private int _frames;
    private float _elapsed;

    /// <summary>The rate of the last full sample; 0 before the first.</summary>
    public float FramesPerSecond { get; private set; }

    protected override void Update()
    {
        _frames++;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < SampleSeconds) return;
        FramesPerSecond = _frames / _elapsed;
        _frames = 0;
        _elapsed = 0f;
        if (m_label != null) m_label.Text = $"{FramesPerSecond:0} FPS";
    }
}
