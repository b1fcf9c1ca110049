using System.Runtime.InteropServices;

namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// Where a picture is not fully opaque, as a few rectangles that hold every such pixel, so a
/// renderer can leave out what lies under the rest of a picture that covers the screen (the
/// eating canvas over the room: only its bites show what is beneath). Rows are scanned in bands;
/// neighbouring bands with see-through pixels join into one rectangle, and the closest ones are
/// joined further until at most <see cref="MaxAreas"/> remain.
/// </summary>
public static class SeeThroughAreas
{
    public const int MaxAreas = 6;
    private const int BandRows = 16;

    // Read as a little-endian word, an RGBA pixel with alpha 255 is at least this.
    private const uint OpaqueLow = 0xFF000000u;

    /// <summary>
    /// Fills <paramref name="into"/> with rectangles (x, y, width, height in pixels, y from the
    /// bottom row) covering every pixel of <paramref name="rgba"/> whose alpha is below 255; empty
    /// for an opaque picture.
    /// </summary>
    public static void Find(ReadOnlySpan<byte> rgba, int width, int height, List<(int X, int Y, int Width, int Height)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (rgba.Length < width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        for (var band = 0; band < height; band += BandRows)
        {
            int left = width, right = -1;
            var rows = Math.Min(BandRows, height - band);
            for (var row = band; row < band + rows; row++)
            {
                var line = pixels.Slice(row * width, width);
                var first = BitConverter.IsLittleEndian ? line.IndexOfAnyExceptInRange(OpaqueLow, uint.MaxValue) : FirstSeeThrough(line);
                if (first < 0) continue;
                var last = BitConverter.IsLittleEndian ? line.LastIndexOfAnyExceptInRange(OpaqueLow, uint.MaxValue) : LastSeeThrough(line);
                left = Math.Min(left, first);
                right = Math.Max(right, last);
            }
            if (right < 0) continue;
            // A band right above the last rectangle grows it.
            if (into.Count > 0 && into[^1] is var r && r.Y + r.Height == band) into[^1] = Union(r, (left, band, right - left + 1, rows));
            else into.Add((left, band, right - left + 1, rows));
        }
        while (into.Count > MaxAreas)
        {
            // Join the pair that adds the least area.
            var best = 0;
            var cost = long.MaxValue;
            for (var i = 0; i + 1 < into.Count; i++)
            {
                var u = Union(into[i], into[i + 1]);
                var extra = (long)u.Width * u.Height - (long)into[i].Width * into[i].Height - (long)into[i + 1].Width * into[i + 1].Height;
                if (extra < cost) (cost, best) = (extra, i);
            }
            into[best] = Union(into[best], into[best + 1]);
            into.RemoveAt(best + 1);
        }
    }

    private static (int X, int Y, int Width, int Height) Union((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        var x0 = Math.Min(a.X, b.X);
        var y0 = Math.Min(a.Y, b.Y);
        var x1 = Math.Max(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static int FirstSeeThrough(ReadOnlySpan<uint> line)
    {
        for (var i = 0; i < line.Length; i++)
            if ((line[i] & 0xFF) != 0xFF) return i;
        return -1;
    }

    private static int LastSeeThrough(ReadOnlySpan<uint> line)
    {
        for (var i = line.Length - 1; i >= 0; i--)
            if ((line[i] & 0xFF) != 0xFF) return i;
        return -1;
    }
}
