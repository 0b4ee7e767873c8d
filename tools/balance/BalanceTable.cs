using System.Globalization;
using System.Text;

namespace Jabbo.Balance;

/// <summary>The results as a Markdown table: one row per strategy.</summary>
public static class BalanceTable
{
    public static string Format(IReadOnlyList<RunResult> results, IReadOnlyList<string> areaNames, IReadOnlyList<int> sampleMinutes)
    {
        var c = CultureInfo.InvariantCulture;
        var head = new List<string> { "strategy" };
        head.AddRange(areaNames.Skip(1).Select(a => $"{a} at min"));
        head.AddRange(sampleMinutes.Select(m => $"{m} min: level / money"));
        head.AddRange(["knockdowns/min", "blows / perfect", "idle 8 h", "last hour earned", "levels dmg/hp/def/spd"]);
        var text = new StringBuilder();
        text.AppendLine("| " + string.Join(" | ", head) + " |");
        text.AppendLine("|" + string.Concat(head.Select(_ => "---|")));
        foreach (var r in results)
        {
            var row = new List<string> { r.Strategy.Name };
            row.AddRange(areaNames.Skip(1).Select(a => r.AreaMinutes.TryGetValue(a, out var m) ? m.ToString("0.0", c) : "—"));
            row.AddRange(sampleMinutes.Select(m => r.Samples.FirstOrDefault(s => s.Minute == m) is { Minute: > 0 } s
                ? string.Create(c, $"{s.Level} / {s.Money}") : "—"));
            row.Add(r.KnockdownsPerMinute.ToString("0.00", c));
            row.Add(string.Create(c, $"{r.Blows} / {r.PerfectBlocks}"));
            row.Add(r.IdleNight.ToString(c));
            row.Add(r.LastHourEarnings.ToString(c));
            row.Add(r.UpgradeLevels);
            text.AppendLine("| " + string.Join(" | ", row) + " |");
        }
        return text.ToString();
    }
}
