/*
 * Loads the game's configuration through GameContent.Of, once from the shipped assets and once
 * from a temporary root holding a single broken file. Each test makes its own GameHost, because
 * the loaded assets belong to a host.
 */
using Jabbo.Scenes.Game;
using Jabbo.Engine;
using Jabbo.Engine.Assets;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The game's configuration loads once per host, and a broken file is refused with where it is broken.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("jabbo-content-").FullName;

    public GameContentTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_shipped_configuration_loads_once_per_host()
    {
        using var host = new GameHost(seed: 1);
        var assets = GameContent.Of(host);
        Assert.Same(assets, GameContent.Of(host));
        // A filled sprite field shows that references between assets were resolved, not just that
        // the file was read.
        Assert.NotNull(assets.Get<Jabbo.Progression.CurrencyConfig>("Money").m_displaySprite);
    }

    [Fact]
    public void A_dangling_reference_names_its_file_asset_and_field_and_leaves_the_host_without_content()
    {
        // The folder repeats the layout expected below an assets root, so _root can be passed to
        // GameContent.Of in place of the shipped one.
        var folder = Path.Combine(_root, GameContent.ConfigFolder, "progression");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "stats.json"), """
            { "$type": "ScaleableStat", "name": "PlayerDamage", "m_saveID": "P_Damage", "m_upgradeCurrency": "Gold" }
            """);
        using var host = new GameHost(seed: 1);

        var error = Assert.Throws<AssetLoadException>(() => GameContent.Of(host, _root));

        // The path is relative to the root and uses forward slashes, whatever the platform's
        // separator.
        Assert.Equal("config/progression/stats.json", error.File);
        Assert.Equal("PlayerDamage", error.Asset);
        Assert.Equal("m_upgradeCurrency", error.Field);
        Assert.Contains("'Gold'", error.Message);
        // A failed load must not register its database, or later code on this host would find
        // half-loaded content.
        Assert.Null(host.GetService<AssetDatabase>());
    }
}
