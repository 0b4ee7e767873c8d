namespace Jabbo.Balance;

/// <summary>Plays every scripted strategy on the shipped content, each on its own headless host, and prints the table.</summary>
public static class BalanceProgram
{
    private const string Usage = "usage: Jabbo.Balance [--minutes N] [--runs N]";

    /// <summary>
    /// Usage: Jabbo.Balance [--minutes N] [--runs N]. Minutes default to 60 (samples at 5, 15, 30 and 60 minutes that
    /// fall within the run); runs to 1, each further run with the next seed, the table showing the middle run.
    /// </summary>
    public static int Main(string[] args)
    {
        int minutes = 60, runs = 1;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = i + 1 < args.Length && args[i] switch
            {
                "--minutes" => int.TryParse(args[++i], out minutes) && minutes > 0,
                "--runs" => int.TryParse(args[++i], out runs) && runs > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        var results = BalanceRun.PlayAll(minutes, runs);
        if (runs > 1) Console.WriteLine($"Middle of {runs} runs (seeds 1-{runs}); areas: middle (fastest-slowest).\n");
        Console.Write(BalanceTable.Format(results, ["Street", "Gym", "Arena"], BalanceRun.SampleMinutes(minutes)));
        return 0;
    }
}
