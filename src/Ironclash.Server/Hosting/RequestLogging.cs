using System.Diagnostics;
using Ironclash.Server.Protocol;
using Ironclash.Server.Storage;

namespace Ironclash.Server.Hosting;

/// <summary>
/// Turns refusals into status codes and logs one line per request: method, route template, status, time.
/// Bodies, headers and the concrete path (it may hold an address) never reach the log.
/// </summary>
public static class RequestLogging
{
    public static void Use(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ironclash.Server.Requests");
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            catch (ApiRefusal refusal) when (!context.Response.HasStarted)
            {
                context.Response.StatusCode = refusal.Status;
                log.LogDebug("Refused: {Reason}", refusal.Message);
            }
            catch (DatabaseBusy) when (!context.Response.HasStarted)
            {
                // The game retries a failed call; a second is about as long as a burst takes to drain here.
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.RetryAfter = "1";
            }
            catch (BadHttpRequestException bad) when (!context.Response.HasStarted)
            {
                context.Response.StatusCode = bad.StatusCode;
            }
            catch (Exception error) when (!context.Response.HasStarted)
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                log.LogError("Request failed with {Error}", error.GetType().Name);
            }
            // without a logger that takes the line (the game's embedded server has none) nothing is formatted or boxed
            if (!log.IsEnabled(LogLevel.Information))
                return;
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
            log.LogInformation("{Method} {Route} {Status} {Milliseconds:0.0} ms", context.Request.Method, route,
                context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });
    }
}
