using System.Numerics;
using Jabbo.Engine;

namespace Jabbo.Account.Screens;

/// <summary>Turns the busy indicator about the view axis, on real time so it spins while the game is paused.</summary>
public class SpinningWheelScript : Component
{
    /// <summary>Degrees per second, clockwise on screen.</summary>
    public float rotationSpeed = 270f;

    protected override void Update()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = (angles.Z - rotationSpeed * Time.UnscaledDeltaTime) % 360f };
    }
}
