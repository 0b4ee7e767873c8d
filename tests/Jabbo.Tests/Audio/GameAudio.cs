using Jabbo.Audio;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;

namespace Jabbo.Tests.Audio;

/// <summary>The game's own audio configuration and sound files, as the desktop program ships them.</summary>
internal static class GameAudio
{
    public static AssetDatabase Load()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Jabbo.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var database = new AssetDatabase(Path.Combine(root.FullName, "src", "Jabbo.Desktop", "assets"));
        database.RegisterTypes(typeof(AudioMixer).Assembly);
        database.RegisterTypes(typeof(SoundCue).Assembly);
        database.LoadFolder("config/audio");
        return database;
    }
}
