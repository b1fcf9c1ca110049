using Microsoft.Net.Http.Headers;

namespace Sizzlebun.PublisherServer.Promo;

/// <summary>
/// A promo file as last seen on disk. Small files carry their bytes, so answering them
/// touches no file at all; larger ones are sent from disk.
/// </summary>
public sealed record PromoFile(string FullPath, long Length, DateTime LastWriteUtc, EntityTagHeaderValue ETag, byte[]? Content)
{
    public DateTimeOffset LastModified => new(LastWriteUtc);

    /// <summary>The validators as header text, formatted once rather than per answer.</summary>
    public string ETagText { get; } = ETag.ToString();

    public string LastModifiedText { get; } = HeaderUtilities.FormatDate(new DateTimeOffset(LastWriteUtc));

    /// <summary>Which file on disk this describes, and which version of it.</summary>
    internal Platform.FileVersion Version { get; init; }
}
