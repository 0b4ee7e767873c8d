/*
 * Maps one POST route that serves every registered CallableFunction by name. A call passes through
 * name lookup, body parsing and optional sign-in before the handler runs with a CallContext, and
 * the handler's object is wrapped as the result. A CallableException from any of these steps
 * becomes an error answer with its own status, and other failures become a plain INTERNAL one.
 */
using System.Collections.Frozen;
using System.Text.Json.Nodes;
using Jabbo.Server.Auth;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Functions;

/// <summary>`POST /functions/{name}` in the callable protocol: `{"data":…}` in, `{"result":…}` or `{"error":…}` out.</summary>
static class CallableEndpoint
{
    const int MaxBody = 64 * 1024;

    public static IEndpointRouteBuilder MapCallableFunctions(this IEndpointRouteBuilder app)
    {
        // Built once while routes are mapped, so functions must be registered before then. Names
        // match case-sensitively.
        var functions = app.ServiceProvider.GetServices<CallableFunction>().ToFrozenDictionary(f => f.Name);
        var sessions = app.ServiceProvider.GetRequiredService<Sessions>();
        var log = app.ServiceProvider.GetRequiredService<ILogger<CallableFunction>>();
        app.MapPost("/functions/{name}", (string name, HttpContext http) => CallAsync(name, http, functions, sessions, log));
        return app;
    }

    static async Task<IResult> CallAsync(string name, HttpContext http, FrozenDictionary<string, CallableFunction> functions,
        Sessions sessions, ILogger log)
    {
        AuthEndpoints.NoStore(http);
        try
        {
            // Looked up before the body is read, so an unknown name answers 404 whatever was sent.
            var function = functions.GetValueOrDefault(name) ?? throw CallableException.NotFound("no such function");
            var (body, error) = await JsonBody.ReadObjectAsync(http.Request, MaxBody);
            if (body is null) throw CallableException.InvalidArgument(error!);
            if (body["data"] is not JsonObject data) throw CallableException.InvalidArgument("\"data\" must be an object");
            UserRecord? caller = null;
            // No header, or an empty one, leaves the caller null and the handler decides whether
            // that is allowed. A header that is present must authenticate, even for functions that
            // need no caller.
            if (http.Request.Headers.Authorization.ToString() is { Length: > 0 } header)
            {
                if (!header.StartsWith("Bearer ", StringComparison.Ordinal))
                    throw CallableException.Unauthenticated("the Authorization header must be a bearer ID token");
                var (user, refused) = await sessions.AuthenticateAsync(header["Bearer ".Length..].Trim());
                caller = user ?? throw CallableException.Unauthenticated(refused!.Message);
            }
            var result = await function.Invoke(new CallContext(data, caller, http));
            return Results.Json(new JsonObject { ["result"] = result });
        }
        catch (CallableException refused)
        {
            return Results.Json(new JsonObject
            {
                ["error"] = new JsonObject { ["status"] = refused.Status, ["message"] = refused.Message },
            }, statusCode: refused.HttpStatus);
        }
        catch (Exception failure) when (!http.RequestAborted.IsCancellationRequested)
        {
            // The details go only to the log; the client gets a fixed message. Once the client has
            // aborted, the filter does not match and the exception passes on.
            log.LogError("Function {Name} failed: {Type}: {Message}", name, failure.GetType().Name, failure.Message);
            return Results.Json(new JsonObject
            {
                ["error"] = new JsonObject { ["status"] = "INTERNAL", ["message"] = "internal error" },
            }, statusCode: 500);
        }
    }
}
