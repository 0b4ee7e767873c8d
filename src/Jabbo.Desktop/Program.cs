/*
 * Takes a run from the command line to an exit code. Main first settles what can end the run early
 * (arguments, input script, the claim on the data directory), then builds the host, installs
 * services, input and scenes on it, loads the first scene and gives control to the headless or the
 * window runner. Bad arguments, an unusable script and an unknown scene return 2, help returns 0,
 * a refused claim returns the guard's own code, and otherwise the runner's result is returned.
 */
using Jabbo.Desktop.Hosting;
using Jabbo.Desktop.Platform;
using Jabbo.Scenes;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Messaging;
using Jabbo.WebView;

namespace Jabbo.Desktop;

/// <summary>Starts the game: reads the command line, opens the profile, registers the scenes, runs the frames.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        List<ScriptEvent>? script = null;
        if (options.InputPath != null && !TryReadScript(options.InputPath, out script)) return 2;

        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? DefaultDataDirectory());
        // Claimed before the settings in this directory are opened, and declared before the host,
        // so it is disposed after the host.
        using var instance = StartGuard.Claim(dataDirectory, options.DeepLink, out var turnedAway);
        if (turnedAway is { } exitCode) return exitCode;
        // From here a SIGTERM or SIGHUP quits as closing the window does, even before the first frame.
        using var stop = new StopSignal();
        var assetsRoot = ShippedAssets.Root;
        using var host = new GameHost(SqliteStoredSettings.Open(dataDirectory), options.Seed, dataDirectory);
        host.SetService(options);
        StartGuard.Install(host, instance, options.DeepLink);
        if (!options.Headless)
        {
            host.SetService<IUrlOpener>(new SystemBrowser());
            // TopLeft is passed as a method, not a value, so the window's position is read when it
            // is asked for, not here.
            host.SetService<IWebViewHost>(new WebViewProcess(WindowPlacement.TopLeft));
        }
        var input = InputSystem.Install(host);
        if (script != null) input.AddSource(new ScriptedInput(script));

        GameScenes.Register(host);
        SplashScene.InstallShell(host, options.SafeArea);
        var scene = options.Scene ?? GameScenes.StartScene;
        // The name can come from the command line, so it is looked up once the scenes are
        // registered and before anything tries to load it.
        if (host.Scenes.FindDefinition(scene) == null)
        {
            Console.Error.WriteLine($"no scene named '{scene}'");
            return 2;
        }
        var hostedServices = HostedServicesSetup.Install(host, options, assetsRoot);
        using var notifications = PushSetup.Install(host, askPlayer: !options.Headless);
        host.Scenes.LoadImmediately(scene);
        var result = options.Headless ? HeadlessRunner.Run(host, options, stop) : WindowRunner.Run(host, options, assetsRoot, input, stop);
        // Main is not async, so it blocks until the services have ended; the using declarations
        // then dispose the notifications, host, stop signal and claim, in that order.
        hostedServices.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return result;
    }

    private static bool TryReadScript(string path, out List<ScriptEvent>? events)
    {
        events = null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read the input script {path}: {e.Message}");
            return false;
        }
        var (parsed, errors) = InputScript.Parse(text);
        // Prints every error before giving up; a single one rejects the script and leaves events
        // null.
        foreach (var message in errors) Console.Error.WriteLine($"{path}: {message}");
        if (errors.Count > 0) return false;
        events = parsed;
        return true;
    }

    private static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Jabbo");
}
