using System.Security.Cryptography;
using System.Text;

namespace Jabbo.Server.RemoteConfig;

/// <summary>
/// A named targeting rule of the template: every criterion it gives must hold. The percentile comes from the
/// client's instance id, so one installation stays in the same slice from fetch to fetch.
/// </summary>
public sealed record RemoteConfigCondition(
    string Name,
    VersionRule? AppVersion,
    IReadOnlySet<string>? Languages,
    IReadOnlySet<string>? Countries,
    (int From, int To)? Percentile)
{
    public bool Matches(RemoteConfigRequest request)
    {
        if (AppVersion != null && !AppVersion.Matches(request.AppVersion)) return false;
        if (Languages != null && (request.Language is null || !Languages.Contains(request.Language.ToLowerInvariant()))) return false;
        if (Countries != null && (request.Country is null || !Countries.Contains(request.Country.ToLowerInvariant()))) return false;
        if (Percentile is var (from, to))
        {
            if (string.IsNullOrEmpty(request.InstanceId)) return false;
            var p = PercentileOf(request.InstanceId);
            if (p < from || p >= to) return false;
        }
        return true;
    }

    /// <summary>The criteria as the dashboard lists them, for example "appVersion >=1.2.0; languages fr".</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (AppVersion != null) parts.Add($"appVersion {AppVersion}");
        if (Languages != null) parts.Add("languages " + string.Join(", ", Languages.Order()));
        if (Countries != null) parts.Add("countries " + string.Join(", ", Countries.Order()));
        if (Percentile is var (from, to)) parts.Add($"percentile {from} to {to - 1}");
        return parts.Count == 0 ? "every client" : string.Join("; ", parts);
    }

    /// <summary>0 to 99: the first four bytes of the id's SHA-256, little-endian, modulo 100.</summary>
    public static int PercentileOf(string instanceId)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(instanceId));
        return (int)(BitConverter.ToUInt32(digest, 0) % 100);
    }
}
