namespace Jabbo.Server;

/// <summary>How one server instance runs: where its data lives, which database, mail and lookup settings.</summary>
public sealed record JabboServerOptions
{
    /// <summary>Folder of the SQLite database and the generated secrets; created when missing.</summary>
    public required string DataDir { get; init; }

    /// <summary>Listen addresses; the embedded server defaults to an ephemeral loopback port.</summary>
    public string? Urls { get; init; }

    /// <summary>Embedded only: picks the loopback port (0: any free one) just before the server binds, in place of <see cref="Urls"/>.</summary>
    public Func<int>? ListenPort { get; init; }

    /// <summary>An Npgsql connection string selects PostgreSQL; empty means SQLite in the data folder.</summary>
    public string? Db { get; init; }

    /// <summary>Base address written into mailed action links; the first bound address when unset.</summary>
    public string? PublicUrl { get; init; }

    /// <summary>Hosts besides this server's own that mailed links may continue at; by default the game's built-in link host.</summary>
    public IReadOnlyList<string> LinkHosts { get; init; } = DefaultLinkHosts;

    public SmtpOptions? Smtp { get; init; }

    /// <summary>A MaxMind country or city database file for the country lookup.</summary>
    public string? GeoIpDatabase { get; init; }

    /// <summary>Country answered for loopback and private addresses.</summary>
    public string? DefaultCountry { get; init; }

    /// <summary>Proxies whose X-Forwarded-For is believed; nobody's otherwise.</summary>
    public IReadOnlyList<string> KnownProxies { get; init; } = [];

    /// <summary>Values that replace the generated secrets, so several instances can share them.</summary>
    public IReadOnlyDictionary<string, string> Secrets { get; init; } = new Dictionary<string, string>();

    public RateLimitOptions Limits { get; init; } = new();

    /// <summary>The server's clock; tests and the embedded game may pass their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Reads the standalone program's settings (command line, environment, appsettings).</summary>
    public static JabboServerOptions FromConfiguration(IConfiguration configuration)
    {
        var dataDir = configuration["data-dir"];
        if (string.IsNullOrWhiteSpace(dataDir))
            throw new InvalidOperationException("--data-dir DIR is required: the folder of the server's database and secrets.");
        var smtpHost = configuration["smtp"];
        return new JabboServerOptions
        {
            DataDir = dataDir,
            Urls = configuration["urls"],
            Db = configuration["db"],
            PublicUrl = configuration["public-url"],
            Smtp = string.IsNullOrWhiteSpace(smtpHost) ? null : SmtpOptions.Parse(smtpHost, configuration),
            GeoIpDatabase = configuration["geoip"],
            DefaultCountry = configuration["default-country"],
            KnownProxies = SplitList(configuration["proxies"]),
            LinkHosts = SplitList(configuration["link-hosts"]) is { Length: > 0 } hosts ? hosts : DefaultLinkHosts,
            Secrets = configuration.GetSection("secrets").GetChildren()
                .Where(s => !string.IsNullOrEmpty(s.Value)).ToDictionary(s => s.Key, s => s.Value!),
        };
    }

    static readonly string[] DefaultLinkHosts = ["jabbo.example"];

    static string[] SplitList(string? text) =>
        (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>Outgoing mail through an SMTP relay.</summary>
public sealed record SmtpOptions(string Host, int Port, string? User, string? Password, SmtpTls Tls, string From)
{
    /// <summary>`host[:port]` from --smtp; --smtp-user, --smtp-tls, --smtp-from and the SMTP_PASSWORD setting.</summary>
    internal static SmtpOptions Parse(string hostAndPort, IConfiguration configuration)
    {
        var colon = hostAndPort.LastIndexOf(':');
        var host = colon > 0 ? hostAndPort[..colon] : hostAndPort;
        var port = colon > 0 && int.TryParse(hostAndPort[(colon + 1)..], out var p) ? p : 587;
        var tls = (configuration["smtp-tls"] ?? "starttls").ToLowerInvariant() switch
        {
            "none" => SmtpTls.None,
            "ssl" or "tls" => SmtpTls.Implicit,
            "starttls" => SmtpTls.StartTls,
            var other => throw new InvalidOperationException($"--smtp-tls must be none, starttls or ssl, not '{other}'."),
        };
        return new SmtpOptions(host, port, configuration["smtp-user"], configuration["SMTP_PASSWORD"], tls,
            configuration["smtp-from"] ?? "no-reply@" + host);
    }
}

public enum SmtpTls { None, StartTls, Implicit }

/// <summary>Windows and counts of every limit; defaults follow the usual lockout anchors.</summary>
public sealed record RateLimitOptions
{
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(10);
    public int SendsPerAddress { get; init; } = 5;
    public int SendsPerClient { get; init; } = 10;
    public int SignUpsPerClient { get; init; } = 10;
    public int FailuresPerAccount { get; init; } = 5;
    public int FailuresPerClient { get; init; } = 10;
}
