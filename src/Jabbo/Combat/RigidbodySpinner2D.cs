using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Physics;

namespace Jabbo.Combat;

/// <summary>Gives a physics body a random impulse spin, also whenever its object is switched on.</summary>
public class RigidbodySpinner2D : Component
{
    public bool m_spinWhenEnabled = true;
    public Rigidbody2D? m_rigidbody2D;
    /// <summary>Smallest and largest torque of a random spin.</summary>
    public Vector2 m_spinSpeed;
    public float m_minAbsSpinSpeed;

    protected override void OnEnable()
    {
        if (m_spinWhenEnabled) SpinRandomSpeed();
    }

    public void Spin(float speed) => m_rigidbody2D?.AddTorque(speed, ForceMode2D.Impulse);

    public void SpinRandomSpeed() => Spin(GameHost.Current.Random.Range(m_spinSpeed.X, m_spinSpeed.Y));
}
