namespace Jabbo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Jabbo desktop: the window arrives with the presentation layer.");
        return 0;
    }
}
