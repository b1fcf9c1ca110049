using System.Security.Cryptography;
using Sizzlebun.PublisherServer.Promo;

namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// The promo folders as the console sees them: listed with the tags the server serves, and
/// written only through a hidden file beside the target that is checked, then renamed.
/// </summary>
public static class PromoUploads
{
    public sealed record Listed(string Name, long Size, string ETag, DateTime Modified);

    public sealed class UploadException(int status, string problem) : Exception(problem)
    {
        public int Status { get; } = status;
    }

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static long Limit(PromoKind kind) => kind == PromoKind.Image ? PromoFileEndpoint.MaxImageBytes : PromoFileEndpoint.MaxVideoBytes;

    /// <summary>Why a name cannot be uploaded as that kind, or null: a servable plain name, and only PNG banners and MP4 videos.</summary>
    public static string? NameProblem(PromoKind kind, string? name)
    {
        var extension = kind == PromoKind.Image ? ".png" : ".mp4";
        if (PromoFileName.ContentType(kind, name) is null || !name!.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            return $"must be a plain file name (letters, digits, '.', '_', '-', not starting with '.', no \"..\") ending in {extension}";
        return null;
    }

    public static List<Listed> List(string folder)
    {
        var files = new List<Listed>();
        if (!Directory.Exists(folder))
            return files;
        foreach (var info in new DirectoryInfo(folder).EnumerateFiles())
        {
            if (info.LinkTarget is not null || !PromoFileName.IsPlain(info.Name))
                continue;
            try
            {
                using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                // The same tag the server sends: a hash of the content.
                var tag = $"\"{Convert.ToHexStringLower(SHA256.HashData(stream), 0, 16)}\"";
                files.Add(new Listed(info.Name, info.Length, tag, info.LastWriteTimeUtc));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Gone or unreadable since the listing: left out.
            }
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return files;
    }

    /// <summary>
    /// Copies the body to a hidden file in the folder, refusing it the moment it passes the limit,
    /// checks its signature, then renames it over the name. Throws <see cref="UploadException"/>.
    /// </summary>
    public static async Task<Listed> SaveAsync(string folder, PromoKind kind, string name, Stream body, CancellationToken cancel)
    {
        var target = Path.Combine(folder, name);
        RefuseLink(target);
        Directory.CreateDirectory(folder);
        var limit = Limit(kind);
        // A leading dot: never a name the server serves, even for the moment it exists.
        var temporary = Path.Combine(folder, $".upload-{Guid.NewGuid():N}.tmp");
        try
        {
            var head = new byte[12];
            var headLength = 0;
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, useAsync: true))
            {
                var buffer = new byte[64 * 1024];
                long total = 0;
                int got;
                while ((got = await body.ReadAsync(buffer, cancel)) > 0)
                {
                    total += got;
                    if (total > limit)
                        throw new UploadException(StatusCodes.Status413PayloadTooLarge, $"larger than the limit of {limit} bytes");
                    var take = Math.Min(got, head.Length - headLength);
                    if (take > 0)
                    {
                        buffer.AsSpan(0, take).CopyTo(head.AsSpan(headLength));
                        headLength += take;
                    }
                    await file.WriteAsync(buffer.AsMemory(0, got), cancel);
                }
                await file.FlushAsync(cancel);
            }
            if (!HasSignature(kind, head.AsSpan(0, headLength)))
            {
                throw new UploadException(StatusCodes.Status415UnsupportedMediaType,
                    kind == PromoKind.Image ? "not a PNG image (its first bytes are not the PNG signature)" : "not an MP4 video (no \"ftyp\" box at its start)");
            }
            RefuseLink(target);
            File.Move(temporary, target, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
        return List(folder).Single(f => f.Name == name);
    }

    /// <summary>Removes a regular file; false when there is none of that name.</summary>
    public static bool Delete(string folder, string name)
    {
        var target = Path.Combine(folder, name);
        RefuseLink(target);
        if (!File.Exists(target))
            return false;
        File.Delete(target);
        return true;
    }

    public static bool HasSignature(PromoKind kind, ReadOnlySpan<byte> head) =>
        kind == PromoKind.Image
            ? head.StartsWith(PngSignature)
            : head.Length >= 8 && head.Slice(4, 4).SequenceEqual("ftyp"u8);

    private static void RefuseLink(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || (info.Exists && (info.Attributes & FileAttributes.Directory) != 0) || Directory.Exists(path))
            throw new UploadException(StatusCodes.Status400BadRequest, "is a link or a folder on the server; only plain files are replaced");
    }
}
