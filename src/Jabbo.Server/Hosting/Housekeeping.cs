using Jabbo.Server.Auth;
using Jabbo.Server.Limits;

namespace Jabbo.Server.Hosting;

/// <summary>Every ten minutes, drops ended limit windows and expired codes so the tables stay small.</summary>
sealed class Housekeeping(RateLimiter limits, ActionCodes codes, ILogger<Housekeeping> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10));
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false) is true)
        {
            try
            {
                await limits.SweepAsync();
                await codes.SweepAsync();
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                log.LogWarning("Housekeeping failed: {Type}: {Message}", failure.GetType().Name, failure.Message);
            }
        }
    }
}
