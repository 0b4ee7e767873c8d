/*
 * Turns an address and password into a signed custom token, and deletes an account at its owner's
 * request. AddAccountFunctions registers one singleton plus two CallableFunction entries, whose
 * delegates fetch that singleton from the call's services and pass it the CallContext. Malformed
 * input and refused deletions leave as CallableException, whereas a failed sign-in is a normal
 * answer carrying the error text.
 */
using System.Text.Json.Nodes;
using Jabbo.Server.Auth;
using Jabbo.Server.Hosting;
using Jabbo.Server.Limits;

namespace Jabbo.Server.Functions;

/// <summary>"customToken" (the hub's shared sign-in) and "deleteUser" (only one's own account).</summary>
sealed class AccountFunctions(Users users, Sessions sessions, LoginLimits limits)
{
    public static IServiceCollection AddAccountFunctions(IServiceCollection services)
    {
        services.AddSingleton<AccountFunctions>();
        services.AddSingleton(new CallableFunction("customToken", c => c.Services.GetRequiredService<AccountFunctions>().CustomTokenAsync(c)));
        services.AddSingleton(new CallableFunction("deleteUser", c => c.Services.GetRequiredService<AccountFunctions>().DeleteUserAsync(c)));
        return services;
    }

    /// <summary>A signed custom token when the address and its hashed password match; "error" otherwise, in the same time.</summary>
    async Task<JsonObject> CustomTokenAsync(CallContext call)
    {
        var email = call.Email();
        var password = call.Text("password", required: true)!;
        var client = ClientAddress.Of(call.Http);
        // Takes the attempt before the password is compared and returns it only after success, so
        // a failed sign-in stays counted.
        var allowed = await limits.TryTakeAsync(email, client);
        var user = await users.FindByEmailAsync(email);
        // Compared even when locked, so the answer's time tells nothing.
        var matches = PasswordHasher.Verify(password, user?.PasswordHash);
        // Locked, wrong password, unknown address and disabled account share one answer, so the
        // caller cannot tell which applied.
        if (!allowed || !matches || user is null || user.Disabled) return Response(EmailFunctions.Error);
        await limits.GiveBackAsync(email, client);
        return Response(sessions.CustomToken(user.Uid));
    }

    async Task<JsonObject> DeleteUserAsync(CallContext call)
    {
        var uid = call.Text("uid", required: true, maxLength: 128)!;
        if (call.Caller is null) throw CallableException.Unauthenticated("deleting an account needs the owner's ID token");
        if (call.Caller.Uid != uid) throw CallableException.PermissionDenied("an account can only be deleted by its owner");
        // A false result, meaning nothing was deleted, becomes NOT_FOUND.
        if (!await users.DeleteAsync(uid)) throw CallableException.NotFound("no such account");
        return Response(EmailFunctions.Ok);
    }

    static JsonObject Response(string text) => new() { ["response"] = text };
}
