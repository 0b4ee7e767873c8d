/*
 * Feeds argument lists through the configuration's command-line provider into the server options
 * and checks the parsed values, the defaults and the refusals. No server is started, so these
 * tests cover the reading of settings alone.
 */
using Microsoft.Extensions.Configuration;

namespace Jabbo.Server.Tests.Hosting;

public class CommandLineTests
{
    static JabboServerOptions Parse(params string[] args) =>
        JabboServerOptions.FromConfiguration(new ConfigurationBuilder().AddCommandLine(args).Build());

    [Fact]
    public void The_standalone_settings_are_read_from_the_command_line()
    {
        // The list settings are split at commas, with and without a space after them, and the
        // colon in "--secrets:signingKey" makes signingKey an entry of the Secrets section.
        var options = Parse("--data-dir", "/srv/jabbo", "--db", "Host=db;Database=jabbo", "--smtp", "mail.example:465",
            "--smtp-user", "jabbo", "--smtp-tls", "ssl", "--proxies", "10.0.0.1, 10.0.0.2", "--default-country", "FR",
            "--secrets:signingKey", "from-settings", "--link-hosts", "play.example,jabbo.example");

        Assert.Equal(("/srv/jabbo", "Host=db;Database=jabbo", "FR"), (options.DataDir, options.Db, options.DefaultCountry));
        // No password was given, so it stays null, and the sender falls back to no-reply@ plus the
        // mail host.
        Assert.Equal(new SmtpOptions("mail.example", 465, "jabbo", null, SmtpTls.Implicit, "no-reply@mail.example"), options.Smtp);
        Assert.Equal(["10.0.0.1", "10.0.0.2"], options.KnownProxies);
        Assert.Equal(["play.example", "jabbo.example"], options.LinkHosts);
        Assert.Equal(["jabbo.example"], Parse("--data-dir", "d").LinkHosts);
        Assert.Equal("from-settings", options.Secrets["signingKey"]);
        var plain = Parse("--data-dir", "d", "--smtp", "relay").Smtp!;
        // A host without a port or TLS mode gets port 587 and STARTTLS.
        Assert.Equal((587, SmtpTls.StartTls), (plain.Port, plain.Tls));
        Assert.Null(Parse("--data-dir", "d").Smtp);
    }

    /// <summary>
    /// The first case lacks the data folder; the second has one but names an unknown TLS mode.
    /// </summary>
    [Theory]
    [InlineData("--urls", "http://127.0.0.1:1")]
    [InlineData("--data-dir", "d", "--smtp", "relay", "--smtp-tls", "maybe")]
    public void Missing_or_wrong_settings_stop_the_start_with_a_clear_message(params string[] args)
    {
        var refused = Assert.Throws<InvalidOperationException>(() => Parse(args));
        // The message has to mention an option in its "--" form, so the reader can tell which
        // argument to change.
        Assert.Contains("--", refused.Message);
    }
}
