using Jabbo.Engine;

namespace Jabbo.Progression.Startup;

/// <summary>Puts a copy of the frame-rate overlay under its own object when it is created.</summary>
public class FPSCounterLoader : Component
{
    /// <summary>The overlay to copy; usually kept inactive outside the canvases, so only the copy shows.</summary>
    public GameObject? m_fpsMenuTemplate;

    public GameObject? Overlay { get; private set; }

    protected override void Awake()
    {
        if (m_fpsMenuTemplate == null) return;
        Overlay = GameObject.Instantiate(m_fpsMenuTemplate, Transform);
        Overlay.SetActive(true);
    }
}
