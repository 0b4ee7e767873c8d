using System.Text.Json.Nodes;

namespace Jabbo.Platform.Auth;

/// <summary>A signed-in user as the authentication service knows it. Reload refreshes it in place.</summary>
public sealed class HostedUser
{
    private readonly HostedAuth _auth;

    internal HostedUser(HostedAuth auth, string userId) => (_auth, UserId) = (auth, userId);

    public string UserId { get; }
    public string? Email { get; private set; }
    public bool IsEmailVerified { get; private set; }
    public bool IsDisabled { get; private set; }
    /// <summary>Our server keeps no display names; the address stands in.</summary>
    public string? DisplayName => Email;
    public long CreatedAt { get; private set; }
    public long LastSignInAt { get; private set; }

    /// <summary>Reads the profile (the verified flag among it) from the service again.</summary>
    public Task ReloadAsync(CancellationToken cancel = default) => _auth.ReloadAsync(this, cancel);

    internal static HostedUser FromRecord(HostedAuth auth, JsonObject record)
    {
        var uid = record["uid"]?.GetValue<string>() ?? throw new FormatException("user record without uid");
        var user = new HostedUser(auth, uid);
        user.Update(record);
        return user;
    }

    internal void Update(JsonObject record)
    {
        Email = record["email"]?.GetValue<string>();
        IsEmailVerified = record["emailVerified"]?.GetValue<bool>() ?? false;
        IsDisabled = record["disabled"]?.GetValue<bool>() ?? false;
        CreatedAt = record["createdAt"]?.GetValue<long>() ?? 0;
        LastSignInAt = record["lastSignInAt"]?.GetValue<long>() ?? 0;
    }

    internal JsonObject ToRecord() => new()
    {
        ["uid"] = UserId,
        ["email"] = Email,
        ["emailVerified"] = IsEmailVerified,
        ["createdAt"] = CreatedAt,
        ["lastSignInAt"] = LastSignInAt,
        ["disabled"] = IsDisabled,
    };
}
