/*
 * Offers two independent checks of an assets folder, Compare against freshly generated files and
 * Verify against fixed rules, each returning a list of problems that is empty when nothing is
 * wrong. Verify hands one list to its helpers, which add to it and carry on, so a single run can
 * report many faults. A missing file is reported and its content checks are skipped. A picture
 * that can't be decoded is different: Load throws, and that ends the run.
 */
using Sizzlebun.AssetGen.Audio;
using Sizzlebun.AssetGen.Items;
using SkiaSharp;

namespace Sizzlebun.AssetGen;

/// <summary>
/// Checks an assets folder for what the game relies on: every item picture present, distinct
/// and with a transparent background; every sound present, quiet enough, short effects and
/// loops whose ends meet; and (given a fresh generation) byte-identical files.
/// </summary>
public static class AssetChecker
{
    /// <summary>Largest allowed sample: -1 dBFS.</summary>
    public const int MaxSample = 29204;

    public const double MaxEffectSeconds = 1.5;

    /// <summary>
    /// Names without folder or extension: Verify turns button_play into atlas/ui/button_play.png
    /// and checks only that the file exists.
    /// </summary>
    public static readonly string[] RequiredSprites =
    [
        "button_play", "button_next", "button_home", "button_replay", "button_sound", "button_mute", "button_menu",
        "button_delete", "button_close", "button_back", "button_rate", "button_more_games", "button_final", "button_on",
        "lock_badge", "hand_hint", "picker_frame", "arrow_left", "arrow_right", "popup_consent", "popup_message",
        "popup_try_later", "title_logo", "sparkle", "fire_1", "fire_2", "fire_3", "fire_4", "smoke_1", "smoke_2", "smoke_3",
        "grill", "ad_interstitial_card", "ad_video_frame", "ad_progress_bar", "ad_banner_strip",
    ];

    /// <summary>The hand-written language files, left alone by the comparison.</summary>
    public const string TextsFolder = "texts/";

    public static readonly string[] Backgrounds = ["main_menu", "decoration", "grill", "final_table"];

