/*
 * Checks the fight's floating numbers in a running game scene, both when asked for directly and
 * when a scripted fight produces them. Each test builds its own GameSceneFixture, triggers numbers
 * through DamageNumberManager, Player or key presses, and then looks at the FloatingNumber
 * components that are active. Horizontal bounds come from TextExtent, which measures the laid-out
 * text rather than the label's box.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The fight's floating numbers as the game scene builds them: where they start, what they say, and that they go.</summary>
public sealed class FloatingNumberTests
{
    public enum Kind { Heal, Damage, Defense, EnemyDamage }

    [Theory]
    [InlineData(Kind.Heal)]
    [InlineData(Kind.Damage)]
    [InlineData(Kind.Defense)]
    [InlineData(Kind.EnemyDamage)]
    public void Every_column_of_every_kind_starts_wholly_inside_the_fight_and_leaves_in_time(Kind kind)
    {
        using var game = new GameSceneFixture();
        var numbers = DamageNumberManager.Instance!;
        var shown = new List<FloatingNumber>();
        // Four in a row visit every column; a six-digit number is the widest a long fight prints.
        for (var i = 0; i < 4; i++)
        {
            var number = Show(numbers, kind, 888888);
            shown.Add(number);
            // Measured before the clock moves again, so this is the starting position, not one the
            // number has drifted to.
            var (left, right) = TextExtent(number);
            Assert.True(left >= 0 && right <= RectTransform.CanvasRect.Width, $"{kind} {i} spans {left:0}..{right:0}");
            game.RunFor(0.1f);
        }
        // The last number has already been up for 0.1 seconds, so a further full duration outlasts
        // it and the earlier ones.
        game.RunFor(shown[^1].m_duration);
        Assert.All(shown, n => Assert.False(n.GameObject.ActiveInHierarchy, $"{kind} still on screen"));
    }

    [Theory]
    // Full health: a knockout's heal restores nothing and shows nothing.
    [InlineData(0, 12, null)]
    [InlineData(3, 12, "+3")]
    [InlineData(40, 12, "+12")]
    [InlineData(40, 0, null)]
    public void A_heal_shows_what_it_restored(int missing, int heal, string? text)
    {
        using var game = new GameSceneFixture();
        var player = Player.Instance!;
        // Health is set directly so that only the heal changes it. With 3 missing, a heal of 12
        // can restore 3 and must read +3; with 40 missing it restores all 12.
        player.m_currentHealth = player.m_maxHealth - missing;
        player.HealDamage(heal);
        var heals = ShownHeals();
        if (text == null) Assert.Empty(heals);
        else Assert.Equal(text, Assert.Single(heals).m_label!.Text);
    }

    [Fact]
    public void Knockouts_of_an_untouched_player_show_no_heal_and_every_number_stays_inside_the_fight()
    {
        // The before callback runs after the fixture stores 1 under IdleReward, so this 0 wins and
        // the scene opens paused. The tap comes at 8 seconds and the strikes run from 12 to 18.
        using var game = new GameSceneFixture("8 tap 540 1773\n12 every 0.15 until 18 key SPACE\n", before: s => s.SetInt("IdleReward", 0));
        var knockouts = 0;
        void OnKnockout() => knockouts++;
        // The event is static and outlives this game, so the handler has to come off in the
        // finally block even when an assertion throws.
        Enemy.OnEnemyKilled += OnKnockout;
        try
        {
            // 1200 frames of a sixtieth of a second make 20 seconds, two more than the last strike
            // needs.
            for (var frame = 0; frame < 60 * 20; frame++)
            {
                game.Host.Step(GameSceneFixture.Frame);
                // Full health on every frame is the premise of the test: only then does a
                // knockout's heal have nothing to restore.
                Assert.Equal(Player.Instance!.m_maxHealth, Player.Instance.m_currentHealth);
                Assert.Empty(ShownHeals());
                foreach (var number in Shown())
                {
                    var (left, right) = TextExtent(number);
                    Assert.True(left >= 0 && right <= RectTransform.CanvasRect.Width, $"{number.Name} at frame {frame} spans {left:0}..{right:0}");
                }
            }
        }
        finally
        {
            Enemy.OnEnemyKilled -= OnKnockout;
        }
        // Without at least one knockout the checks above would pass without testing any heal.
        Assert.True(knockouts >= 1, $"{knockouts} knockouts");
    }

    private static FloatingNumber Show(DamageNumberManager numbers, Kind kind, int amount)
    {
        switch (kind)
        {
            case Kind.Heal: numbers.DoPlayerHealNumber(amount); return numbers.m_healNumber!;
            case Kind.Damage: numbers.DoPlayerDamageNumber(amount); return numbers.m_damageNumber!;
            case Kind.Defense: numbers.DoPlayerDefense(0, amount); return numbers.m_defenseNumber!;
            default: numbers.DoEnemyDamageNumber(amount); return numbers.m_eDamageNumber!;
        }
    }

    private static IEnumerable<FloatingNumber> Shown() =>
        GameObject.FindObjectsOfType<FloatingNumber>().Where(n => n.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Heals are told apart only by a format that starts with a plus sign, so another kind given
    /// such a format would be counted here too.
    /// </summary>
    private static List<FloatingNumber> ShownHeals() => Shown().Where(n => n.m_format.StartsWith('+')).ToList();

    /// <summary>Left and right of the number's text on the canvas.</summary>
    private static (float Left, float Right) TextExtent(FloatingNumber number)
    {
        // The text is taken to be centred on its rectangle, shifted by the transform's local
        // offset. A centre of 540 and a layout width of 200 give 440 to 640.
        var label = number.m_label!;
        var centre = RectTransform.Of(number.GameObject).Rect.Center.X + number.Transform.LocalPosition.X;
        var half = label.Layout.Width / 2;
        return (centre - half, centre + half);
    }
}
