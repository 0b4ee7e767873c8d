using Jabbo.Engine;
using Jabbo.Engine.Assets;

namespace Jabbo.Scenes.Game;

/// <summary>The game's configuration assets: every JSON file under assets/config, loaded once per host.</summary>
public static class GameContent
{
    public const string ConfigFolder = "config";

    /// <summary>The host's asset database, loading it on first use; a bad file throws <see cref="AssetLoadException"/>.</summary>
    public static AssetDatabase Of(GameHost host, string? assetsRoot = null)
    {
        if (host.GetService<AssetDatabase>() is { } loaded) return loaded;
        var database = Load(assetsRoot);
        host.SetService(database);
        return database;
    }

    /// <summary>Reads every configuration file into a new database; touches no host, so it may run on a worker thread.</summary>
    public static AssetDatabase Load(string? assetsRoot = null)
    {
        var database = new AssetDatabase(assetsRoot ?? ShippedAssets.Root);
        database.RegisterTypes(typeof(GameHost).Assembly);
        database.RegisterTypes(typeof(Jabbo.Combat.EntityStats).Assembly);
        database.LoadFolder(ConfigFolder);
        return database;
    }
}
