namespace Jabbo.Server.Hosting;

/// <summary>An unexpected failure answers a bare 500 and logs one line, never a stack trace; a bad request keeps its own status.</summary>
sealed class QuietFailures(RequestDelegate next, ILogger<QuietFailures> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException refused) when (!context.Response.HasStarted)
        {
            // The request itself broke a rule of the server (a body past its limit): the caller's fault, not ours.
            context.Response.Clear();
            context.Response.StatusCode = refused.StatusCode;
            await context.Response.WriteAsJsonAsync(new { error = new { status = "INVALID_ARGUMENT", message = refused.Message } });
        }
        catch (Exception failure) when (!context.RequestAborted.IsCancellationRequested)
        {
            log.LogError("{Method} {Path} failed: {Type}: {Message}", context.Request.Method, context.Request.Path,
                failure.GetType().Name, failure.Message);
            if (context.Response.HasStarted) return;
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new { error = new { status = "INTERNAL", message = "internal error" } });
        }
    }
}
