/*
 * Drives one Rigidbody2D through a GameHost and checks its spin, its fall and its dependence on
 * game time.
 */
using System.Numerics;
using Jabbo.Engine.Physics;

namespace Jabbo.Engine.Tests.Physics;

public sealed class Rigidbody2DTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_impulse_torque_spins_the_object_and_gravity_pulls_it_down_on_game_time()
    {
        var body = new GameObject("prop").AddComponent<Rigidbody2D>();
        body.AngularDrag = 0;
        body.GravityScale = 1;
        // The impulse of pi becomes pi radians per second, which AngularVelocity reports as 180
        // degrees.
        body.AddTorque(MathF.PI, ForceMode2D.Impulse);
        Assert.Equal(180f, body.AngularVelocity, 3);

        _host.RunFor(1f);
        // Without drag the spin stays at 180 degrees per second, so one second gives about half a
        // turn.
        Assert.InRange(body.Transform.LocalEulerAngles.Z, 179f, 181f);
        Assert.InRange(body.Transform.Position.Y, -10f, -4f);

        var at = body.Transform.Position;
        GameHost.Current.Time.TimeScale = 0;
        _host.RunFor(1f);
        Assert.Equal(at, body.Transform.Position);
    }
}
