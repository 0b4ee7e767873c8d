/*
 * Posts one push message to the server's admin address, with the admin token as bearer.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Jabbo.Integration.Tests.Account;

namespace Jabbo.Integration.Tests.Links;

/// <summary>The maker's push send, as the dashboard's tools call it.</summary>
internal static class PushAdmin
{
    public const string Body = "A new season starts";

    /// <summary>
    /// The status is not checked here, so the caller must look at it. Without a link, deep_link is
    /// sent as null.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(LiveServer server, string token, string title, string? link = null)
    {
        using var http = new HttpClient { BaseAddress = server.Address };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", LiveServer.AdminToken);
        return await http.PostAsJsonAsync("/admin/push/send", new { token, title, body = Body, deep_link = link });
    }
}
