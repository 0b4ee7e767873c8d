using Jabbo.Server.Storage;

namespace Jabbo.Server.Analytics;

/// <summary>
/// Deletes analytics events, refused events and crash reports older than the 13 months the privacy page promises,
/// at start and then once a day.
/// </summary>
public sealed class RetentionSweep(Database database, TimeProvider clock, ILogger<RetentionSweep> log) : BackgroundService
{
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(395);

    private static readonly string[] s_tables = ["analytics_events", "analytics_refused", "crash_reports"];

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
        // The table names are this class's own constants; only the time is a value.
        foreach (var table in s_tables)
            deleted += await db.ExecuteAsync($"DELETE FROM {table} WHERE received_at < @before", ("before", before));
        await db.CommitAsync();
        return deleted;
    }
}
