/*
 * Runs the four sweeps one after another on a timer for as long as the host runs, so expired rows
 * go even when no request touches them.
 */
using Jabbo.Server.Auth;
using Jabbo.Server.Limits;
using Jabbo.Server.Mail;

namespace Jabbo.Server.Hosting;

/// <summary>Every ten minutes, drops ended limit windows, expired codes and sessions, and old mail.</summary>
sealed class Housekeeping(RateLimiter limits, ActionCodes codes, Sessions sessions, Outbox outbox, ILogger<Housekeeping> log)
    : BackgroundService
{
    public async Task SweepAsync()
    {
        await limits.SweepAsync();
        await codes.SweepAsync();
        await sessions.SweepAsync();
        await outbox.SweepAsync();
    }

    /// <summary>
    /// The first sweep comes ten minutes after start; a failed one is logged and retried at the
    /// next tick, while stopping cancels the wait and ends the loop.
    /// </summary>
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(10));
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false) is true)
        {
            try
            {
                await SweepAsync();
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                log.LogWarning("Housekeeping failed: {Type}: {Message}", failure.GetType().Name, failure.Message);
            }
        }
    }
}
