using Jabbo.Balance;

// Plays every scripted strategy on the shipped content, each on its own headless host, and prints the table.
// Usage: Jabbo.Balance [--minutes N] (default 60; samples at 5, 15, 30 and 60 minutes that fall within the run).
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
int[] samples = [.. new[] { 5, 15, 30, 60 }.Where(s => s <= minutes)];
var results = new RunResult[Strategy.All.Count];
// Hosts are per thread, so the strategies play side by side.
var threads = Strategy.All.Select((s, i) => new Thread(() => results[i] = BalanceRun.Play(s, minutes, samples), 64 << 20)).ToList();
threads.ForEach(t => t.Start());
threads.ForEach(t => t.Join());
Console.Write(BalanceTable.Format(results, ["Street", "Gym", "Arena"], samples));
return 0;
