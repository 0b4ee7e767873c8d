using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;

namespace Jabbo.Platform.Auth;

/// <summary>
/// The signed-in session of one hosted app on disk (mode 0600): the refresh token, the current ID token with its
/// expiry and the user record, so a restart has the user back without asking the server.
/// </summary>
internal sealed record StoredSession(string RefreshToken, string IdToken, long IdTokenExpiresAt, JsonObject User)
{
    public static StoredSession? Read(string path)
    {
        try
        {
            if (PrivateFile.ReadAllText(path) is not { } text) return null;
            var json = JsonNode.Parse(text)!.AsObject();
            return new StoredSession(
                json["refreshToken"]!.GetValue<string>(),
                json["idToken"]!.GetValue<string>(),
                json["idTokenExpiresAt"]!.GetValue<long>(),
                json["user"]!.AsObject().DeepClone().AsObject());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"auth: the stored session '{path}' cannot be read ({e.GetType().Name}); signed out");
            return null;
        }
    }

    public void Write(string path)
    {
        var json = new JsonObject
        {
            ["refreshToken"] = RefreshToken,
            ["idToken"] = IdToken,
            ["idTokenExpiresAt"] = IdTokenExpiresAt,
            ["user"] = User.DeepClone(),
        };
        PrivateFile.WriteAllText(path, json.ToJsonString());
    }
}
