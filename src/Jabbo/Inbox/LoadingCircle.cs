using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Inbox;

/// <summary>The spinner shown while the inbox loads: turns clockwise on real time, so a paused game does not stop it.</summary>
public sealed class LoadingCircle : Component
{
    public float rotateSpeed = 250f;

    private RectTransform? m_rectComponent;

    protected override void Awake() => m_rectComponent = GameObject.GetComponent<RectTransform>();

    protected override void Update()
    {
        if (m_rectComponent == null) return;
        var angles = m_rectComponent.Transform.LocalEulerAngles;
        m_rectComponent.Transform.LocalEulerAngles = angles with { Z = angles.Z - rotateSpeed * Time.UnscaledDeltaTime };
    }
}
