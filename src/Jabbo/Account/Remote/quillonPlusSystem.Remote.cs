using System.Text.Json.Nodes;
using Jabbo.Platform;

namespace Jabbo.Account.Core;

/// <summary>The remote functions of the maker's server, with the keys each one is sent, in order.</summary>
public partial class quillonPlusSystem
{
    private static KeyValuePair<string, object?> Key(string name, object? value) => new(name, value);

    /// <summary>
    /// Calls a function and picks the text of "response" out of its answer; none when the key is missing. A result
    /// that is not a key-value object fails the call. The picking touches no state, so it runs on any thread.
    /// </summary>
    internal async Task<string?> CallResponseAsync(string function, params KeyValuePair<string, object?>[] data) =>
        Text((await CallResultAsync(function, data).ConfigureAwait(false))["response"]);

    private async Task<JsonObject> CallResultAsync(string function, KeyValuePair<string, object?>[] data)
    {
        if (functions == null) throw new InvalidOperationException("the hosted services are not connected");
        var result = await functions.CallAsync(function, data, _stopping.Token).ConfigureAwait(false);
        return result as JsonObject ?? throw new FunctionsException("INTERNAL", $"{function}: the result is not a key-value object");
    }

    private static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        _ => node.ToJsonString(),
    };

    private Task<string?> SendLinkEmailClientCall(string email, bool checkEmail) => CallResponseAsync("sendLinkEmailClient",
        Key("email", email), Key("languageCode", GetSystemLanguage()), Key("vendorId", m_vendorId), Key("url", actionLink),
        Key("androidPackageName", androidPackageName), Key("iosPackageName", iosPackageName), Key("gameName", gameName),
        Key("checkEmail", checkEmail));

    private Task<string?> GetLinkCodeCall(string email, string code) => CallResponseAsync("getLinkCode",
        Key("email", email), Key("code", code), Key("gameName", gameName));

    private Task<string?> SendResetPasswordEmailClient2Call(string email) => CallResponseAsync("sendResetPasswordEmailClient2",
        Key("email", email), Key("languageCode", GetSystemLanguage()), Key("vendorId", m_vendorId), Key("linkOption", actionLink),
        Key("gameName", gameName));

    private Task<string?> CustomTokenCall(string email, string password) => CallResponseAsync("customToken",
        Key("email", email), Key("password", password));

    private Task<string?> DeleteUserCall(string uid) => CallResponseAsync("deleteUser", Key("uid", uid));

    /// <summary>Sends the player's feedback (sentiment 0 like, 1 dislike); the answer "ok" means it arrived.</summary>
    public Task<string?> SaveFeedbackCall(string feedback, int sentiment) => CallResponseAsync("saveFeedback",
        Key("email", getUserEmail()), Key("languageCode", GetSystemLanguage()), Key("vendorId", m_vendorId), Key("feedback", feedback),
        Key("sentiment", sentiment), Key("application", Engine.Application.Identifier), Key("appVersion", Engine.Application.Version));

    /// <summary>Uploads a push token; it counts as uploaded only for "response" "ok" with "code" 200 (a missing code is 0).</summary>
    public async Task<(string? Response, int Code)> UpdateFcmTokenCall(string prefix, string fcmToken, string installer)
    {
        var result = await CallResultAsync("updateFcmToken",
        [
            Key("prefix", prefix), Key("app_version", Engine.Application.Version), Key("sdk_version", SdkVersion), Key("installer", installer),
            Key("email", getUserEmail()), Key("vendor_id", m_vendorId), Key("scope_vendor_id", m_vendorIdScope), Key("fcm_token", fcmToken),
            Key("language", GetSystemLanguage()), Key("debug", false),
        ]).ConfigureAwait(false);
        var code = result["code"] is JsonValue value && value.TryGetValue<int>(out var number) ? number : 0;
        return (Text(result["response"]), code);
    }

    private Task<string?> SendLinkEmailCall(string email, bool checkEmail) => CallResponseAsync("sendLinkEmail",
        Key("email", email), Key("languageCode", GetSystemLanguage()), Key("vendorId", m_vendorId), Key("checkEmail", checkEmail));

    private Task<string?> SendVerificationEmailClient2Call(string email) => CallResponseAsync("sendVerificationEmailClient2",
        Key("email", email), Key("languageCode", GetSystemLanguage()), Key("linkOption", actionLink), Key("vendorId", m_vendorId),
        Key("gameName", gameName));

    private Task<string?> SendVerificationEmailCall(string email) => CallResponseAsync("sendVerificationEmail",
        Key("email", email), Key("languageCode", GetSystemLanguage()), Key("vendorId", m_vendorId));

    private Task<string?> SendResetPasswordEmailCall(string email) => CallResponseAsync("sendResetPasswordEmail",
        Key("email", email), Key("languageCode", GetSystemLanguage()), Key("vendorId", m_vendorId));
}
