/*
 * Covers the calculated parts of EntityStats: the sums of move phases and the choice of a
 * fighter's look. The chosen variant lives in StoredSettings under the stats' sprite ID, so the
 * tests write an index there, read SpriteVisuals or call GenerateNewSprite, and check what is
 * shown or stored. The host supplies the settings and the seeded random source, and its log is
 * collected to catch errors.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Tests.Combat;

public sealed class EntityStatsTests : IDisposable
{
    private readonly GameHost _host = new(seed: 3);
    private readonly List<string> _errors = new();

    public EntityStatsTests()
    {
        Log.ConsoleEnabled = false;
        // Keeps error messages only, so other log output cannot upset the checks on the list.
        _host.Logged += (level, message) => { if (level == LogLevel.Error) _errors.Add(message); };
    }

    public void Dispose() => _host.Dispose();

    private static EntityStats WithVariants(int count) => new()
    {
        name = "brawlers",
        m_hasVariants = true,
        m_spriteEntityID = "brawler_look",
        m_spriteVariants = Enumerable.Range(0, count).Select(i => new CharacterSpritesConfig { name = "look" + i }).ToArray(),
    };

    [Fact]
    public void Durations_add_up_the_move_phases()
    {
        var stats = new EntityStats
        {
            m_telegraphPullDuration = 0.4f, m_hitDuration = 0.1f, m_hitStayDuration = 0.2f, m_returnDuration = 0.3f,
            m_uppercutStayDuration = 0.25f, m_uppercutEndDuration = 0.5f,
        };
        // The split is at the blow: 0.4 + 0.1 leads up to it, 0.2 + 0.3 follows it, and together
        // they make 1.0. Comparing to five decimals allows for float rounding.
        Assert.Equal(0.5f, stats.TelegraphToHitDuration, 5);
        Assert.Equal(0.5f, stats.TelegraphFromHitDuration, 5);
        Assert.Equal(1.0f, stats.TelegraphFullDuration, 5);
        Assert.Equal(0.75f, stats.UppercutHitToEndDuration, 5);
    }

    [Fact]
    public void Without_variants_the_single_look_is_used()
    {
        var look = new CharacterSpritesConfig { name = "solo" };
        // The variant array is filled but m_hasVariants stays false, so the array must be ignored.
        var stats = new EntityStats { m_spriteVisuals = look, m_spriteVariants = [new CharacterSpritesConfig()] };
        Assert.Same(look, stats.SpriteVisuals);
    }

    [Fact]
    public void The_stored_variant_index_picks_the_look_and_a_too_high_index_is_logged_and_capped()
    {
        var stats = WithVariants(3);
        // Nothing is stored yet, which counts as index 0.
        Assert.Same(stats.m_spriteVariants[0], stats.SpriteVisuals);
        StoredSettings.SetInt("brawler_look", 2);
        Assert.Same(stats.m_spriteVariants[2], stats.SpriteVisuals);
        Assert.Empty(_errors);

        // With three variants the highest index is 2, so 5 is capped to 2 for display and logged
        // once. The stored 5 is left as it is.
        StoredSettings.SetInt("brawler_look", 5);
        Assert.Same(stats.m_spriteVariants[2], stats.SpriteVisuals);
        Assert.Equal("index was too high for enemy: brawlers,with spriteEntityID:brawler_look", Assert.Single(_errors));
        Assert.Equal(5, StoredSettings.GetInt("brawler_look"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void GenerateNewSprite_with_one_or_two_variants_always_stores_zero(int count)
    {
        var stats = WithVariants(count);
        for (var i = 0; i < 20; i++)
        {
            // Writing 9 before each draw makes sure that the 0 read afterwards was stored by this
            // call and not left by the previous one.
            StoredSettings.SetInt("brawler_look", 9);
            stats.GenerateNewSprite();
            Assert.Equal(0, StoredSettings.GetInt("brawler_look", -1));
        }
    }

    [Fact]
    public void GenerateNewSprite_never_draws_the_last_variant()
    {
        var stats = WithVariants(4);
        var drawn = new HashSet<int>();
        // Three outcomes are possible with four variants. Over 200 draws, missing one of them is
        // practically impossible, so the test can demand the exact set.
        for (var i = 0; i < 200; i++)
        {
            stats.GenerateNewSprite();
            drawn.Add(StoredSettings.GetInt("brawler_look", -1));
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, drawn);
    }
}
