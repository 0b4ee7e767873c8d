/*
 * Builds an asset database from the repository's shipped assets, registering the types of two
 * assemblies and then loading just the folders the caller names.
 */
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Progression;

namespace Jabbo.Tests.Common;

/// <summary>The game's own configuration as the desktop program ships it, read from the repository.</summary>
internal static class ShippedContent
{
    public static AssetDatabase Load(params string[] folders)
    {
        // Climbs from the test binaries to the folder holding the solution file; root ends as null
        // if no parent has it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Jabbo.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var database = new AssetDatabase(Path.Combine(root.FullName, "src", "Jabbo.Desktop", "assets"));
        database.RegisterTypes(typeof(GameHost).Assembly);
        database.RegisterTypes(typeof(CurrencyConfig).Assembly);
        foreach (var folder in folders) database.LoadFolder(folder);
        return database;
    }
}
