/*
 * Checks a small form POST and answers it with the XML configured for the game it names.
 * HandleAsync tests the content type and declared length, parses the body, then has ReadField
 * validate each field. The first failure ends the request through Reject with status 415, 413 or
 * 400. Values that pass form a GameKey, which the store's current configuration resolves to the
 * entry whose Reply is sent.
 */
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Hosting;

namespace Sizzlebun.PublisherServer.Replies;

/// <summary>Answers the game's start-up form POST with its ad configuration.</summary>
public sealed class ConfigurationEndpoint(PublisherConfigStore store) : IPublisherEndpoint
{
    public const string Route = "/GSrvrsControl/ADN/Seladn.php";

    /// <summary>The game's form is three short fields; anything much larger is not the game.</summary>
    public const int MaxBodyBytes = 2048;

    /// <summary>
    /// Counted in characters after decoding; ReadField enforces it.
    /// </summary>
    public const int MaxFieldLength = 128;

    private const string FormType = "application/x-www-form-urlencoded";

    /// <summary>
    /// The order matters: HandleAsync passes the values to GameKey by index, so moving a name here
    /// changes which argument it fills.
    /// </summary>
    private static readonly string[] FieldNames = ["bundle", "platform", "domain"];

    public void MapTo(IEndpointRouteBuilder routes) => routes.MapPost(Route, HandleAsync);

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;

        // Type and declared size are tested before the body is read, so these refusals cost no
        // parsing.
        if (!IsUrlEncodedForm(request.ContentType))
        {
            await Reject(response, StatusCodes.Status415UnsupportedMediaType,
                "expected Content-Type application/x-www-form-urlencoded");
            return;
        }
        // A request without Content-Length, such as a chunked one, has null here; the comparison
        // is then false and the reader's limits apply instead.
        if (request.ContentLength > MaxBodyBytes)
        {
            await Reject(response, StatusCodes.Status413PayloadTooLarge, $"body larger than {MaxBodyBytes} bytes");
            return;
        }

        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form;
        try
        {
            // The value limit applies to the text before decoding, where a percent-encoded ASCII
            // character such as %2E takes three characters. Hence 128 * 3 = 384 leaves room for a
            // fully encoded field of 128, and ReadField applies the exact limit afterwards.
            using var reader = new FormReader(request.Body)
            {
                ValueCountLimit = 16,
                KeyLengthLimit = 32,
                ValueLengthLimit = MaxFieldLength * 3,
            };
            form = await reader.ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException)
        {
            await Reject(response, StatusCodes.Status400BadRequest, "form exceeds its limits");
            return;
        }
        catch (IOException ex) when (ex is not BadHttpRequestException && !context.RequestAborted.IsCancellationRequested)
        {
            // Kestrel reports some broken chunked framing (a size that overflows) this way: the
            // client's error, answered like the framing errors Kestrel answers itself.
            await Reject(response, StatusCodes.Status400BadRequest, "malformed request body");
            return;
        }

        // Fields are checked in FieldNames order and the first problem is the one reported, so a
        // form with several faults names only one.
        var values = new string[FieldNames.Length];
        for (var i = 0; i < FieldNames.Length; i++)
        {
            var problem = ReadField(form, FieldNames[i], out values[i]);
            if (problem is not null)
            {
                await Reject(response, StatusCodes.Status400BadRequest, problem);
                return;
            }
        }

        var key = new GameKey(values[0], values[1], values[2]);
        // One entry supplies both the noted source and the reply, so the two agree even if the
        // configuration is reloaded meanwhile.
        var entry = store.Current.Resolve(key);
        // Noted before the body is written, so the answer is on record even when the client
        // disconnects during the write.
        RequestLogMiddleware.NoteAnswer(context, new ConfigurationAnswer(key, entry.Source));

        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/xml; charset=utf-8";
        response.ContentLength = entry.Reply.Length;
        // The answer follows the configuration file, which may change at any time.
        response.Headers.CacheControl = "no-store";
        await response.Body.WriteAsync(entry.Reply, context.RequestAborted);
    }

    /// <summary>The game sends the bare type; anything with parameters goes through the full parser.</summary>
    private static bool IsUrlEncodedForm(string? contentType) =>
        string.Equals(contentType, FormType, StringComparison.OrdinalIgnoreCase)
        || (MediaTypeHeaderValue.TryParse(contentType, out var type)
            && type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Returns null when the field is good, else the reason for the 400 answer; value stays empty
    /// on failure. For example, "bundle=a&amp;bundle=b" yields two values and is refused as given
    /// more than once, so neither is picked silently.
    /// </summary>
    private static string? ReadField(
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form, string name, out string value)
    {
        value = "";
        if (!form.TryGetValue(name, out var values) || values.Count == 0)
            return $"missing field \"{name}\"";
        if (values.Count > 1)
            return $"field \"{name}\" given more than once";
        var text = values[0] ?? "";
        if (text.Length == 0)
            return $"field \"{name}\" is empty";
        if (text.Length > MaxFieldLength)
            return $"field \"{name}\" longer than {MaxFieldLength} characters";
        foreach (var c in text)
        {
            // A line break or tab sent as %0A or %09 is already decoded here, so it is refused
            // before it can become part of the GameKey.
            if (char.IsControl(c))
                return $"field \"{name}\" contains control characters";
        }
        value = text;
        return null;
    }

    /// <summary>A short plain-text reason; never XML, so a client cannot mistake it for a configuration.</summary>
    private static Task Reject(HttpResponse response, int status, string reason)
    {
        // Encoded first because ContentLength must be the byte count, newline included. Callers
        // return right after awaiting this, since the response has been written.
        var body = Encoding.UTF8.GetBytes(reason + "\n");
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-store";
        return response.Body.WriteAsync(body).AsTask();
    }
}
