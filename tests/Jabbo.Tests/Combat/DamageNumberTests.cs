/*
 * Exercises the pop-up numbers of a fight through a real DamageNumberManager inside a seeded
 * GameHost, without a scene. The constructor gives the manager inactive templates and anchors for
 * player damage and player healing, and leaves the other kinds unset. The tests ask the manager
 * for numbers, advance the host's clock and then read label, colour, position and parent from the
 * copy that the manager last showed. Timing checks depend on the half-second duration set in
 * Template.
 */
using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Tests.Combat;

public sealed class DamageNumberTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    /// <summary>
    /// Built in the constructor body rather than in an initializer, since its GameObject needs the
    /// host to exist first.
    /// </summary>
    private readonly DamageNumberManager _numbers;

    public DamageNumberTests()
    {
        Log.ConsoleEnabled = false;
        _numbers = new GameObject("numbers").AddComponent<DamageNumberManager>();
        _numbers.m_playerDamageNumber = Template("-{0}");
        _numbers.m_playerHealNumber = Template("+{0}");
        _numbers.m_playerDamagePosition = Anchor(new Vector3(100, 500, 0));
        _numbers.m_playerHealPosition = Anchor(new Vector3(100, 400, 0));
        _host.Step(1 / 60f);
    }

    public void Dispose() => _host.Dispose();

    private static FloatingNumber Template(string format)
    {
        var template = new GameObject("template");
        // Deactivated before the components are added, so the template itself does not show up as
        // a number; the tests look at copies.
        template.SetActive(false);
        var number = template.AddComponent<FloatingNumber>();
        number.m_label = template.AddComponent<Label>();
        number.m_format = format;
        number.m_duration = 0.5f;
        return number;
    }

    private static Transform Anchor(Vector3 at)
    {
        var anchor = new GameObject("anchor").Transform;
        anchor.LocalPosition = at;
        return anchor;
    }

    [Fact]
    public void A_number_pops_up_at_its_anchor_rises_fades_and_leaves_the_screen()
    {
        Assert.Same(_numbers, DamageNumberManager.Instance);
        _numbers.DoPlayerDamageNumber(12);
        var number = _numbers.m_damageNumber!;
        Assert.Equal("-12", number.m_label!.Text);
        Assert.Same(_numbers.m_playerDamagePosition, number.Transform.Parent);
        Assert.Equal(Vector3.Zero, number.Transform.LocalPosition);
        Assert.True(number.GameObject.ActiveInHierarchy);

        // A quarter second is half of the 0.5 s duration, so the number has risen and is partly
        // transparent. The next 0.35 s brings the total to 0.6 s, past the end.
        _host.RunFor(0.25f);
        Assert.True(number.Transform.LocalPosition.Y > 0);
        Assert.InRange(number.m_label.Color.A, 0.01f, 0.99f);
        _host.RunFor(0.35f);
        Assert.False(number.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_number_shown_again_after_fading_starts_fresh_at_its_anchor_over_the_numbers_still_shown()
    {
        _numbers.DoPlayerDamageNumber(12);
        var first = _numbers.m_damageNumber!;
        var opaque = first.m_label!.Color;
        _host.RunFor(0.2f);
        _numbers.DoPlayerDamageNumber(30);
        // At 0.6 s the first number has run its 0.5 s, while the second, started at 0.2 s, lasts
        // until 0.7 s. One copy is therefore free for reuse while another still shows under the
        // same anchor.
        _host.RunFor(0.4f);
        _numbers.DoPlayerDamageNumber(7);

        var again = _numbers.m_damageNumber!;
        Assert.Same(first, again); // the faded copy is the one shown again
        Assert.Equal("-7", again.m_label!.Text);
        Assert.Equal(opaque, again.m_label.Color);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.True(again.GameObject.ActiveInHierarchy);
        // Later siblings draw on top, so the reused copy has to move to the end of the anchor's
        // children or the second number would cover it.
        Assert.Same(again.Transform, _numbers.m_playerDamagePosition!.Children[^1]);

        _host.RunFor(0.25f);
        Assert.True(again.Transform.LocalPosition.Y > 0);
        Assert.InRange(again.m_label.Color.A, 0.01f, 0.99f);
        _host.RunFor(0.35f);
        Assert.False(again.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Each_kind_keeps_its_last_number_and_a_kind_without_template_shows_nothing()
    {
        _numbers.DoPlayerHealNumber(3);
        var first = _numbers.m_healNumber;
        // No time passes between the two calls, so the first number is still showing and the
        // second needs a copy of its own.
        _numbers.DoPlayerHealNumber(4);
        Assert.NotSame(first, _numbers.m_healNumber);
        Assert.Equal("+4", _numbers.m_healNumber!.m_label!.Text);
        // The constructor set no template for enemy damage or defense, so both calls must return
        // quietly and leave their fields null.
        _numbers.DoEnemyDamageNumber(9);
        _numbers.DoPlayerDefense(0, 5);
        Assert.Null(_numbers.m_eDamageNumber);
        Assert.Null(_numbers.m_defenseNumber);
    }
}
