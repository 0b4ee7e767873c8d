/*
 * Builds the report text from finished runs. Format writes the header, the separator and then a
 * row per strategy; cells match headings only by position, so a new column has to go into both at
 * the same place. AreaCell and Middle reduce the runs column by column, so one row can combine
 * numbers from different runs.
 */
using System.Globalization;
using System.Text;

namespace Jabbo.Balance;

/// <summary>
/// The results as a Markdown table, one row per strategy. With several runs a strategy's cell shows its middle run
/// (the lower middle of an even count), and each area's minute also the spread, fastest to slowest ("—": some run
/// never got there).
/// </summary>
public static class BalanceTable
{
    public static string Format(IReadOnlyList<IReadOnlyList<RunResult>> runsByStrategy, IReadOnlyList<string> areaNames,
        IReadOnlyList<int> sampleMinutes)
    {
        var c = CultureInfo.InvariantCulture;
        var head = new List<string> { "strategy" };
        head.AddRange(areaNames.Skip(1).Select(a => $"{a} at min"));
        head.AddRange(sampleMinutes.Select(m => $"{m} min: level / money"));
        head.AddRange(["knockdowns/min", "blows / perfect", "idle 8 h", "last hour earned", "levels dmg/hp/def/spd"]);
        var text = new StringBuilder();
        text.AppendLine("| " + string.Join(" | ", head) + " |");
        text.AppendLine("|" + string.Concat(head.Select(_ => "---|")));
        foreach (var runs in runsByStrategy)
        {
            var row = new List<string> { runs[0].Strategy.Name };
            // The first area has no column, here or in the header. A run that never reached an
            // area counts as infinity, which sorts behind every real time.
            row.AddRange(areaNames.Skip(1).Select(a => AreaCell(runs.Select(r => r.AreaMinutes.TryGetValue(a, out var m) ? m : double.PositiveInfinity))));
            // One run without this minute turns the whole cell into a dash, so First always finds
            // a sample.
            row.AddRange(sampleMinutes.Select(m => runs.All(r => r.Samples.Any(s => s.Minute == m))
                ? string.Create(c, $"{Middle(runs.Select(r => r.Samples.First(s => s.Minute == m).Level))} / {Middle(runs.Select(r => r.Samples.First(s => s.Minute == m).Money))}")
                : "—"));
            row.Add(Middle(runs.Select(r => r.KnockdownsPerMinute)).ToString("0.00", c));
            row.Add(string.Create(c, $"{Middle(runs.Select(r => r.Blows))} / {Middle(runs.Select(r => r.PerfectBlocks))}"));
            row.Add(Middle(runs.Select(r => r.IdleNight)).ToString(c));
            row.Add(Middle(runs.Select(r => r.LastHourEarnings)).ToString(c));
            var levels = runs.Select(r => r.UpgradeLevels.Split('/').Select(int.Parse).ToArray()).ToList();
            row.Add(string.Join("/", Enumerable.Range(0, levels[0].Length).Select(i => Middle(levels.Select(l => l[i])))));
            text.AppendLine("| " + string.Join(" | ", row) + " |");
        }
        return text.ToString();
    }

    /// <summary>
    /// Minutes 4, 6.5 and infinity give "6.5 (4.0-—)". A single run, or none that got there, gives
    /// the middle alone.
    /// </summary>
    private static string AreaCell(IEnumerable<double> minutes)
    {
        var sorted = minutes.Order().ToList();
        var middle = Minute(sorted[(sorted.Count - 1) / 2]);
        return sorted.Count == 1 || double.IsPositiveInfinity(sorted[0]) ? middle : $"{middle} ({Minute(sorted[0])}-{Minute(sorted[^1])})";
    }

    private static string Minute(double m) => double.IsPositiveInfinity(m) ? "—" : m.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Four values pick index 1, five pick index 2. An empty sequence throws, so each strategy
    /// needs at least one run.
    /// </summary>
    private static T Middle<T>(IEnumerable<T> values)
    {
        var sorted = values.Order().ToList();
        return sorted[(sorted.Count - 1) / 2];
    }
}
