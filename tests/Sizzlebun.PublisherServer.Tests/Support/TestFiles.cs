using System.Net;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>The shipped promotion files, real PNG and MP4 bytes.</summary>
public static class TestFiles
{
    public static readonly byte[] Png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "promo-files", "images", "pancake_party_banner.png"));

    public static readonly byte[] Mp4 = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "promo-files", "videos", "pancake_party_promo.mp4"));
}

/// <summary>A body of <paramref name="length"/> bytes starting with <paramref name="head"/>, sent without a stated length.</summary>
public sealed class PushStreamContent(byte[] head, long length) : HttpContent
{
    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        var buffer = new byte[64 * 1024];
        head.CopyTo(buffer, 0);
        long sent = 0;
        try
        {
            while (sent < length)
            {
                var take = (int)Math.Min(buffer.Length, length - sent);
                await stream.WriteAsync(buffer.AsMemory(0, take));
                sent += take;
                if (sent == take)
                    Array.Clear(buffer, 0, head.Length);
            }
        }
        catch (IOException)
        {
            // The server stopped reading at its limit.
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = 0;
        return false;
    }
}
