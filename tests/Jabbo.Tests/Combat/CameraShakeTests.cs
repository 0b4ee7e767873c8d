/*
 * Checks the timing and reach of the camera shake, which is started through a static call and
 * moves the camera object's local position. The constructor puts the camera at Rest and steps one
 * frame; tests then advance the host and compare the position with Rest, which must be restored
 * exactly.
 */
using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;

namespace Jabbo.Tests.Combat;

public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Rest = new(0, 0, -10);
    private readonly GameHost _host = new(seed: 5);
    private readonly Transform _camera;

    public CameraShakeTests()
    {
        Log.ConsoleEnabled = false;
        var camera = new GameObject("camera");
        camera.Transform.LocalPosition = Rest;
        camera.AddComponent<CameraShake>();
        _camera = camera.Transform;
        _host.Step(1 / 60f);
    }

    public void Dispose() => _host.Dispose();

    private int FramesDisplaced(float seconds)
    {
        var frames = 0;
        // Rounding keeps float error from dropping a frame; one second gives 60 steps.
        for (var i = 0; i < (int)MathF.Round(seconds * 60); i++)
        {
            _host.Step(1 / 60f);
            if (_camera.LocalPosition != Rest) frames++;
        }
        return frames;
    }

    [Fact]
    public void Waits_the_delay_in_game_time_then_shakes_within_the_amount_and_returns_to_rest()
    {
        CameraShake.Shake(0.5f, 0.25f, 0.3f);
        _host.RunFor(0.45f);
        Assert.Equal(Rest, _camera.LocalPosition);
        var maxOffset = 0f;
        // Twelve frames run from 0.45 s to 0.65 s, crossing the start at 0.5 s and stopping before
        // the end at 0.75 s.
        for (var i = 0; i < 12; i++)
        {
            _host.Step(1 / 60f);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(_camera.LocalPosition, Rest));
        }
        // The small lower bound proves that the camera moved at all.
        Assert.InRange(maxOffset, 0.001f, 0.3f);
        _host.RunFor(0.3f);
        Assert.Equal(Rest, _camera.LocalPosition);
    }

    [Fact]
    public void Slow_motion_does_not_stretch_a_running_shake()
    {
        CameraShake.Shake(0, 0.5f, 1f);
        var normal = FramesDisplaced(1f);
        GameHost.Current.Time.TimeScale = 0.25f;
        CameraShake.Shake(0, 0.5f, 1f);
        var slow = FramesDisplaced(1f);
        // Half a second at 60 frames is 30, give or take one. If the shake ran on game time,
        // quarter speed would stretch it to 2 s and fill all 60 frames.
        Assert.InRange(normal, 29, 31);
        Assert.Equal(normal, slow);
        Assert.Equal(Rest, _camera.LocalPosition);
    }

    [Fact]
    public void A_shake_over_a_shake_keeps_the_first_rest_position()
    {
        CameraShake.Shake(0, 0.5f, 2f);
        _host.RunFor(0.1f);
        Assert.NotEqual(Rest, _camera.LocalPosition);
        // Starts while the camera is displaced; taking that position as rest would leave it off
        // centre for good.
        CameraShake.Shake(0, 0.2f, 2f);
        _host.RunFor(0.4f);
        Assert.Equal(Rest, _camera.LocalPosition);
    }
}
