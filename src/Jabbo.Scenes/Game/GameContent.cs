using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Input;

namespace Jabbo.Scenes.Game;

/// <summary>The game's configuration assets: every JSON file under assets/config, loaded once per host.</summary>
public static class GameContent
{
    public const string ConfigFolder = "config";
    public const string KeyBindings = "KeyBindings";

    /// <summary>The host's asset database, loading it on first use; a bad file throws <see cref="AssetLoadException"/>.</summary>
    public static AssetDatabase Of(GameHost host, string? assetsRoot = null)
    {
        if (host.GetService<AssetDatabase>() is { } loaded) return loaded;
        var database = Load(assetsRoot);
        Use(host, database);
        return database;
    }

    /// <summary>Makes <paramref name="database"/> the host's content, and its key bindings the keyboard's.</summary>
    public static void Use(GameHost host, AssetDatabase database)
    {
        host.SetService(database);
        if (database.TryGet<KeyBindingTable>(KeyBindings, out var bindings)) BoundControls.Current.Bindings = bindings;
        else Log.Error($"the game's configuration has no key binding table '{KeyBindings}'; no key plays");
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
