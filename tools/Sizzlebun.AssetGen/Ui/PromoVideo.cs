using System.Diagnostics;
using Sizzlebun.AssetGen.Drawing;
using SkiaSharp;
using static Sizzlebun.AssetGen.Drawing.Art;

namespace Sizzlebun.AssetGen.Ui;

/// <summary>
/// The publisher server's sample promotion video for "Pancake Party": a three-second loop in
/// which a pancake is tossed off the stack, flips over and lands again while the title bounces
/// and the sunburst turns. The frames are drawn here and encoded by the system's ffmpeg with
/// settings that leave nothing to chance (one thread, bit-exact flags, no metadata, fixed
/// encoder settings), so the same ffmpeg makes the same file byte for byte.
/// </summary>
public static class PromoVideo
{
    public const int Width = 320;
    public const int Height = 180;
    public const int FramesPerSecond = 20;
    public const int FrameCount = 60;

    /// <summary>Where the server serves it from, relative to the repository (the name its configuration uses).</summary>
    public const string RepoPath = "src/Sizzlebun.PublisherServer/promo-files/videos/pancake_party_promo.mp4";

    /// <summary>What ffmpeg is told; the frames come in raw on its standard input.</summary>
    public static IReadOnlyList<string> EncoderArguments(string output) =>
    [
        "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
        "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-framerate", FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "-i", "pipe:0",
        "-filter_threads", "1", "-sws_flags", "bicubic+accurate_rnd+full_chroma_int+bitexact",
        "-c:v", "libx264", "-preset", "medium", "-tune", "animation", "-crf", "27", "-g", "60",
        "-threads", "1", "-x264-params", "threads=1:lookahead-threads=1:sliced-threads=0",
        "-pix_fmt", "yuv420p", "-an", "-map_metadata", "-1",
        "-fflags", "+bitexact", "-flags:v", "+bitexact", "-movflags", "+faststart",
        output,
    ];

    /// <summary>The encoded video; throws with ffmpeg's own words when it cannot be made.</summary>
    public static byte[] Generate(byte[] fontBytes, string ffmpeg = "ffmpeg")
    {
        string dir = Path.Combine(Path.GetTempPath(), "sizzlebun-promo-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string output = Path.Combine(dir, "promo.mp4");
            var start = new ProcessStartInfo(ffmpeg)
            {
                RedirectStandardInput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in EncoderArguments(output)) start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + ffmpeg);
            var errors = process.StandardError.ReadToEndAsync();
            AdArt.WithFont(fontBytes, tf =>
            {
                using var stdin = process.StandardInput.BaseStream;
                for (int i = 0; i < FrameCount; i++)
                {
                    using var frame = Render(Width, Height, c => DrawFrame(c, tf, (float)i / FrameCount));
                    stdin.Write(frame.GetPixelSpan());
                }
                return 0;
            });
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"{ffmpeg} failed ({process.ExitCode}): {errors.Result.Trim()}");
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Null when a fresh encoding equals the committed video under <paramref name="repoRoot"/>,
    /// else what is wrong (missing, different, or ffmpeg failing).
    /// </summary>
    public static string? Differs(string repoRoot, byte[] fontBytes, string ffmpeg = "ffmpeg")
    {
        string path = Path.Combine(repoRoot, RepoPath);
        if (!File.Exists(path)) return RepoPath + ": missing";
        byte[] fresh;
        try
        {
            fresh = Generate(fontBytes, ffmpeg);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return RepoPath + ": cannot be regenerated: " + e.Message;
        }
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(fresh) ? null : RepoPath + ": differs from a fresh encoding";
    }

    /// <summary>One frame at <paramref name="phase"/> (0 to 1) of the loop; the last frame leads smoothly into the first.</summary>
    public static void DrawFrame(SKCanvas c, SKTypeface tf, float phase)
    {
        using (var sky = LinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), [Hex(0x8FD8FF), Hex(0xFFE9C4)]))
            c.DrawRect(0, 0, Width, Height, sky);
        // The sunburst has eight rays: turning it by one ray's width loops seamlessly.
        c.Save();
        c.RotateDegrees(phase * 45f, 160, 150);
        AdArt.Sunburst(c, 160, 150, 300, Alpha(SKColors.White, 0.28f));
        c.Restore();

        const float cx = 160, bottom = 172, size = 46;
        Pancakes.Stack(c, cx, bottom, size);
        Tossed(c, cx, bottom, size, phase);

        // The title bounces twice a loop.
        float bounce = MathF.Abs(MathF.Sin(phase * 2 * MathF.PI));
        c.Save();
        c.Translate(160, 44 - 8 * bounce);
        c.Scale(1 + 0.06f * bounce);
        Pancakes.Title(c, tf, Pancakes.GameName, 0, 0, 40, Hex(0xFFD23A), SKTextAlign.Center);
        c.Restore();
        // "Play free!" blinks in the second half.
        if (phase >= 0.5f && (int)(phase * 8) % 2 == 0)
            Pancakes.Title(c, tf, "Play free!", 262, 112, 24, SKColors.White, SKTextAlign.Center);
        else
            Pancakes.Title(c, tf, "Play free!", 262, 112, 24, Hex(0xFFF3A0), SKTextAlign.Center);
    }

    // A pancake that leaves the top of the stack, turns over once in the air and lands again.
    private static void Tossed(SKCanvas c, float cx, float bottom, float size, float phase)
    {
        float w = size * 1.2f, h = size * 0.32f;
        float top = bottom - h * 0.8f - 4 * h * 0.75f;
        float flight = Math.Clamp((phase - 0.1f) / 0.6f, 0f, 1f);
        float lift = 4 * flight * (1 - flight) * 56; // a throw: up and down again
        float turn = flight * MathF.PI * 2; // one whole turn in the air
        float squash = MathF.Cos(turn);
        float y = top - lift;
        // Seen from its other, paler side while it is upside down.
        SKColor side = squash >= 0 ? Hex(0xE9A24A) : Hex(0xF6CB7E);
        using var cake = Shapes.Ellipse(cx + 8 * MathF.Sin(turn), y, w, Math.Max(2f, h * MathF.Abs(squash) + 2f));
        Shaded(c, cake, side, size * 0.035f, 0.3f, 0.3f, 0.3f);
        if (flight is > 0f and < 1f)
        {
            // Little motion lines under a pancake in the air.
            for (int i = -1; i <= 1; i++)
                Line(c, cx + i * 16, y + h + 8, cx + i * 16, y + h + 8 + lift * 0.25f, Alpha(SKColors.White, 0.7f), 3);
        }
    }
}
