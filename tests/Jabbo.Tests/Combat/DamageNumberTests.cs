using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Tests.Combat;

public sealed class DamageNumberTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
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
    public void A_number_pops_up_at_its_anchor_rises_fades_and_removes_itself()
    {
        Assert.Same(_numbers, DamageNumberManager.Instance);
        _numbers.DoPlayerDamageNumber(12);
        var number = _numbers.m_damageNumber!;
        Assert.Equal("-12", number.m_label!.Text);
        Assert.Same(_numbers.m_playerDamagePosition, number.Transform.Parent);
        Assert.Equal(Vector3.Zero, number.Transform.LocalPosition);
        Assert.True(number.GameObject.ActiveInHierarchy);

        _host.RunFor(0.25f);
        Assert.True(number.Transform.LocalPosition.Y > 0);
        Assert.InRange(number.m_label.Color.A, 0.01f, 0.99f);
        _host.RunFor(0.35f);
        Assert.True(number.GameObject.IsDestroyed);
    }

    [Fact]
    public void Each_kind_keeps_its_last_number_and_a_kind_without_template_shows_nothing()
    {
        _numbers.DoPlayerHealNumber(3);
        var first = _numbers.m_healNumber;
        _numbers.DoPlayerHealNumber(4);
        Assert.NotSame(first, _numbers.m_healNumber);
        Assert.Equal("+4", _numbers.m_healNumber!.m_label!.Text);
        _numbers.DoEnemyDamageNumber(9);
        _numbers.DoPlayerDefense(0, 5);
        Assert.Null(_numbers.m_eDamageNumber);
        Assert.Null(_numbers.m_defenseNumber);
    }
}
