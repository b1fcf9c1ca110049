/*
 * Checks the search for see-through pixels in an RGBA picture, which reports them as a short list
 * of rectangles. Picture builds an opaque 200×100 image with chosen holes, Find runs the search on
 * it, and Holds tells whether a rectangle contains a pixel. The rectangles may be larger than the
 * holes, so the tests ask that each hole is held and limit the number and size of the areas.
 */
using Sizzlebun.Engine.Graphics;

namespace Sizzlebun.Engine.Tests.Graphics;

public class SeeThroughAreasTests
{
    private const int W = 200, H = 100;

    // An opaque picture with the given pixels made see-through (alpha below 255).
    private static byte[] Picture(params (int X, int Y, byte Alpha)[] holes)
    {
        var rgba = new byte[W * H * 4];
        rgba.AsSpan().Fill(255);
        // Rows follow each other at four bytes a pixel with alpha last: hole (57, 40) is byte (40
        // * 200 + 57) * 4 + 3 = 32231.
        foreach (var (x, y, a) in holes) rgba[(y * W + x) * 4 + 3] = a;
        return rgba;
    }

    private static List<(int X, int Y, int Width, int Height)> Find(byte[] rgba)
    {
        var areas = new List<(int X, int Y, int Width, int Height)> { (1, 2, 3, 4) }; // stale entries are cleared
        SeeThroughAreas.Find(rgba, W, H, areas);
        return areas;
    }

    /// <summary>
    /// Right and bottom edges are exclusive: an area with X 57 and Width 1 holds column 57 only.
    /// </summary>
    private static bool Holds((int X, int Y, int Width, int Height) r, int x, int y) =>
        x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;

    [Fact]
    public void An_opaque_picture_has_none()
    {
        Assert.Empty(Find(Picture()));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(199, 99, 254)] // nearly opaque still shows what is under it
    [InlineData(57, 40, 128)]
    public void One_pixel_lies_in_one_band_wide_area(int x, int y, byte alpha)
    {
        var area = Assert.Single(Find(Picture((x, y, alpha))));
        Assert.True(Holds(area, x, y));
        // The columns must fit the hole exactly, while the rows may be rounded out to a band of up
        // to 16.
        Assert.Equal((x, 1), (area.X, area.Width));
        Assert.True(area.Height <= 16);
    }

    [Fact]
    public void Bites_far_apart_stay_apart_and_every_one_is_held()
    {
        var bites = new[] { (10, 5, (byte)0), (150, 8, (byte)0), (100, 60, (byte)0), (30, 95, (byte)0) };
        var areas = Find(Picture(bites));
        foreach (var (x, y, _) in bites) Assert.Contains(areas, a => Holds(a, x, y));
        // Three is enough because the bites in rows 5 and 8 are close in height and may share an
        // area.
        Assert.True(areas.Count >= 3, $"{areas.Count} areas");
        var covered = areas.Sum(a => a.Width * a.Height);
        // One rectangle around all four would be 141 × 91 = 12831 pixels, well over the 5000
        // allowed.
        Assert.True(covered < W * H / 4, $"{covered} pixels for four bites");
    }

    [Fact]
    public void Many_bites_are_joined_into_a_few_areas_that_still_hold_each()
    {
        // The step of 37 scatters the bites over 50 different columns, and the rows run from 0 to
        // 98, so there is no single cluster to box in.
        var bites = Enumerable.Range(0, 50).Select(i => (i * 37 % W, i * 2, (byte)0)).ToArray();
        var areas = Find(Picture(bites));
        Assert.InRange(areas.Count, 1, SeeThroughAreas.MaxAreas);
        foreach (var (x, y, _) in bites) Assert.Contains(areas, a => Holds(a, x, y));
    }
}
