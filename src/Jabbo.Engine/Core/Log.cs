namespace Jabbo.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log with three levels; sinks decide where lines go.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = new() { WriteToConsole };

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Sinks) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Sinks) Sinks.Remove(sink);
    }

    /// <summary>Silences the console sink, for tests and headless tools that capture lines themselves.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    private static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Sinks) sinks = Sinks.ToArray();
        foreach (var sink in sinks) Deliver(sink, level, message);
        if (GameHost.HasCurrent) GameHost.Current.OnLogged(level, message);
    }

    /// <summary>Hands a line to one listener; a listener that throws cannot break the code that logged.</summary>
    internal static void Deliver(Action<LogLevel, string> listener, LogLevel level, string message)
    {
        try { listener(level, message); }
        catch (Exception e)
        {
            if (ConsoleEnabled) Console.Error.WriteLine($"[Error] a log listener failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static void WriteToConsole(LogLevel level, string message)
    {
        if (!ConsoleEnabled) return;
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{level}] {message}");
    }
}
