using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Game;

/// <summary>Wherever the uppercut moves and shakes the camera, the area's background fills the fight.</summary>
public sealed class CameraCoverTests
{
    [Fact]
    public void The_background_covers_the_fight_through_the_uppercut_camera_move()
    {
        // One tap finishes the first enemy, so the strike is the uppercut.
        using var game = new GameSceneFixture("0.3 key SPACE", before: s => s.SetInt("P_Damage", 100));
        var background = GameObject.FindObjectOfType<AreaManager>()!.m_backgroundSprites[0];
        var half = background.Sprite!.Size / 2 * new Vector2(background.Transform.LossyScale.X, background.Transform.LossyScale.Y);
        var centre = new Vector2(background.Transform.Position.X, background.Transform.Position.Y);
        var uppercut = false;
        for (var frame = 0; frame < 150; frame++)
        {
            game.Host.Step(GameSceneFixture.Frame);
            uppercut |= Player.Instance!.m_isUppercutting;
            var camera = Camera.Main!;
            // The fight's band of the screen: from under the top bar to the upgrade panel, edge to edge.
            foreach (var corner in new[] { new Vector2(0, 320), new Vector2(1080, 320), new Vector2(0, 1650), new Vector2(1080, 1650) })
            {
                var world = camera.CanvasToWorldPoint(corner);
                var off = new Vector2(world.X, world.Y) - centre;
                Assert.True(MathF.Abs(off.X) <= half.X && MathF.Abs(off.Y) <= half.Y,
                    $"frame {frame}: the screen's corner {corner} shows world {world}, beyond the background's {half} around {centre}");
            }
        }
        Assert.True(uppercut, "the tap was no uppercut");
    }
}
