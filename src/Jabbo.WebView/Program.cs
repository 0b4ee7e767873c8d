namespace Jabbo.WebView;

/// <summary>
/// The game's web view: a child process that shows one page over the game window and reports its messages and load
/// errors on standard output, until the page or the game closes it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (page, error) = PageArguments.Parse(args);
        if (page == null)
        {
            Console.Error.WriteLine("Jabbo.WebView: " + error);
            GameChannel.Send("error", error);
            return 2;
        }
        GameChannel.ListenForClose(PageWindow.QuitFromAnyThread);
        if (PageWindow.Run(page)) return 0;
        GameChannel.Send("error", "no display to show the page on");
        return 1;
    }
}
