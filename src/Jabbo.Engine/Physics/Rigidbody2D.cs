using System.Numerics;

namespace Jabbo.Engine.Physics;

/// <summary>How a force or torque is applied: spread over time (scaled by the frame) or all at once.</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A free 2D body that moves and spins its object each frame: gravity, linear and angular velocity with drag.
/// No collisions; enough for thrown props.
/// </summary>
public class Rigidbody2D : Component
{
    private const float Rad2Deg = 180f / MathF.PI;

    public float Mass { get; set; } = 1f;
    /// <summary>Moment of inertia about the body's centre, for torque.</summary>
    public float Inertia { get; set; } = 1f;
    /// <summary>Multiplier of <see cref="Gravity"/>; 0 keeps the body where it is put.</summary>
    public float GravityScale { get; set; }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>World acceleration at gravity scale 1.</summary>
    public static Vector2 Gravity { get; set; } = new(0, -9.81f);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) =>
        Velocity += force / Mass * (mode == ForceMode2D.Impulse ? 1f : Time.DeltaTime);

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force) =>
        AngularVelocity += torque / Inertia * Rad2Deg * (mode == ForceMode2D.Impulse ? 1f : Time.DeltaTime);

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        Velocity = (Velocity + Gravity * GravityScale * dt) / (1 + Drag * dt);
        AngularVelocity /= 1 + AngularDrag * dt;
        Transform.Position += new Vector3(Velocity * dt, 0);
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = euler with { Z = euler.Z + AngularVelocity * dt };
    }
}
