/*
 * Answers GET and HEAD on one route with a small JSON report drawn from the configuration store
 * and the host's lifetime. PublisherServerApp registers the class as a singleton and calls MapTo
 * while building the application, so one instance serves concurrent requests and HandleAsync keeps
 * its working state in locals. The report is written whole into memory, then the headers are set,
 * then the bytes are sent.
 */
using System.Globalization;
using System.Text.Json;
using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// For the load balancer and the operator: 200 while the instance serves a loaded configuration,
/// 503 once it is stopping, with the configuration version in force and the last edit it refused.
/// </summary>
public sealed class HealthEndpoint(PublisherConfigStore store, IHostApplicationLifetime lifetime) : IPublisherEndpoint
{
    public const string Route = "/health";

    public void MapTo(IEndpointRouteBuilder routes) => routes.MapMethods(Route, [HttpMethods.Get, HttpMethods.Head], HandleAsync);

    public async Task HandleAsync(HttpContext context)
    {
        // Read once, so the status word in the body and the status code below agree even when a
        // stop begins midway.
        var stopping = lifetime.ApplicationStopping.IsCancellationRequested;
        var config = store.Current;
        using var body = new MemoryStream();
        // Disposing the writer flushes its last bytes into body, so body.Length is complete only
        // after this block.
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            json.WriteString("status", stopping ? "stopping" : "ready");
            json.WriteStartObject("configuration");
            json.WriteString("version", config.Version);
            json.WriteNumber("generation", store.Generation);
            json.WriteString("loadedAt", Time(store.LoadedAt));
            json.WriteNumber("gameKeys", config.Games.Count);
            json.WriteEndObject();
            if (store.LastRejection is { } rejected)
            {
                json.WriteStartObject("lastRejectedEdit");
                json.WriteString("at", Time(store.RejectedAt));
                json.WriteString("version", rejected.Version);
                json.WriteString("field", rejected.Field);
                json.WriteString("problem", rejected.Problem);
                json.WriteEndObject();
            }
            else
            {
                json.WriteNull("lastRejectedEdit");
            }
            json.WriteEndObject();
        }

        var response = context.Response;
        response.StatusCode = stopping ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status200OK;
        response.ContentType = "application/json";
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-store";
        // HEAD gets the same headers, length included, but no body. GetBuffer returns the stream's
        // whole array with its spare capacity, hence the cut to Length.
        if (!HttpMethods.IsHead(context.Request.Method))
            await response.Body.WriteAsync(body.GetBuffer().AsMemory(0, (int)body.Length), context.RequestAborted);
    }

    /// <summary>
    /// The Z is a literal and nothing is converted, so the caller must pass UTC.
    /// </summary>
    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
