using System.Diagnostics;
using Jabbo.Desktop;
using Jabbo.Scenes;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>Runs of the built program on one profile folder, and the game scene opened in-process on that folder.</summary>
internal sealed class ProfileRuns : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "jabbo-arc-" + Guid.NewGuid().ToString("N"));

    public ProfileRuns() => Directory.CreateDirectory(Data);

    public string Data => Path.Combine(Folder, "data");

    /// <summary>Reads or changes the profile's stored settings while no run holds them.</summary>
    public T Settings<T>(Func<IStoredSettings, T> use)
    {
        var store = SqliteStoredSettings.Open(Data);
        try { return use(store); }
        finally { (store as IDisposable)?.Dispose(); }
    }

    public void Seed(params (string Key, int Value)[] values) =>
        Settings(s =>
        {
            foreach (var (key, value) in values) s.SetInt(key, value);
            return 0;
        });

    public (int Exit, string Output) Headless(int frames, params string[] extra) =>
        DesktopProcess.Run(["--headless", "--scene", GameScene.Name, "--seed", "1", "--data-dir", Data, "--frames", frames.ToString(), .. extra], window: false, TimeSpan.FromMinutes(2));

    public (int Exit, string Output) Window(int frames, string screenshot, string? script = null)
    {
        // Fixed steps: the frame count, not the machine's speed, decides how far the scripted fight has come.
        var args = new List<string> { "--scene", GameScene.Name, "--seed", "1", "--fixed-step", "--data-dir", Data, "--frames", frames.ToString(), "--screenshot", screenshot };
        if (script != null)
        {
            var path = Path.Combine(Folder, "input.txt");
            File.WriteAllText(path, script);
            args.AddRange(["--input", path]);
        }
        return DesktopProcess.Run(args, window: true, TimeSpan.FromMinutes(2));
    }

    /// <summary>Starts a long headless run and kills it, without a quit, once <paramref name="until"/> holds in its stored settings.</summary>
    public void KillWhen(Func<IStoredSettings, bool> until, TimeSpan limit)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { DesktopProcess.ProgramPath, "--headless", "--scene", GameScene.Name, "--seed", "1", "--data-dir", Data } };
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var watch = Stopwatch.StartNew();
        try
        {
            while (watch.Elapsed < limit && !process.HasExited)
            {
                Thread.Sleep(100);
                if (File.Exists(Path.Combine(Data, SqliteStoredSettings.FileName)) && Settings(until)) return;
            }
            throw new TimeoutException("the run never reached the awaited state");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>The game scene on a headless host reading and writing this profile's settings.</summary>
    public GameHost OpenScene()
    {
        Log.ConsoleEnabled = false;
        var host = new GameHost(SqliteStoredSettings.Open(Data), seed: 1, dataDirectory: Data);
        InputSystem.Install(host);
        GameScenes.Register(host);
        host.Scenes.LoadImmediately(GameScene.Name);
        host.Step(1f / 60);
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
