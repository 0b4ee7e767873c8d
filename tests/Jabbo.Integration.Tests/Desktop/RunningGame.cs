using System.Diagnostics;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>The desktop program running headless in real time until told to stop, its output collected line by line.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public RunningGame(params string[] args) : this(new Dictionary<string, string>(), args) { }

    /// <param name="environment">settings added to the program's environment</param>
    public RunningGame(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { DesktopProcess.ProgramPath, "--headless" } };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get { lock (_lines) return string.Join('\n', _lines); }
    }

    /// <summary>Waits until a line contains <paramref name="text"/>; false when the time ran out or the game ended first.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            lock (_lines)
                if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal by name (TERM, HUP) and waits for the exit code.</summary>
    public int Signal(string name, TimeSpan timeout)
    {
        using (var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!_process.WaitForExit(timeout))
            throw new TimeoutException($"the game did not end within {timeout} of SIG{name}\n{Output}\nits threads:\n{Threads()}");
        _process.WaitForExit(); // drains the output
        return _process.ExitCode;
    }

    /// <summary>Each thread's name, state and kernel wait, to tell a stuck game from a slow one.</summary>
    private string Threads()
    {
        try
        {
            return string.Join('\n', Directory.GetDirectories($"/proc/{_process.Id}/task").Select(task =>
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var wchan = File.Exists(Path.Combine(task, "wchan")) ? File.ReadAllText(Path.Combine(task, "wchan")) : "";
                return $"{File.ReadAllText(Path.Combine(task, "comm")).Trim()}: {stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[0]} {wchan}";
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Kills the game if it still runs and waits until it is gone, so nothing it writes comes later.</summary>
    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add(line);
    }
}