    /// <summary>
    /// Compares both ways: each generated file must be on disk with the same bytes, and each file
    /// on disk must have been generated, apart from those under the texts folder.
    /// </summary>
    public static List<string> Compare(IReadOnlyList<AssetFile> generated, string assetsDir)
    {
        var problems = new List<string>();
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (AssetFile f in generated)
        {
            expected.Add(f.RelativePath);
            string path = Path.Combine(assetsDir, f.RelativePath);
            if (!File.Exists(path))
                problems.Add($"{f.RelativePath}: missing from {assetsDir}");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(f.Bytes))
                problems.Add($"{f.RelativePath}: differs from a fresh generation");
        }
        // Enumerating a folder that doesn't exist would throw; in that case the loop above has
        // already reported the generated files as missing.
        if (Directory.Exists(assetsDir))
        {
            foreach (string path in Directory.EnumerateFiles(assetsDir, "*", SearchOption.AllDirectories))
            {
                // The lookup is ordinal, so the path needs the forward slashes that TextsFolder
                // and the generated names use, whatever the platform's separator.
                string rel = Path.GetRelativePath(assetsDir, path).Replace(Path.DirectorySeparatorChar, '/');
                // The language files are written by hand (by translators), not by the tool.
                if (!expected.Contains(rel) && !rel.StartsWith(TextsFolder, StringComparison.Ordinal))
                    problems.Add($"{rel}: not made by the tool");
            }
        }
        return problems;
    }

    /// <summary>
    /// Runs the rule checks without needing a fresh generation. When a report writer is given, it
    /// gets one line of figures for each sound that could be decoded, whether or not the sound
    /// passes.
    /// </summary>
    public static List<string> Verify(string assetsDir, TextWriter? report = null)
    {
        var problems = new List<string>();
        VerifyItems(assetsDir, problems);
        foreach (string sprite in RequiredSprites)
            RequireFile(assetsDir, $"atlas/ui/{sprite}.png", problems);
        foreach (ItemFolder folder in ItemCatalogue.Folders)
            RequireFile(assetsDir, $"atlas/ui/category_{folder.Name}.png", problems);
        foreach (string bg in Backgrounds)
        {
            string rel = $"backgrounds/{bg}.png";
            if (!RequireFile(assetsDir, rel, problems)) continue;
            using var bmp = Load(assetsDir, rel);
            if (bmp.Width != 1280 || bmp.Height != 720)
                problems.Add($"{rel}: {bmp.Width}x{bmp.Height}, expected 1280x720");
            if (!bmp.Pixels.All(p => p.Alpha == 255))
                problems.Add($"{rel}: not opaque");
        }
        foreach (string brush in new[] { "bite_small", "bite_medium", "bite_large" })
            RequireFile(assetsDir, $"brushes/{brush}.png", problems);
        RequireFile(assetsDir, "promo/promo_banner.png", problems);
        RequireFile(assetsDir, "icon.png", problems);
        RequireFile(assetsDir, FontSource.FontFile, problems);
        RequireFile(assetsDir, FontSource.LicenceFile, problems);
        VerifySounds(assetsDir, problems, report);
        return problems;
    }

    /// <summary>
    /// Keeps the loaded pictures in memory until the end, since each is compared with the others,
    /// across folders too. Picture ids run from 1 to the folder's count.
    /// </summary>
    private static void VerifyItems(string assetsDir, List<string> problems)
    {
        var pictures = new List<(string Name, SKBitmap Bitmap)>();
        foreach (ItemFolder folder in ItemCatalogue.Folders)
        {
            for (int id = 1; id <= folder.Count; id++)
            {
                string rel = $"hotdog/{folder.Name}/{id}.png";
                if (!RequireFile(assetsDir, rel, problems)) continue;
                SKBitmap bmp = Load(assetsDir, rel);
                pictures.Add((rel, bmp));
                if (bmp.Width != folder.Width || bmp.Height != folder.Height)
                    problems.Add($"{rel}: {bmp.Width}x{bmp.Height}, expected {folder.Width}x{folder.Height}");
                foreach ((int x, int y) in new[] { (0, 0), (bmp.Width - 1, 0), (0, bmp.Height - 1), (bmp.Width - 1, bmp.Height - 1) })
                    if (bmp.GetPixel(x, y).Alpha != 0)
                        problems.Add($"{rel}: corner ({x},{y}) is not transparent");
                if (SolidOnBorder(bmp) is { } at)
                    problems.Add($"{rel}: solid pixels on the border at ({at.X},{at.Y}): the picture is cut off");
                // At least a twentieth of the pixels must be visible at all: a 100x100 picture
                // needs 500, and 499 is reported.
                if (bmp.Pixels.Count(p => p.Alpha > 0) < bmp.Width * bmp.Height / 20)
                    problems.Add($"{rel}: almost empty");
            }
        }
        // Starting j after i takes each pair once and never compares a picture with itself.
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
                if (Similar(pictures[i].Bitmap, pictures[j].Bitmap))
                    problems.Add($"{pictures[i].Name} and {pictures[j].Name} look the same");
        if (pictures.Count != ItemCatalogue.TotalCount)
            problems.Add($"{pictures.Count} item pictures, expected {ItemCatalogue.TotalCount}");
        // Only now can the bitmaps be freed, because the pair comparison above reads them.
        foreach (var p in pictures) p.Bitmap.Dispose();
    }

    /// <summary>
    /// The first border pixel that is more than faintly visible, or null. A drawing that runs into
    /// the edge of its picture shows a flat cut where the game puts it on the screen.
    /// </summary>
    public static (int X, int Y)? SolidOnBorder(SKBitmap bmp)
    {
        // The test is greater-than, so an alpha of 64 passes and 65 counts as solid. This is
        // looser than the corner check in VerifyItems, which wants an alpha of exactly 0.
        const byte Faint = 64;
        for (int x = 0; x < bmp.Width; x++)
        {
            if (bmp.GetPixel(x, 0).Alpha > Faint) return (x, 0);
            if (bmp.GetPixel(x, bmp.Height - 1).Alpha > Faint) return (x, bmp.Height - 1);
        }
        for (int y = 0; y < bmp.Height; y++)
        {
            if (bmp.GetPixel(0, y).Alpha > Faint) return (0, y);
            if (bmp.GetPixel(bmp.Width - 1, y).Alpha > Faint) return (bmp.Width - 1, y);
        }
        return null;
    }

    /// <summary>Two pictures count as the same when fewer than 2% of their pixels differ visibly.</summary>
    public static bool Similar(SKBitmap a, SKBitmap b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
            return false;
        // Taken once before the loop, as the Pixels property builds a whole array each time it is
        // read.
        SKColor[] pa = a.Pixels, pb = b.Pixels;
        int differing = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            // The four channel differences are added up, alpha included: 12 in each makes 48 and
            // is ignored, 13 in each makes 52 and counts.
            int d = Math.Abs(pa[i].Red - pb[i].Red) + Math.Abs(pa[i].Green - pb[i].Green) + Math.Abs(pa[i].Blue - pb[i].Blue) + Math.Abs(pa[i].Alpha - pb[i].Alpha);
            if (d > 48) differing++;
        }
        // Integer division sets the limit: 256x256 is 65536 pixels, giving 1310, so 1309 differing
        // pixels still mean the same picture and 1310 do not.
        return differing < pa.Length / 50;
    }

    /// <summary>
    /// Checks the loops, then the effects. A name's presence in SoundBank.Loops decides which rules
    /// CheckClip applies to it.
    /// </summary>
    private static void VerifySounds(string assetsDir, List<string> problems, TextWriter? report)
    {
        foreach (string name in SoundBank.Loops.Concat(SoundBank.Effects))
        {
            string rel = $"sounds/{name}.wav";
            if (!RequireFile(assetsDir, rel, problems)) continue;
            short[] s;
            try
            {
                // A file the decoder rejects becomes a problem and is skipped, as there are no
                // samples to check. A wrong format is also reported, but that clip still goes on
                // to CheckClip.
                s = WavFile.Decode(File.ReadAllBytes(Path.Combine(assetsDir, rel)), out int rate, out int channels, out int bits);
                if (rate != WavFile.SampleRate || channels != 1 || bits != 16)
                    problems.Add($"{rel}: {rate} Hz, {channels} channels, {bits} bits; expected 44100 Hz mono 16-bit");
            }
            catch (InvalidDataException e)
            {
                problems.Add($"{rel}: {e.Message}");
                continue;
            }
            bool loop = SoundBank.Loops.Contains(name);
            List<string> found = CheckClip(name, s, loop, out string stats);
            problems.AddRange(found.Select(p => $"{rel}: {p}"));
            report?.WriteLine($"  {rel,-26} {stats}");
        }
    }

    /// <summary>The sound rules for one clip; returns what is wrong with it.</summary>
    public static List<string> CheckClip(string name, short[] s, bool loop, out string stats)
    {
        var problems = new List<string>();
        double seconds = s.Length / (double)WavFile.SampleRate;
        // Widened to int first, because the absolute value of -32768 doesn't fit in a short and
        // Math.Abs would throw. The empty case is handled apart since Max and Average throw on an
        // empty sequence.
        int peak = s.Length == 0 ? 0 : s.Max(v => Math.Abs((int)v));
        double rms = s.Length == 0 ? 0 : Math.Sqrt(s.Average(v => (double)v * v));
        stats = $"{seconds,6:0.000} s  peak {Db(peak),6:0.0} dBFS  rms {Db(rms),6:0.0} dBFS";
        if (s.Length == 0)
        {
            problems.Add("no samples");
            return problems;
        }
        if (peak > MaxSample)
            problems.Add($"peak {Db(peak):0.0} dBFS is above -1 dBFS");
        if (loop)
        {
            // A click is a jump at the seam bigger than the clip's own sharpest steps.
            var steps = new int[s.Length - 1];
            for (int i = 0; i < steps.Length; i++)
                steps[i] = Math.Abs(s[i + 1] - s[i]);
            Array.Sort(steps);
            // Takes the step at the 99.9% point of the sorted list, so a few extreme jumps don't
            // raise the limit. One second at 44100 Hz has 44099 steps; index 44054 is used,
            // leaving 44 steps above it. The floor of 64 keeps a very quiet loop from failing over
            // a tiny seam.
            int typical = Math.Max(64, steps[(int)(steps.Length * 0.999)]);
            // When the loop repeats, the last sample is followed by the first, so this is the step
            // heard at the join.
            int seam = Math.Abs(s[0] - s[^1]);
            stats += $"  seam step {seam} (limit {typical})";
            if (seam > typical)
                problems.Add($"loop seam jumps by {seam}, more than the clip's own steps ({typical}): it would click");
        }
        else
        {
            if (seconds > MaxEffectSeconds)
                problems.Add($"effect lasts {seconds:0.00} s, longer than {MaxEffectSeconds} s");
            // An effect may begin and end up to 64 away from zero, in either direction.
            if (Math.Abs((int)s[0]) > 64 || Math.Abs((int)s[^1]) > 64)
                problems.Add("effect does not start and end on silence");
        }
        return problems;
    }

    /// <summary>
    /// Decibels relative to 32767, which is 0 dB: MaxSample, 29204, comes out at about -1.0, and
    /// silence gives negative infinity.
    /// </summary>
    private static double Db(double sample) => sample <= 0 ? double.NegativeInfinity : 20 * Math.Log10(sample / 32767.0);

    /// <summary>
    /// Returns whether the file exists so that callers can skip reading it; callers that need only
    /// its presence ignore the result.
    /// </summary>
    private static bool RequireFile(string assetsDir, string rel, List<string> problems)
    {
        if (File.Exists(Path.Combine(assetsDir, rel)))
            return true;
        problems.Add($"{rel}: missing");
        return false;
    }

    /// <summary>
    /// The caller owns the bitmap and must dispose it. Decode returns null for an unreadable
    /// picture, which is turned into an exception naming the file.
    /// </summary>
    private static SKBitmap Load(string assetsDir, string rel) =>
        SKBitmap.Decode(Path.Combine(assetsDir, rel)) ?? throw new InvalidDataException($"{rel}: not a readable PNG");
}
