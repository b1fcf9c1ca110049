using System.Runtime.InteropServices;

namespace Sizzlebun.Game.Eating;

/// <summary>
/// The region operations: four fills that paint the 4-connected region around a seed pixel, and
/// four builders of the locked region that the circular brushes keep to. They give exactly the
/// pixels of a neighbour-by-neighbour queue walk from the seed, but walk in horizontal spans:
/// a region is the seed's connected set of accepted pixels, and it changes only when the seed has
/// at least one accepted neighbour (a lone seed is neither painted nor marked).
/// </summary>
public partial class EatingPaint
{
    private int[] _spanSeeds = new int[256];

    public void FloodFill(int x, int y)
    {
        if (!OnCanvas(x, y) || pixels == null) return;
        var s = PixelAt(pixels, x, y);
        if (IsOpaqueBlack(s) && !canDrawOnBlack) return;
        if (s == Pack(paintColor)) return;
        // Every accepted pixel turns to the paint colour at once, which no longer equals the seed
        // colour: that alone keeps the walk from coming back, so this fill needs no marks.
        if (!AnyNeighbour(pixels, x, y, new SameColour(s), null)) return;
        SpanFillSameColour(x, y, s);
    }

    public void FloodFillWithTreshold(int x, int y)
    {
        if (!OnCanvas(x, y) || pixels == null) return;
        var s = PixelAt(pixels, x, y);
        if (IsOpaqueBlack(s) && !canDrawOnBlack) return;
        if (s == Pack(paintColor)) return;
        Region(pixels, x, y, new NearColour(s, paintThreshold), paint: true);
    }

    public void FloodFillMaskOnly(int x, int y)
    {
        if (!OnCanvas(x, y) || maskPixels == null || pixels == null) return;
        var s = PixelAt(maskPixels, x, y);
        if (Alpha(s) == 0 && !canDrawOnBlack) return;
        Region(maskPixels, x, y, new SameColour(s), paint: true);
    }

    public void FloodFillMaskOnlyWithThreshold(int x, int y)
    {
        if (!OnCanvas(x, y) || maskPixels == null || pixels == null) return;
        var s = PixelAt(maskPixels, x, y);
        if ((Alpha(s) != 0 && !canDrawOnBlack) || s == Pack(paintColor)) return;
        Region(maskPixels, x, y, new NearColour(s, paintThreshold), paint: true);
    }

    public void LockAreaFill(int x, int y)
    {
        if (!OnCanvas(x, y) || pixels == null) return;
        var s = PixelAt(pixels, x, y);
        if (IsOpaqueBlack(s) && !canDrawOnBlack) return;
        Region(pixels, x, y, new SeedOrPaint(s, Pack(paintColor)), paint: false);
    }

    public void LockAreaFillMaskOnly(int x, int y)
    {
        if (!OnCanvas(x, y) || maskPixels == null) return;
        var s = PixelAt(maskPixels, x, y);
        if (IsOpaqueBlack(s) && !canDrawOnBlack) return;
        Region(maskPixels, x, y, new SeedOrPaint(s, Pack(paintColor)), paint: false);
    }

    public void LockMaskFillWithThreshold(int x, int y)
    {
        if (!OnCanvas(x, y) || pixels == null) return;
        var s = PixelAt(pixels, x, y);
        if (IsOpaqueBlack(s) && !canDrawOnBlack) return;
        Region(pixels, x, y, new NearSeedOrPaint(s, Pack(paintColor), paintThreshold), paint: false);
    }

    public void LockAreaFillWithThresholdMaskOnly(int x, int y)
    {
        if (!OnCanvas(x, y) || maskPixels == null) return;
        var s = PixelAt(maskPixels, x, y);
        if (IsOpaqueBlack(s) && !canDrawOnBlack) return;
        Region(maskPixels, x, y, new NearColour(s, paintThreshold), paint: false);
    }

    /// <summary>Builds the locked region for a stroke starting at (x, y), by the current settings.</summary>
    public void CreateAreaLockMask(int x, int y)
    {
        if (useThreshold && useMaskLayerOnly) LockAreaFillWithThresholdMaskOnly(x, y);
        else if (useThreshold) LockMaskFillWithThreshold(x, y);
        else if (useMaskLayerOnly) LockAreaFillMaskOnly(x, y);
        else LockAreaFill(x, y);
    }

