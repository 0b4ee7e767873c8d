using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Tests.Common;
using Jabbo.Tests.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Jabbo.Tests.Account;

/// <summary>
/// A headless game with the account service's hosted services pointed at a scripted server, a manual clock, its
/// own data folder and maker folder. A second fixture on the same folders is the same player's next start.
/// </summary>
internal sealed class AccountFixture : IDisposable
{
    public const string ApiKey = "AIzaTestKeyTestKeyTestKeyTestKeyTestKey1";
    public const string GeoSecret = "c2VjcmV0c2VjcmV0c2VjcmV0";

    private readonly bool _ownsFolders;
    public readonly List<(LogLevel Level, string Message)> Logs = new();

    public AccountFixture(ScriptedServer? server = null, string? folder = null, DateTimeOffset? now = null)
    {
        _ownsFolders = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("jabbo-account-").FullName;
        Server = server ?? new ScriptedServer();
        Clock = new FakeTimeProvider(now ?? new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero));
        Log.ConsoleEnabled = false;
        Host = new GameHost(SqliteStoredSettings.Open(DataDirectory), seed: 1, dataDirectory: DataDirectory);
        Host.Logged += (level, message) => Logs.Add((level, message));
        Host.SetService<TimeProvider>(Clock);
        Host.SetService(ApplicationInfo.Default with { Version = "2.3.4" });
        Services = new HostedServices(new ServerConnection(ScriptedServer.Address, Server, TimeSpan.FromSeconds(5)),
            new HostedAppOptions(ApiKey, "1:123456789012:ios:0123456789abcdef012345", "jabbo-test"), DataDirectory, MakerFolder, "2.3.4", GeoSecret, Clock);
        Host.SetService(Services);
        Host.SetService(new LocalizationTable(LocalizationTable.ShippedPath(RepositoryAssets)));
    }

    public string Folder { get; }
    public string DataDirectory => Path.Combine(Folder, "data");
    public string MakerFolder => Path.Combine(Folder, "maker");
    public GameHost Host { get; }
    public ScriptedServer Server { get; }
    public FakeTimeProvider Clock { get; }
    public HostedServices Services { get; }

    public static string RepositoryAssets
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Jabbo.slnx"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "src", "Jabbo.Desktop", "assets");
        }
    }

    /// <summary>Steps frames until the condition holds, for up to that many seconds of real time.</summary>
    public bool Until(Func<bool> condition, double realSeconds = 10) => RealTimeSteps.Until(Host, condition, realSeconds);

    /// <summary>Adds the account service and steps until it has connected (or found it cannot).</summary>
    public quillonPlusSystem Start(bool waitForConnection = true)
    {
        var service = AccountServices.Ensure();
        Host.Step(1f / 60);
        if (waitForConnection) Assert.True(Until(() => service.m_firebaseInitialized), "the service did not connect");
        return service;
    }

    /// <summary>Steps frames until the task has ended; the continuations run on the main loop as in the game.</summary>
    public T Await<T>(Task<T> task)
    {
        Assert.True(Until(() => task.IsCompleted), "the operation did not end");
        Host.Step(1f / 60);
        return task.Result;
    }

    public void Await(Task task)
    {
        Assert.True(Until(() => task.IsCompleted), "the operation did not end");
        Host.Step(1f / 60);
        task.GetAwaiter().GetResult();
    }

    public bool Logged(LogLevel level, string text) => Logs.Any(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Services.Dispose();
        Host.Dispose();
        if (_ownsFolders) DeleteFolder(Folder);
    }

    /// <summary>Deletes a test folder; a worker thread may still be finishing a file in it, so it tries again briefly.</summary>
    public static void DeleteFolder(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(25);
            }
        }
    }
}
