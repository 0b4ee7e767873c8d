using Jabbo.Server.Storage;

namespace Jabbo.Server.Analytics;

/// <summary>
/// Deletes analytics events, refused events and crash reports older than the 13 months the privacy page promises,
/// at start and then once a day.
/// </summary>
public sealed class RetentionSweep(Database database, TimeProvider clock, ILogger<RetentionSweep> log) : BackgroundService
{
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(395);

    // Each table with the indexed column that dates its rows, and that column's unit in milliseconds.
    private static readonly (string Table, string Column, long Unit)[] s_tables =
        [("analytics_events", "received_day", 86_400_000), ("analytics_refused", "received_at", 1), ("crash_reports", "received_at", 1)];

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await SweepAsync(stopping);
                await Task.Delay(TimeSpan.FromDays(1), clock, stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogWarning("Old analytics and crash reports could not be deleted: {Type}: {Message}", e.GetType().Name, e.Message);
                await Task.Delay(TimeSpan.FromHours(1), clock, stopping).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }

    public async Task<int> SweepAsync(CancellationToken cancel = default)
    {
        var before = (clock.GetUtcNow() - KeptFor).ToUnixTimeMilliseconds();
        await using var db = await database.OpenAsync(transaction: true, cancel);
        var deleted = 0;
        // The table and column names are this class's own constants; only the time is a value.
        foreach (var (table, column, unit) in s_tables)
            deleted += await db.ExecuteAsync($"DELETE FROM {table} WHERE {column} < @before", ("before", before / unit));
        await db.CommitAsync();
        return deleted;
    }
}
