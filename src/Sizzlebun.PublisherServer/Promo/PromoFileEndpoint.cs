using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Hosting;

namespace Sizzlebun.PublisherServer.Promo;

/// <summary>Serves banner images and promotion videos from the configured folders.</summary>
public sealed partial class PromoFileEndpoint(PublisherConfigStore store, ILogger<PromoFileEndpoint> logger) : IPublisherEndpoint
{
    public const string ImagesRoute = "/GSrvrsControl/ADN/PromoImages/{name}";
    public const string VideosRoute = "/GSrvrsControl/ADN/PromoVideos/{name}";

    /// <summary>The game keeps a whole download in memory; larger files are a publisher's mistake.</summary>
    public const long MaxImageBytes = Sizzlebun.Game.Services.PromoFileLimits.MaxImageBytes;
    public const long MaxVideoBytes = Sizzlebun.Game.Services.PromoFileLimits.MaxVideoBytes;

    private PromoFileCache? _images;
    private PromoFileCache? _videos;

    public void MapTo(IEndpointRouteBuilder routes)
    {
        routes.MapMethods(ImagesRoute, [HttpMethods.Get, HttpMethods.Head], ImageAsync);
        routes.MapMethods(VideosRoute, [HttpMethods.Get, HttpMethods.Head], VideoAsync);
    }

    public Task ImageAsync(HttpContext context) => ServeAsync(context, PromoKind.Image);

    public Task VideoAsync(HttpContext context) => ServeAsync(context, PromoKind.Video);

    private Task ServeAsync(HttpContext context, PromoKind kind)
    {
        var name = context.Request.RouteValues["name"] as string;
        var contentType = PromoFileName.ContentType(kind, name);
        var file = contentType is null ? null : Cache(kind).Find(name!);
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        var response = context.Response;
        response.Headers.CacheControl = kind == PromoKind.Image ? "public, max-age=3600" : "public, max-age=86400";
        response.Headers.XContentTypeOptions = "nosniff";
        var ranges = kind == PromoKind.Video;
        if (file.Content is { } content && IsWholeAnswer(context.Request.Headers))
        {
            // The common case, a plain download from memory: the same headers the file result
            // would write, without parsing validators nobody sent.
            response.ContentType = contentType;
            response.ContentLength = content.Length;
            response.Headers.ETag = file.ETagText;
            response.Headers.LastModified = file.LastModifiedText;
            if (ranges)
                response.Headers.AcceptRanges = "bytes";
            return HttpMethods.IsHead(context.Request.Method)
                ? Task.CompletedTask
                : response.Body.WriteAsync(content, context.RequestAborted).AsTask();
        }
        if (file.Content is { } cached)
            return Results.Bytes(cached, contentType, fileDownloadName: null, ranges, file.LastModified, file.ETag).ExecuteAsync(context);

        // Sent through the handle that was checked, never by opening the path again.
        var handle = Cache(kind).OpenFromDisk(name!, ref file);
        if (handle is null)
        {
            response.Headers.Clear();
            response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return Results.Stream(stream, contentType, fileDownloadName: null, file.LastModified, file.ETag, ranges).ExecuteAsync(context);
    }

    /// <summary>No conditional or range header: the answer is the whole file with status 200.</summary>
    private static bool IsWholeAnswer(IHeaderDictionary headers) =>
        headers.IfNoneMatch.Count == 0 && headers.IfModifiedSince.Count == 0
        && headers.IfMatch.Count == 0 && headers.IfUnmodifiedSince.Count == 0
        && headers.Range.Count == 0 && headers.IfRange.Count == 0;

    /// <summary>The cache of the folder in force; a reload that moves the folder starts a new one.</summary>
    private PromoFileCache Cache(PromoKind kind)
    {
        var config = store.Current;
        ref var slot = ref kind == PromoKind.Image ? ref _images : ref _videos;
        var folder = kind == PromoKind.Image ? config.ImagesFolder : config.VideosFolder;
        var cache = Volatile.Read(ref slot);
        if (cache?.Folder == folder)
            return cache;
        var fresh = new PromoFileCache(folder, kind == PromoKind.Image ? MaxImageBytes : MaxVideoBytes,
            (path, length, limit) => LogTooLarge(logger, path, length, limit));
        Interlocked.CompareExchange(ref slot, fresh, cache);
        return Volatile.Read(ref slot)!;
    }

    [LoggerMessage(EventId = 30, Level = LogLevel.Warning,
        Message = "Promo file {PromoPath} is {Length} bytes, above the limit of {Limit}; answering 404")]
    private static partial void LogTooLarge(ILogger logger, string promoPath, long length, long limit);
}
