namespace Sizzlebun.AssetGen.Tests;

/// <summary>The checker must catch the faults it exists for, or a green --check means nothing.</summary>
public class CheckerTests
{
    private const int Rate = 44100;

    private static short[] Sine(double hz, double seconds, double amp, double phase = 0) =>
        Enumerable.Range(0, (int)(seconds * Rate))
            .Select(i => (short)Math.Round(amp * 32767 * Math.Sin(2 * Math.PI * hz * i / Rate + phase)))
            .ToArray();

    /// <summary>The same tone under a gentle rise and fall, as a clean effect would be.</summary>
    private static short[] Faded(short[] s) =>
        s.Select((v, i) => (short)(v * Math.Sin(Math.PI * i / (s.Length - 1)))).ToArray();

    public static TheoryData<string, short[], bool, string?> Clips => new()
    {
        // 441 Hz fits 441 whole cycles in a second, so the wave wraps onto itself.
        { "seamless loop", Sine(441, 1.0, 0.5), true, null },
        // 440.5 Hz stops half-way through a cycle: a jump at the seam.
        { "loop that clicks", Sine(440.5, 1.0, 0.5, Math.PI / 2), true, "click" },
        { "clipping", Sine(441, 1.0, 1.0), true, "above -1 dBFS" },
        { "long effect", Sine(441, 2.0, 0.3), false, "longer than" },
        { "effect cut off loud", Sine(441, 0.5, 0.3, Math.PI / 2), false, "silence" },
        { "short clean effect", Faded(Sine(441, 0.5, 0.3)), false, null },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_rules(string what, short[] samples, bool loop, string? expected)
    {
        var problems = AssetChecker.CheckClip(what, samples, loop, out _);

        if (expected == null)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_item_pictures_are_reported()
    {
        string assets = RepoPaths.FindAssetsFolder()!;
        string temp = Path.Combine(Path.GetTempPath(), "assetgen-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (string file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(temp, Path.GetRelativePath(assets, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // Two vegetables with one picture, a drink on an opaque square, a missing sauce.
            File.Copy(Path.Combine(temp, "hotdog/vegs/1.png"), Path.Combine(temp, "hotdog/vegs/2.png"), overwrite: true);
            using (var bmp = SkiaSharp.SKBitmap.Decode(Path.Combine(temp, "hotdog/drinks/3.png")))
            {
                bmp.SetPixel(0, 0, SkiaSharp.SKColors.White);
                using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(temp, "hotdog/drinks/3.png"), data.ToArray());
            }
            File.Delete(Path.Combine(temp, "hotdog/sauces/4.png"));
            // Fries running into the top edge of their picture: a flat cut on screen.
            using (var bmp = SkiaSharp.SKBitmap.Decode(Path.Combine(temp, "hotdog/fries/1.png")))
            {
                bmp.SetPixel(80, 0, new SkiaSharp.SKColor(255, 204, 77));
                using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(temp, "hotdog/fries/1.png"), data.ToArray());
            }

            var problems = AssetChecker.Verify(temp);

            Assert.Contains("hotdog/vegs/1.png and hotdog/vegs/2.png look the same", problems);
            Assert.Contains("hotdog/drinks/3.png: corner (0,0) is not transparent", problems);
            Assert.Contains("hotdog/sauces/4.png: missing", problems);
            Assert.Contains("hotdog/fries/1.png: solid pixels on the border at (80,0): the picture is cut off", problems);
            Assert.Contains("hotdog/drinks/3.png: solid pixels on the border at (0,0): the picture is cut off", problems);
            Assert.Equal(5 + 1, problems.Count); // the count line for the missing picture
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
