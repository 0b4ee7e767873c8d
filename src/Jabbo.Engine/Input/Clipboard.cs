namespace Jabbo.Engine.Input;

/// <summary>The system clipboard's text, as the window offers it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>
/// The host's clipboard: the window's when the desktop sets one, otherwise a clipboard of this process only, so
/// copy and paste between fields also work headless.
/// </summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get
        {
            var host = GameHost.Current;
            if (host.GetService<IClipboard>() is { } clipboard) return clipboard;
            clipboard = new ProcessClipboard();
            host.SetService(clipboard);
            return clipboard;
        }
    }

    private sealed class ProcessClipboard : IClipboard
    {
        private string _text = "";

        public string GetText() => _text;
        public void SetText(string text) => _text = text ?? "";
    }
}
