using System.Diagnostics;
using Sizzlebun.Engine.Tests.Platform;

namespace Sizzlebun.Window.Tests;

/// <summary>
/// The promotion video's decoder in the real program: it never outlives the game, however the
/// game ends, and a hostile reply can neither reach the game's own files nor leave a decoder behind.
/// </summary>
public class PromoVideoWindowTests
{
    /// <summary>A five-second 320×180 video with its index at the front (as files made for streaming have it).</summary>
    private static byte[] MakeVideo()
    {
        var folder = Directory.CreateTempSubdirectory("sizzlebun-promo-").FullName;
        try
        {
            var path = Path.Combine(folder, "promo.mp4");
            var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
            foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=s=320x180:r=25:d=5", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart", path })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "ffmpeg could not make the test video: " + errors);
            return File.ReadAllBytes(path);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Decoders of this game: ffmpeg processes reading a file in its data folder, whoever their parent is now.</summary>
    private static List<int> Decoders(GameWindow game) => ProcessTable.Named("ffmpeg", game.DataDir);

    private static bool Eventually(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>
    /// An ffmpeg that loops its input forever, in front of the real one: on a file with no
    /// decodable frame it runs on writing nothing, the decoder the game must still end.
    /// </summary>
    private static string LoopingFfmpeg(string folder)
    {
        var bin = Path.Combine(folder, "bin");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, "ffmpeg"), "#!/bin/sh\nexec /usr/bin/ffmpeg -stream_loop -1 \"$@\"\n");
        File.CreateSymbolicLink(Path.Combine(bin, "ffprobe"), "/usr/bin/ffprobe");
        using (var chmod = Process.Start("chmod", ["+x", Path.Combine(bin, "ffmpeg")])) chmod.WaitForExit();
        return bin + ":" + Environment.GetEnvironmentVariable("PATH");
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("crash of the game thread")]
    public void No_decoder_outlives_the_game_however_it_ends(string ending)
    {
        // A complete download of a cut file: it probes as a video and gives no frame.
        var cut = MakeVideo()[..2500];
        using var publisher = LoopbackHttpServer.Publisher(PromotingVideo("promo.mp4"));
        var tools = Directory.CreateTempSubdirectory("sizzlebun-tools-").FullName;
        try
        {
            var crash = ending.StartsWith("crash", StringComparison.Ordinal);
            using var game = new GameWindow(new GameLaunch
            {
                // Wide enough for the card beside the main menu's title: it is shown, so it is decoded.
                Width = 1260,
                Arguments = ["--publisher-url", publisher.BaseUrl, .. crash ? new[] { "--test-crash-when-video-plays" } : []],
                Environment = new Dictionary<string, string> { ["PATH"] = LoopingFfmpeg(tools) },
                PrepareData = dir =>
                {
                    Directory.CreateDirectory(Path.Combine(dir, "promotions"));
                    File.WriteAllBytes(Path.Combine(dir, "promotions", "promo.mp4"), cut);
                },
            });
            if (crash)
            {
                game.WaitForLog("test: crashing the game thread", TimeSpan.FromSeconds(30));
            }
            else
            {
                Assert.True(Eventually(() => Decoders(game).Count > 0, 30), "the video's decoder never started:\n" + game.Log);
                if (ending == "Escape") game.TapKey("Escape"); // the back key on the main menu quits
                else Signal(game.ProcessId, ending[3..]);
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end:\n" + game.Log);
            Assert.True(Eventually(() => Decoders(game).Count == 0, 10), $"after {ending} a decoder is still running: {string.Join(", ", Decoders(game))}\n{game.Log}");
        }
        finally
        {
            Directory.Delete(tools, recursive: true);
        }
    }

    private static string Prefs(string dataDir)
    {
        var start = GameWindow.ProgramStart(["--prefs", "--data-dir", dataDir]);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return output;
    }

    [Theory]
    [InlineData("preferences.db")]
    [InlineData("Sizzlebun.log")]
    [InlineData("cut.mp4")]
    public void A_hostile_promotion_leaves_the_preferences_whole_and_no_decoder_after_escape(string videoName)
    {
        var cut = MakeVideo()[..2500];
        using var publisher = LoopbackHttpServer.Publisher(PromotingVideo(videoName), new Dictionary<string, byte[]> { [videoName] = cut });
        string? before = null;
        using var game = new GameWindow(new GameLaunch
        {
            Width = 1260, // the card shows beside the main menu's title, so the video is played
            Arguments = ["--publisher-url", publisher.BaseUrl],
            PrepareData = dir =>
            {
                using (var store = Sizzlebun.Engine.Storage.PreferenceStore.Open(Path.Combine(dir, "preferences.db")))
                {
                    store.SetInt("USERCONSENT", 1);
                    store.SetInt("hotdog_plates_4", 1);
                }
                before = Prefs(dir);
            },
        });
        if (videoName == "cut.mp4") game.WaitForLog("cannot be played", TimeSpan.FromSeconds(30));
        else game.WaitForLog("is refused, it names one of the game's own files", TimeSpan.FromSeconds(30));
        game.TapKey("Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Escape did not quit:\n" + game.Log);
        Assert.True(Eventually(() => Decoders(game).Count == 0, 10), "a decoder is still running:\n" + game.Log);

        var after = Prefs(game.DataDir);
        Assert.All(before!.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Contains(line, after));
        Assert.Contains("first frame drawn", File.ReadAllText(Path.Combine(game.DataDir, "Sizzlebun.log"))); // this run's log, not a download
        Assert.False(File.Exists(Path.Combine(game.DataDir, "promotions", "cut.mp4")), "the cut video was kept");
    }

    /// <summary>A configuration reply that promotes a game by its video <paramref name="videoName"/>, always shown.</summary>
    internal static string PromotingVideo(string videoName) =>
        "<AdNetwork><interstitialRateGameOver>5</interstitialRateGameOver><showCrossPromo>1</showCrossPromo>" +
        "<crossPromoAdType>Video</crossPromoAdType><crossPromoGameName>Pancake Party</crossPromoGameName>" +
        "<crossPromoGameBundle>com.halvorn.pancakeparty</crossPromoGameBundle><crossPromoGameIOSID>7</crossPromoGameIOSID>" +
        "<isConsistent>1</isConsistent><crossPromoBannerImageName>b.png</crossPromoBannerImageName>" +
        "<promoVideoName>" + System.Security.SecurityElement.Escape(videoName) + "</promoVideoName></AdNetwork>";
}
