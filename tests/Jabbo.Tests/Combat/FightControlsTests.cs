/*
 * Tests the keyboard path into a fight: a fake input source holds keys, the shipped bindings
 * translate them and FightControls on a UI area turns them into strikes or guard. The constructor
 * installs input before it builds the canvas and area, then runs one frame. Tests hold and release
 * keys over several frames and read the result from enemy and player.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.UI;

using Jabbo.Tests.Common;

namespace Jabbo.Tests.Combat;

public sealed class FightControlsTests : IDisposable
{
    private readonly FightFixture _fight = new() { WithTurns = false };
    private readonly Keys _keys = new();

    public FightControlsTests()
    {
        InputSystem.Install(_fight.Host).AddSource(_keys);
        // Uses the bindings that ship with the game, so a changed key there shows up as a failure
        // here.
        BoundControls.Current.Bindings = ShippedContent.Load("config/input").Get<KeyBindingTable>("KeyBindings");
        _fight.Start();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var area = new GameObject("attack area");
        area.Transform.SetParent(canvas.Transform);
        // The area needs a real size, because the strike key works by tapping it.
        area.AddComponent<RectTransform>().Stretch(0, 800, 0, 0);
        area.AddComponent<Image>();
        area.AddComponent<FightControls>();
        _fight.Host.Step(FightFixture.Frame);
    }

    public void Dispose() => _fight.Dispose();

    private sealed class Keys : IInputSource
    {
        public readonly HashSet<Key> Held = new();

        public void Poll(InputFrame frame)
        {
            // Reports held keys anew in each poll; a key that is missing from the set counts as
            // released.
            foreach (var key in Held) frame.KeyDown(key);
        }
    }

    /// <summary>
    /// Holds the key for three frames and then waits three more, so that both the press and the
    /// release are processed before the test looks at the result.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Held.Add(key);
        _fight.RunFor(3 * FightFixture.Frame);
        _keys.Held.Remove(key);
        _fight.RunFor(3 * FightFixture.Frame);
    }

    [Fact]
    public void The_strike_key_taps_the_attack_area_and_the_enemy_takes_a_hit()
    {
        Press(Key.Space);
        // One strike takes the player's 10 strength from the enemy's 30 health, so 20 also rules
        // out a double hit.
        Assert.Equal(20, _fight.Enemy.CurrentHealth);
    }

    [Fact]
    public void The_two_finger_key_does_not_strike_outside_the_flurry()
    {
        Press(Key.F);
        Assert.Equal(30, _fight.Enemy.CurrentHealth);
    }

    [Fact]
    public void Holding_the_guard_key_raises_the_guard_and_letting_go_lowers_it()
    {
        _keys.Held.Add(Key.LeftShift);
        _fight.RunFor(2 * FightFixture.Frame);
        Assert.True(_fight.Player.IsDefending);
        _keys.Held.Remove(Key.LeftShift);
        _fight.RunFor(2 * FightFixture.Frame);
        Assert.False(_fight.Player.IsDefending);
        // A release time above zero shows that letting go was recorded, not merely that the guard
        // is down.
        Assert.True(_fight.Player.m_defenseReleaseTime > 0);
    }
}
