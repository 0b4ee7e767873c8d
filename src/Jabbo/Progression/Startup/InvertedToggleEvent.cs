using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Progression.Startup;

/// <summary>Re-raises the value changes of the toggle on its object, inverted. Add it after the toggle.</summary>
public class InvertedToggleEvent : Component
{
    public Toggle? m_toggle;

    /// <summary>Raised with the opposite of every new value of the toggle.</summary>
    public event Action<bool>? m_onValueChangedInverse;

    protected override void Awake() => m_toggle = GetComponent<Toggle>();

    protected override void Start()
    {
        if (m_toggle == null)
        {
            Log.Error("Did not find a toggle");
            return;
        }
        m_toggle.ValueChanged += OnValueChanged;
    }

    protected override void OnDestroy()
    {
        if (m_toggle != null) m_toggle.ValueChanged -= OnValueChanged;
    }

    private void OnValueChanged(bool value) => m_onValueChangedInverse?.Invoke(!value);
}
