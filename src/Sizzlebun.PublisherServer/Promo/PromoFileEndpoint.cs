using Microsoft.Net.Http.Headers;
using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.Promo;

/// <summary>Serves banner images and promotion videos from the configured folders.</summary>
public sealed partial class PromoFileEndpoint(PublisherConfigStore store, ILogger<PromoFileEndpoint> logger)
{
    public const string ImagesRoute = "/GSrvrsControl/ADN/PromoImages/{name}";
    public const string VideosRoute = "/GSrvrsControl/ADN/PromoVideos/{name}";

    /// <summary>The game keeps a whole download in memory; larger files are a publisher's mistake.</summary>
    public const long MaxImageBytes = 8L * 1024 * 1024;
    public const long MaxVideoBytes = 64L * 1024 * 1024;

    public Task ImageAsync(HttpContext context) => ServeAsync(context, PromoKind.Image);

    public Task VideoAsync(HttpContext context) => ServeAsync(context, PromoKind.Video);

    private async Task ServeAsync(HttpContext context, PromoKind kind)
    {
        var name = context.Request.RouteValues["name"] as string;
        var contentType = PromoFileName.ContentType(kind, name);
        var config = store.Current;
        var folder = kind == PromoKind.Image ? config.ImagesFolder : config.VideosFolder;
        var file = contentType is null ? null : Find(folder, name!);
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var limit = kind == PromoKind.Image ? MaxImageBytes : MaxVideoBytes;
        if (file.Length > limit)
        {
            LogTooLarge(logger, file.FullName, file.Length, limit);
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var written = file.LastWriteTimeUtc;
        var tag = new EntityTagHeaderValue($"\"{file.Length:x}-{written.Ticks:x}\"");
        context.Response.Headers.CacheControl = kind == PromoKind.Image ? "public, max-age=3600" : "public, max-age=86400";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        var result = Results.File(file.FullName, contentType, fileDownloadName: null,
            lastModified: new DateTimeOffset(written), entityTag: tag,
            enableRangeProcessing: kind == PromoKind.Video);
        await result.ExecuteAsync(context);
    }

    /// <summary>A regular file directly inside the folder, or null. Links are refused so the folder is the boundary.</summary>
    private static FileInfo? Find(string folder, string name)
    {
        var full = Path.GetFullPath(Path.Combine(folder, name));
        if (!string.Equals(Path.GetDirectoryName(full), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return null;
        var info = new FileInfo(full);
        if (!info.Exists || info.LinkTarget is not null || (info.Attributes & FileAttributes.Directory) != 0)
            return null;
        return info;
    }

    [LoggerMessage(EventId = 30, Level = LogLevel.Warning,
        Message = "Promo file {PromoPath} is {Length} bytes, above the limit of {Limit}; answering 404")]
    private static partial void LogTooLarge(ILogger logger, string promoPath, long length, long limit);
}
