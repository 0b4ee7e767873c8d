using System.Text.Json;

namespace Jabbo.WebView;

/// <summary>The lines the page window and the game exchange: events out as JSON lines, "close" in.</summary>
internal static class GameChannel
{
    public const string CloseCommand = "close";

    public static void Send(string kind, string text)
    {
        Console.Out.WriteLine(JsonSerializer.Serialize(new ChannelLine(kind, text), ChannelJson.Default.ChannelLine));
        Console.Out.Flush();
    }

    /// <summary>Reads the game's commands until it asks to close or goes away (its end of the pipe closes).</summary>
    public static void ListenForClose(Action close)
    {
        var thread = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null && line.Trim() != CloseCommand) { }
            close();
        }) { IsBackground = true, Name = "game commands" };
        thread.Start();
    }
}

/// <summary>One event line: its kind ("message", "error", "loaded", "closed") and its text.</summary>
public sealed record ChannelLine(string kind, string text);

[System.Text.Json.Serialization.JsonSerializable(typeof(ChannelLine))]
internal sealed partial class ChannelJson : System.Text.Json.Serialization.JsonSerializerContext;
