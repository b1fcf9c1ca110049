/*
 * Checks the committed promotion video in two ways: PromoVideo compares it with a fresh encoding,
 * and the tests decode it themselves through FrameHashes to look at single frames. Decoding starts
 * ffmpeg by its bare name, so it must be on the search path.
 */
using System.Diagnostics;
using Sizzlebun.AssetGen.Ui;

namespace Sizzlebun.AssetGen.Tests;

/// <summary>The publisher server's promotion video, made by the tool through the system's ffmpeg.</summary>
public class PromoVideoTests
{
    private static string Root => RepoPaths.FindRepoRoot() ?? throw new InvalidOperationException("repository not found");

    private static string Committed => Path.Combine(Root, PromoVideo.RepoPath);

    [Fact]
    public void The_committed_video_is_exactly_what_the_tool_encodes()
    {
        Assert.Null(PromoVideo.Differs(Root, FontSource.ReadFont(RepoPaths.FindAssetsFolder())));
    }

    [Fact]
    public void The_video_is_small_and_every_frame_differs_from_the_one_before()
    {
        Assert.InRange(new FileInfo(Committed).Length, 1, 100_000);
        var frames = FrameHashes(Committed);
        Assert.Equal(PromoVideo.FrameCount, frames.Count);
        for (var i = 1; i < frames.Count; i++) Assert.NotEqual(frames[i - 1], frames[i]);
    }

    [Fact]
    public void An_ffmpeg_that_cannot_run_is_reported_not_thrown()
    {
        // The third argument replaces the program to run. The failure has to come back as text;
        // only its beginning is compared, so the reason that follows may vary.
        var problem = PromoVideo.Differs(Root, FontSource.ReadFont(RepoPaths.FindAssetsFolder()), "/nonexistent/ffmpeg");
        Assert.StartsWith(PromoVideo.RepoPath + ": cannot be regenerated", problem);
    }

    // One checksum per decoded frame, in order.
    private static List<string> FrameHashes(string video)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-i", video, "-f", "framemd5", "-" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        // Header lines start with '#'. A data line has comma-separated fields (stream, times,
        // size, hash), so the last field is the frame's checksum.
        return [.. lines.Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split(',')[^1].Trim())];
    }
}
