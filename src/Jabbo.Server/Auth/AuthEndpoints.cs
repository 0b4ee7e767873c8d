/*
 * Maps the JSON endpoints for accounts and sessions and registers the services behind them. Most
 * routes run inside Handle, which reads the body, runs the route's step and turns a thrown Refusal
 * into an error answer; the steps and the small body readers can therefore stop at any depth by
 * throwing. Routes that sign someone in establish the user first and then let Sessions.StartAsync
 * build the answer. Lookup works from the Authorization header instead of a body and so stands
 * outside Handle. ActionPage borrows Handle, Text and Refusal for its password reset.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Dashboard;
using Jabbo.Server.Hosting;
using Jabbo.Server.Limits;

namespace Jabbo.Server.Auth;

/// <summary>The authentication service under `/auth/v1`: sign-in by link, password or custom token, refresh, lookup, sign-out.</summary>
static class AuthEndpoints
{
    /// <summary>
    /// Bounds the whole request body; Text bounds each value it reads separately, at 4096
    /// characters.
    /// </summary>
    const int MaxBody = 16 * 1024;
    /// <summary>
    /// Checked at sign-up only: a shorter password at sign-in is just compared and fails as wrong.
    /// ActionPage writes its own 6 in the reset route and form, so change them together.
    /// </summary>
    const int MinPasswordLength = 6;

    /// <summary>
    /// The handlers also take SignUpLimits, LoginLimits and AdminAccess, which are not added here
    /// and must be registered elsewhere before the routes can work.
    /// </summary>
    public static IServiceCollection AddAuth(this IServiceCollection services)
    {
        services.AddSingleton<TokenSigner>();
        services.AddSingleton<Users>();
        services.AddSingleton<Sessions>();
        services.AddSingleton<ActionCodes>();
        services.AddSingleton(Users.Schema);
        services.AddSingleton(Sessions.Schema);
        services.AddSingleton(ActionCodes.Schema);
        return services;
    }

    public static IEndpointRouteBuilder MapAuth(this IEndpointRouteBuilder app)
    {
        var auth = app.MapGroup("/auth/v1");
        // The address is part of the consuming DELETE, so a code sent with another address is
        // refused without being spent. A disabled account is found only afterwards, so its code is
        // used up.
        auth.MapPost("/signInWithEmailLink", (HttpContext http, ActionCodes codes, Users users, Sessions sessions) =>
            Handle(http, async body =>
            {
                var email = Email(body);
                var oob = Text(body, "oobCode") ?? throw new Refusal(AuthError.InvalidActionCode);
                if (await codes.ConsumeAsync(oob, ActionCodes.SignIn, email) is null) throw new Refusal(AuthError.InvalidActionCode);
                var user = await users.SignInVerifiedAsync(email);
                if (user.Disabled) throw new Refusal(AuthError.UserDisabled);
                return await sessions.StartAsync(user);
            }));
        // Checks on the body come first, so a malformed request never reaches the limiter; the
        // limiter comes before the password is hashed and the account written.
        auth.MapPost("/signUp", (HttpContext http, Users users, Sessions sessions, SignUpLimits limits) => Handle(http, async body =>
        {
            var email = Email(body);
            var password = Password(body);
            if (password.Length < MinPasswordLength) throw new Refusal(AuthError.WeakPassword);
            if (!await limits.AllowAsync(ClientAddress.Of(http))) throw new Refusal(AuthError.TooManyRequests);
            var user = await users.CreateWithPasswordAsync(email, PasswordHasher.Hash(password))
                ?? throw new Refusal(AuthError.EmailAlreadyInUse);
            return await sessions.StartAsync(user);
        }));
        // An attempt is taken before the password is looked at and given back only once it proves
        // right, so wrong guesses stay counted. The disabled answer comes after that, so only
        // someone with the right password learns of it.
        auth.MapPost("/signInWithPassword", (HttpContext http, Users users, Sessions sessions, LoginLimits limits) => Handle(http, async body =>
        {
            var email = Email(body);
            var password = Password(body);
            var client = ClientAddress.Of(http);
            if (!await limits.TryTakeAsync(email, client)) throw new Refusal(AuthError.TooManyRequests);
            // The user may be null here. Verify must stay left of the null check below: the other
            // way round, || would skip the hashing for an unknown address and answer sooner.
            var user = await users.FindByEmailAsync(email);
            // An unknown address and a wrong password answer alike and take as long.
            if (!PasswordHasher.Verify(password, user?.PasswordHash) || user is null) throw new Refusal(AuthError.WrongPassword);
            await limits.GiveBackAsync(email, client);
            if (user.Disabled) throw new Refusal(AuthError.UserDisabled);
            return await sessions.StartAsync(await users.RecordSignInAsync(user));
        }));
        auth.MapPost("/signInWithCustomToken", (HttpContext http, Users users, Sessions sessions) => Handle(http, async body =>
        {
            var token = Text(body, "token") ?? throw new Refusal(AuthError.InvalidCustomToken);
            var (user, error) = await sessions.RedeemCustomTokenAsync(token);
            if (user is null) throw new Refusal(error!);
            return await sessions.StartAsync(await users.RecordSignInAsync(user));
        }));
        auth.MapPost("/token", (HttpContext http, Sessions sessions) => Handle(http, async body =>
        {
            var token = Text(body, "refreshToken") ?? throw new Refusal(AuthError.InvalidUserToken);
            var (session, error) = await sessions.RefreshAsync(token);
            return session ?? throw new Refusal(error!);
        }));
        // A header without the exact, case-sensitive "Bearer " prefix gives a null token, and
        // AuthenticateAsync supplies the error; "Bearer abc" gives "abc".
        auth.MapPost("/lookup", async (HttpContext http, Sessions sessions) =>
        {
            NoStore(http);
            var header = http.Request.Headers.Authorization.ToString();
            var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
            var (user, error) = await sessions.AuthenticateAsync(token);
            return user is null ? error!.ToResult() : Results.Json(new JsonObject { ["user"] = user.ToJson() });
        });
        // The maker's switch for an account, with the dashboard's token as bearer.
        auth.MapPost("/admin/setDisabled", (HttpContext http, AdminAccess admin, Users users) =>
        {
            // Called here as well as in Handle because the two early answers return without
            // reaching Handle. Both checks precede reading the body.
            NoStore(http);
            if (!admin.IsReachable(http)) return Task.FromResult(Results.NotFound());
            if (!admin.IsSignedIn(http)) return Task.FromResult(Results.Unauthorized());
            return Handle(http, async body =>
            {
                var uid = Text(body, "uid") ?? throw new Refusal(AuthError.InvalidArgument("\"uid\" is required"));
                // Only a JSON boolean passes: a missing flag, null or the string "true" is
                // refused, so an omitted flag is not taken as false and cannot enable an account.
                if (body["disabled"] is not JsonValue flag || !flag.TryGetValue(out bool disabled))
                    throw new Refusal(AuthError.InvalidArgument("\"disabled\" must be true or false"));
                var user = await users.SetDisabledAsync(uid, disabled) ?? throw new Refusal(AuthError.UserNotFound);
                return new JsonObject { ["user"] = user.ToJson() };
            });
        });
        // RevokeAsync's outcome is not reported: once it returns, the caller gets an empty object.
        auth.MapPost("/signOut", (HttpContext http, Sessions sessions) => Handle(http, async body =>
        {
            var token = Text(body, "refreshToken") ?? throw new Refusal(AuthError.InvalidUserToken);
            await sessions.RevokeAsync(token);
            return new JsonObject();
        }));
        return app;
    }

    /// <summary>Reads the body, runs the step, and turns a refusal into the contract's error answer.</summary>
    internal static async Task<IResult> Handle(HttpContext http, Func<JsonObject, Task<JsonObject>> step)
    {
        NoStore(http);
        var (body, error) = await JsonBody.ReadObjectAsync(http.Request, MaxBody);
        if (body is null) return AuthError.InvalidArgument(error!).ToResult();
        try
        {
            // The step must be awaited inside the try, or a Refusal thrown after its first await
            // would escape the catch. Other exceptions pass through to the host.
            return Results.Json(await step(body));
        }
        catch (Refusal refusal)
        {
            return refusal.Error.ToResult();
        }
    }

    /// <summary>Answers carrying tokens, links or accounts are never kept by a cache.</summary>
    internal static void NoStore(HttpContext http) => http.Response.Headers.CacheControl = "no-store";

    /// <summary>
    /// Absent or blank text counts as missing, unparseable text as invalid. Callers get the
    /// normalized form, the one to use for lookups, limits and codes alike.
    /// </summary>
    static string Email(JsonObject body)
    {
        var text = Text(body, "email");
        if (string.IsNullOrWhiteSpace(text)) throw new Refusal(AuthError.MissingEmail);
        return EmailAddress.Normalize(text) ?? throw new Refusal(AuthError.InvalidEmail);
    }

    /// <summary>
    /// Not trimmed, so a password of spaces counts as given.
    /// </summary>
    static string Password(JsonObject body) =>
        Text(body, "password") is { Length: > 0 } password ? password : throw new Refusal(AuthError.MissingPassword);

    /// <summary>
    /// An absent key and a JSON null both give null, leaving each caller to choose its own error.
    /// An empty string is returned as it is. Text of 4096 characters passes; 4097, a number or an
    /// object is refused.
    /// </summary>
    internal static string? Text(JsonObject body, string key) => body[key] switch
    {
        null => null,
        var node when node.GetValueKind() == JsonValueKind.String && node.GetValue<string>().Length <= 4096 => node.GetValue<string>(),
        _ => throw new Refusal(AuthError.InvalidArgument($"\"{key}\" must be text")),
    };

    internal sealed class Refusal(AuthError error) : Exception(error.Message)
    {
        public AuthError Error { get; } = error;
    }
}
