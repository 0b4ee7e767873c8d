using Jabbo.Account.Core;
using Jabbo.Desktop;
using Jabbo.Scenes;
using Jabbo.Scenes.Settings;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The game scene on a headless host with scripted input, its data in a folder of its own.</summary>
internal sealed class GameSceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly string DataDirectory = Path.Combine(Path.GetTempPath(), "jabbo-game-" + Guid.NewGuid().ToString("N"));
    public readonly GameHost Host;
    private readonly InputSystem _input;

    /// <param name="settingsPanel">Give the scene its settings panel as a start through the splash does.</param>
    /// <param name="language">The game's language, as a player's choice would set it; the system's when none.</param>
    public GameSceneFixture(string script = "", Action<IStoredSettings>? before = null, bool settingsPanel = false, string? language = null)
    {
        Log.ConsoleEnabled = false;
        Host = new GameHost(seed: 1, dataDirectory: DataDirectory);
        // Until the idle reward unlocks the game opens paused; the fight's tests start past that opening.
        Host.Settings.SetInt("IdleReward", 1);
        before?.Invoke(Host.Settings);
        Account.OfflineServices.Install(Host);
        if (language != null) Host.SetService(new LocalizationTable(LocalizationTable.ShippedPath(ShippedAssets.Root)) { CurrentLanguage = language });
        _input = InputSystem.Install(Host);
        var (events, errors) = InputScript.Parse(script);
        Assert.Empty(errors);
        _input.AddSource(new ScriptedInput(events));
        GameScenes.Register(Host);
        if (settingsPanel) SettingsPanel.AttachOnSceneLoad(Host);
        Host.Scenes.LoadImmediately(GameScene.Name);
        Host.Step(Frame);
    }

    public void RunFor(float seconds) => Host.RunFor(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f) => Host.RunUntil(condition, maxSeconds, Frame);

    public T Find<T>(string name) where T : Component =>
        GameObject.FindObjectsOfType<T>(includeInactive: true).Single(c => c.Name == name);

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