    public bool CompareThreshold(byte a, byte b) => (a > b ? a - b : b - a) <= paintThreshold;

    private bool OnCanvas(int x, int y) => (uint)x < (uint)texWidth && (uint)y < (uint)texHeight;

    // A pixel's four bytes read as one number, the same way for the seed, the paint colour and the buffers.
    private static uint PixelAt(byte[] buffer, int x, int y, int width) => MemoryMarshal.Cast<byte, uint>(buffer.AsSpan())[x + y * width];
    private uint PixelAt(byte[] buffer, int x, int y) => PixelAt(buffer, x, y, texWidth);
    private static uint Pack(Engine.Graphics.Color32 c) => MemoryMarshal.Cast<Engine.Graphics.Color32, uint>(MemoryMarshal.CreateReadOnlySpan(ref c, 1))[0];
    private static byte Channel(uint v, int c) => MemoryMarshal.Cast<uint, byte>(MemoryMarshal.CreateReadOnlySpan(ref v, 1))[c];
    private static byte Alpha(uint v) => Channel(v, 3);
    private static bool IsOpaqueBlack(uint v) => Channel(v, 0) == 0 && Channel(v, 1) == 0 && Channel(v, 2) == 0 && Channel(v, 3) != 0;

    private interface IPixelTest
    {
        bool Pass(uint n);
    }

    private readonly struct SameColour(uint seed) : IPixelTest
    {
        public bool Pass(uint n) => n == seed;
    }

    private readonly struct NearColour(uint seed, byte threshold) : IPixelTest
    {
        public bool Pass(uint n)
        {
            for (var c = 0; c < 4; c++)
            {
                int a = Channel(n, c), b = Channel(seed, c);
                if (Math.Abs(a - b) > threshold) return false;
            }
            return true;
        }
    }

    private readonly struct SeedOrPaint(uint seed, uint paint) : IPixelTest
    {
        public bool Pass(uint n)
        {
            for (var c = 0; c < 4; c++)
            {
                var v = Channel(n, c);
                if (v != Channel(seed, c) && v != Channel(paint, c)) return false;
            }
            return true;
        }
    }

    private readonly struct NearSeedOrPaint(uint seed, uint paint, byte threshold) : IPixelTest
    {
        public bool Pass(uint n)
        {
            for (var c = 0; c < 4; c++)
            {
                int v = Channel(n, c);
                if (Math.Abs(v - Channel(seed, c)) > threshold && Math.Abs(v - Channel(paint, c)) > threshold) return false;
            }
            return true;
        }
    }

    // Whether a neighbour of the seed is accepted, that is whether the region is more than the seed.
    private bool AnyNeighbour<T>(byte[] compared, int x, int y, T test, byte[]? marks) where T : IPixelTest
    {
        var c = MemoryMarshal.Cast<byte, uint>(compared.AsSpan());
        var w = texWidth;
        var i = x + y * w;
        return (y > 0 && Accepts(c, marks, test, i - w)) || (x + 1 < w && Accepts(c, marks, test, i + 1))
            || (x > 0 && Accepts(c, marks, test, i - 1)) || (y + 1 < texHeight && Accepts(c, marks, test, i + w));
    }

    private static bool Accepts<T>(ReadOnlySpan<uint> compared, byte[]? marks, T test, int q) where T : IPixelTest =>
        (marks == null || marks[q * 4] == 0) && test.Pass(compared[q]);

    // The marked walk: a new all-zero mark buffer replaces the locked region, then the region is
    // marked (and painted) span by span.
    private void Region<T>(byte[] compared, int x, int y, T test, bool paint) where T : IPixelTest
    {
        var marks = new byte[texWidth * texHeight * 4];
        lockMaskPixels = marks;
        if (!AnyNeighbour(compared, x, y, test, marks)) return;
        var c = MemoryMarshal.Cast<byte, uint>(compared.AsSpan());
        var canvas = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        var colour = Pack(paintColor);
        var w = texWidth;
        var h = texHeight;
        var top = 0;
        Push(ref top, x + y * w);
        while (top > 0)
        {
            var q = _spanSeeds[--top];
            if (!Accepts(c, marks, test, q)) continue;
            var row = q / w * w;
            int l = q - row, r = l;
            while (l > 0 && Accepts(c, marks, test, row + l - 1)) l--;
            while (r + 1 < w && Accepts(c, marks, test, row + r + 1)) r++;
            for (var i = row + l; i <= row + r; i++)
            {
                marks[i * 4] = 1;
                if (paint) canvas[i] = colour;
            }
            var cy = row / w;
            if (cy > 0) SeedRuns(ref top, c, marks, test, row - w, l, r);
            if (cy + 1 < h) SeedRuns(ref top, c, marks, test, row + w, l, r);
        }
    }

