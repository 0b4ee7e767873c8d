using Jabbo.Desktop;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Scenes;

namespace Jabbo.Benchmarks.Game;

/// <summary>The game scene on a headless host, its stored data in a folder of its own that goes with it.</summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "jabbo-bench-" + Guid.NewGuid().ToString("N"));

    /// <param name="stored">Settings stored before the scene loads.</param>
    public HeadlessGame(Action<IStoredSettings> stored)
    {
        Log.ConsoleEnabled = false;
        Host = new GameHost(seed: 1, dataDirectory: _data);
        stored(Host.Settings);
        GameScenes.Register(Host);
        Host.Scenes.LoadImmediately(GameScene.Name);
        Host.Step(Frame);
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
