namespace Jabbo.Server.Dashboard;

/// <summary>Makes the dashboard token on the first start and prints it that once, on the console only (never to the log).</summary>
public sealed class AdminTokenNotice(AdminAccess access, JabboServerOptions options) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        var token = access.Token(out var created);
        if (created)
            Console.Out.WriteLine($"Dashboard at /admin: sign in with the token {token} (shown this once; kept in {Path.Combine(options.DataDir, "secrets.json")}).");
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
