using Microsoft.Playwright;

namespace Jabbo.Server.Tests.Browser;

/// <summary>Debian's Chromium (scripts/setup.sh installs it) under Playwright, which cannot download browsers here.</summary>
public sealed class SystemChromium : IAsyncDisposable
{
    public const string ExecutablePath = "/usr/bin/chromium";

    private readonly IPlaywright _playwright;

    private SystemChromium(IPlaywright playwright, IBrowser browser) => (_playwright, Browser) = (playwright, browser);

    public IBrowser Browser { get; }

    public static async Task<SystemChromium> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        // The test machines run as root, where Chromium's sandbox cannot start.
        var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = ExecutablePath, Headless = true, Args = ["--no-sandbox"] });
        return new SystemChromium(playwright, browser);
    }

    public async ValueTask DisposeAsync()
    {
        await Browser.DisposeAsync();
        _playwright.Dispose();
    }
}
