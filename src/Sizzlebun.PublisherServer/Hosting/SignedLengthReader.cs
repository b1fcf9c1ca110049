using System.Buffers;
using System.IO.Pipelines;
using System.Text;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// Watches the bytes a connection receives for a Content-Length with a sign ("+28", "-0"), which
/// Kestrel reads as the plain number while a proxy in front refuses it or reads it otherwise:
/// such a request is answered 400 instead (see <see cref="ConnectionGuard"/>). Only the head's
/// bytes are looked at, a few hundred per request, and nothing is changed.
/// </summary>
internal sealed class SignedLengthReader(PipeReader inner, Action seen) : PipeReader
{
    /// <summary>Request heads are bounded far below this (16 KiB of headers).</summary>
    private const int MaxLookedAt = 32 * 1024;

    private static readonly byte[] Name = "content-length"u8.ToArray();

    public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        var read = inner.ReadAsync(cancellationToken);
        if (!read.IsCompletedSuccessfully)
            return Awaited(read);
        Look(read.Result.Buffer);
        return read;
    }

    private async ValueTask<ReadResult> Awaited(ValueTask<ReadResult> read)
    {
        var result = await read;
        Look(result.Buffer);
        return result;
    }

    public override bool TryRead(out ReadResult result)
    {
        if (!inner.TryRead(out result))
            return false;
        Look(result.Buffer);
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => inner.AdvanceTo(consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined) => inner.AdvanceTo(consumed, examined);

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    private void Look(ReadOnlySequence<byte> buffer)
    {
        if (buffer.IsEmpty)
            return;
        if (buffer.IsSingleSegment)
        {
            Look(buffer.FirstSpan);
            return;
        }
        var length = (int)Math.Min(buffer.Length, MaxLookedAt);
        var copy = ArrayPool<byte>.Shared.Rent(length);
        buffer.Slice(0, length).CopyTo(copy);
        Look(copy.AsSpan(0, length));
        ArrayPool<byte>.Shared.Return(copy);
    }

    private void Look(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxLookedAt)
            bytes = bytes[..MaxLookedAt];
        var from = 0;
        while (true)
        {
            var colon = bytes[from..].IndexOf((byte)':');
            if (colon < 0)
                return;
            colon += from;
            from = colon + 1;
            var start = colon - Name.Length;
            if (start < 1 || bytes[start - 1] != (byte)'\n' || !Ascii.EqualsIgnoreCase(bytes[start..colon], Name))
                continue;
            var value = bytes[from..].TrimStart(" \t"u8);
            if (value.Length > 0 && value[0] is (byte)'+' or (byte)'-')
            {
                seen();
                return;
            }
        }
    }
}