    private void SeedRuns<T>(ref int top, ReadOnlySpan<uint> c, byte[] marks, T test, int row, int l, int r) where T : IPixelTest
    {
        var inRun = false;
        for (var i = l; i <= r; i++)
        {
            var pass = Accepts(c, marks, test, row + i);
            if (pass && !inRun) Push(ref top, row + i);
            inRun = pass;
        }
    }

    // A run of the seed colour found in a row, with the span of the row it was found from
    // (Dir = +1: that row is below). Where the run met the end of the scanned stretch, it may go
    // on and is followed further when it is filled.
    private struct SpanSeed
    {
        public int Row;
        public int Left;
        public int Right;
        public bool OpenLeft;
        public bool OpenRight;
        public int Dir;
        public int ParentLeft;
        public int ParentRight;
    }

    private SpanSeed[] _sameColourSeeds = new SpanSeed[256];

    // The unmarked fill of one colour, with vector searches along each row. Each row is read
    // about once: runs found while scanning the next row carry their ends, and a span never looks
    // back at the part of the row it came from, which is its parent span, already painted.
    private void SpanFillSameColour(int x, int y, uint seed)
    {
        var canvas = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        var colour = Pack(paintColor);
        var w = texWidth;
        var h = texHeight;
        var top = 0;
        PushSpan(ref top, new SpanSeed { Row = y, Left = x, Right = x, OpenLeft = true, OpenRight = true, ParentLeft = 0, ParentRight = -1 });
        while (top > 0)
        {
            var run = _sameColourSeeds[--top];
            var line = canvas.Slice(run.Row * w, w);
            // Filled meanwhile from another side: a run is always filled whole.
            if (line[run.Left] != seed) continue;
            var l = run.OpenLeft ? line[..run.Left].LastIndexOfAnyExcept(seed) + 1 : run.Left;
            var r = run.Right;
            if (run.OpenRight)
            {
                var rest = line[(r + 1)..].IndexOfAnyExcept(seed);
                r = rest < 0 ? w - 1 : r + rest;
            }
            line[l..(r + 1)].Fill(colour);
            for (var dir = -1; dir <= 1; dir += 2)
            {
                var ny = run.Row + dir;
                if ((uint)ny >= (uint)h) continue;
                var next = canvas.Slice(ny * w, w);
                if (dir == -run.Dir)
                {
                    // Back towards the parent row: only where this span reaches past the parent's.
                    if (l < run.ParentLeft) SeedSameColourRuns(ref top, next, ny, l, run.ParentLeft - 1, seed, dir, l, r);
                    if (r > run.ParentRight) SeedSameColourRuns(ref top, next, ny, run.ParentRight + 1, r, seed, dir, l, r);
                }
                else
                {
                    SeedSameColourRuns(ref top, next, ny, l, r, seed, dir, l, r);
                }
            }
        }
    }

    private void SeedSameColourRuns(ref int top, Span<uint> line, int row, int from, int to, uint seed, int dir, int l, int r)
    {
        var i = from;
        while (i <= to)
        {
            var start = line[i..(to + 1)].IndexOf(seed);
            if (start < 0) return;
            i += start;
            var end = line[i..(to + 1)].IndexOfAnyExcept(seed);
            var last = end < 0 ? to : i + end - 1;
            PushSpan(ref top, new SpanSeed { Row = row, Left = i, Right = last, OpenLeft = i == from, OpenRight = last == to, Dir = dir, ParentLeft = l, ParentRight = r });
            if (end < 0) return;
            i = last + 1;
        }
    }

    private void PushSpan(ref int top, in SpanSeed run)
    {
        if (top == _sameColourSeeds.Length) Array.Resize(ref _sameColourSeeds, _sameColourSeeds.Length * 2);
        _sameColourSeeds[top++] = run;
    }

    private void Push(ref int top, int q)
    {
        if (top == _spanSeeds.Length) Array.Resize(ref _spanSeeds, _spanSeeds.Length * 2);
        _spanSeeds[top++] = q;
    }
}
