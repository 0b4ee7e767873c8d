namespace Jabbo.Balance;

/// <summary>Plays every scripted strategy on the shipped content, each on its own headless host, and prints the table.</summary>
public static class BalanceProgram
{
    /// <summary>Usage: Jabbo.Balance [--minutes N] (default 60; samples at 5, 15, 30 and 60 minutes that fall within the run).</summary>
    public static int Main(string[] args)
    {
        var minutes = 60;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && int.TryParse(args[++i], out var m) && m > 0) minutes = m;
            else
            {
                Console.Error.WriteLine("usage: Jabbo.Balance [--minutes N]");
                return 2;
            }
        }
        Console.Write(BalanceTable.Format(BalanceRun.PlayAll(minutes), ["Street", "Gym", "Arena"], BalanceRun.SampleMinutes(minutes)));
        return 0;
    }
}
