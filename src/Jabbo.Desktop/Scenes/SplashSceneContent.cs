/*
 * Hands out the host's one AssetDatabase: the first successful call loads it and registers it as a
 * service, and later calls return that instance.
 */
using Jabbo.Engine;
using Jabbo.Engine.Assets;

namespace Jabbo.Desktop.Scenes;

public static partial class SplashScene
{
    /// <summary>The host's configuration assets (every file under assets/config), loaded once and shared with later scenes.</summary>
    internal static class ShellContent
    {
        public static AssetDatabase? Of(GameHost host)
        {
            if (host.GetService<AssetDatabase>() is { } loaded) return loaded;
            var database = new AssetDatabase(DesktopPaths.AssetsRoot);
            // Types are registered before the folder is loaded, so the loader knows them when it
            // reads the files.
            database.RegisterTypes(typeof(GameHost).Assembly);
            database.RegisterTypes(typeof(Jabbo.Progression.Startup.ShellConfig).Assembly);
            try { database.LoadFolder("config"); }
            catch (AssetLoadException e)
            {
                // Nothing is registered on failure, so callers must handle null, and a later call
                // loads again.
                Log.Error(e.Message);
                return null;
            }
            host.SetService(database);
            return database;
        }
    }
}
