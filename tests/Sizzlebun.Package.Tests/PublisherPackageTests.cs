/*
 * Takes the publisher's package through its life on the machine itself: install, serve, edit,
 * upgrade, serve again, remove and purge. The steps build on each other, because the rate and
 * banner edited after the first serving are what the upgraded server must still answer with. Serve
 * picks the way to start the server, through systemd where it runs and otherwise from the unit's
 * own command line, and both ways end in AssertAnswers, which plays the game's part over HTTP.
 * Purging leaves the state folder alone, so the test deletes that folder itself before and after.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Sizzlebun.Package.Tests;

/// <summary>The publisher server's package: installed, its server started from the installed files, upgraded, removed and purged.</summary>
[Collection(PackagesCollection.Name)]
public sealed class PublisherPackageTests(Packages packages)
{
    private const string Package = "sizzlebun-publisher";
    private const string Unit = "/lib/systemd/system/sizzlebun-publisher.service";
    private const string LogFolder = "/var/log/sizzlebun-publisher";
    private const string State = "/var/lib/sizzlebun-publisher";
    /// <summary>
    /// The package's own copies of the configuration and promo files. An upgrade replaces these,
    /// while Config and the state folder hold the live ones, so comparing the two sides shows what
    /// was copied and what was kept.
    /// </summary>
    private const string Examples = "/usr/share/sizzlebun-publisher";
    private const string Config = "/etc/sizzlebun-publisher/publisher.json";
    private const string Banner = "pancake_party_banner.png";
    private const string StateBanner = State + "/promo-files/images/" + Banner;
    private const string StateVideo = State + "/promo-files/videos/pancake_party_promo.mp4";

    [RootFact]
    public async Task An_upgrade_keeps_the_admins_configuration_and_the_publishers_files_and_removal_leaves_them()
    {
        Dpkg.PurgeIfKnown(Package);
        // A banner left by an earlier run would survive the install and fail the comparison with
        // the shipped one.
        if (Directory.Exists(State)) Directory.Delete(State, recursive: true);
        try
        {
            Command.Apt("install", packages.PublisherDeb);
            // Empty means dpkg tracks no configuration file for the package, so it has none to ask
            // about on upgrade.
            Assert.Equal("", Command.Check("dpkg-query", "-W", "-f=${Conffiles}", Package).Trim());
            Assert.Equal(File.ReadAllText(Path.Combine(Examples, "publisher.json")), File.ReadAllText(Config));
            Assert.Equal(File.ReadAllBytes(Path.Combine(Examples, "promo-files/images", Banner)), File.ReadAllBytes(StateBanner));
            Assert.True(File.Exists(Unit), $"no unit at {Unit}");
            var unit = File.ReadAllLines(Unit);
            // Compared with whole lines, so the setting must stand alone on its line, exactly as
            // written here.
            Assert.Contains("After=network-online.target", unit);
            Assert.Contains("Wants=network-online.target", unit);
            if (Command.OnPath("systemd-analyze"))
            {
                var (code, output) = Command.Run("systemd-analyze", ["verify", Unit], TimeSpan.FromMinutes(1));
                // The output may also complain about other units on the machine; text naming this
                // one fails the test.
                Assert.True(code == 0 && !output.Contains("sizzlebun-publisher.service:", StringComparison.Ordinal), $"systemd-analyze verify:\n{output}");
            }
            // 6 is the game's own rate. The default answer's is 5, so a server that fell back to
            // the default would fail here.
            await Serve(rate: 6, banner: File.ReadAllBytes(StateBanner));
            // The service writes its log; the adm group reads it, no one else.
            Assert.Equal("sizzlebun-publisher adm 2750", Command.Check("stat", "-c", "%U %G %a", LogFolder).Trim());
            // The file exists once the server has run, so this follows Serve. Its group comes from
            // the folder's setgid bit (the 2 in 2750), its mode from the unit's umask.
            Assert.Equal("adm 640", Command.Check("stat", "-c", "%G %a", Path.Combine(LogFolder, "publisher-server.log")).Trim());

            // The admin edits the configuration; the publisher replaces the banner and deletes the sample video.
            var edited = File.ReadAllText(Config).Replace("\"interstitialRateGameOver\": 6,", "\"interstitialRateGameOver\": 9,", StringComparison.Ordinal);
            // Replace returns the text unchanged when it finds nothing; without this check the
            // later comparisons would prove nothing about an edited file.
            Assert.NotEqual(File.ReadAllText(Config), edited);
            File.WriteAllText(Config, edited);
            byte[] theirBanner = [.. "their own banner"u8];
            File.WriteAllBytes(StateBanner, theirBanner);
            File.Delete(StateVideo);

            // The next release changed its shipped configuration and banner; nothing is asked, nothing is replaced.
            var (upgraded, log) = Command.Run("dpkg", ["--refuse-confold", "-i", packages.NextPublisherDeb], TimeSpan.FromMinutes(5),
                new Dictionary<string, string?> { ["DEBIAN_FRONTEND"] = "noninteractive" });
            Assert.True(upgraded == 0, $"the upgrade failed ({upgraded}):\n{log}");
            Assert.Equal($"install ok installed {Packages.NextVersion}", Command.Check("dpkg-query", "-W", "-f=${Status} ${Version}", Package).Trim());
            // Shows that the new release did bring a different configuration (default rate 5 to
            // 4), which gives the unchanged Config below its meaning.
            Assert.Contains(Packages.ShippedRateNext, File.ReadAllText(Path.Combine(Examples, "publisher.json")), StringComparison.Ordinal);
            Assert.Equal(edited, File.ReadAllText(Config));
            Assert.Equal(theirBanner, File.ReadAllBytes(StateBanner));
            Assert.False(File.Exists(StateVideo), "the upgrade brought back the sample video the publisher deleted");
            await Serve(rate: 9, banner: theirBanner);

            Command.Apt("remove", Package);
            Assert.False(Directory.Exists("/opt/sizzlebun-publisher"), "removing left the server behind");
            Assert.Equal(edited, File.ReadAllText(Config));
            Assert.Equal(theirBanner, File.ReadAllBytes(StateBanner));
            Command.Apt("purge", Package);
            Assert.False(Directory.Exists("/etc/sizzlebun-publisher"), "purging left the configuration");
            Assert.False(Directory.Exists(LogFolder), "purging left the service's logs");
            // Even a purge spares the publisher's files.
            Assert.Equal(theirBanner, File.ReadAllBytes(StateBanner));
        }
        finally
        {
            Dpkg.PurgeIfKnown(Package);
            if (Directory.Exists(State)) Directory.Delete(State, recursive: true);
        }
    }

    /// <summary>The installed server answers the game with the configuration in force and serves the banner in the state folder.</summary>
    private static async Task Serve(int rate, byte[] banner)
    {
        // This folder exists when systemd is the running init, not merely installed.
        if (Directory.Exists("/run/systemd/system"))
        {
            Command.Check("systemctl", "is-enabled", "sizzlebun-publisher.service");
            // Restart also starts a stopped unit, and on the second call it gives a process that
            // reads the edited configuration.
            Command.Check("systemctl", "restart", "sizzlebun-publisher.service");
            await AssertAnswers("http://127.0.0.1:5080", rate, banner);
        }
        else
        {
            await StartFromTheUnitsCommand(rate, banner);
        }
        Assert.Contains("Seladn.php", File.ReadAllText(Path.Combine(LogFolder, "publisher-server.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Without systemd: the unit's own command line, run as the unit's user and group with its
    /// umask, then stopped as systemd stops it, with SIGTERM.
    /// </summary>
    private static async Task StartFromTheUnitsCommand(int rate, byte[] banner)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var unit = File.ReadAllLines(Unit);
        // Gives what follows "name=", so "User=x" yields "x". The "=" keeps ExecStart from
        // matching ExecStartPre, and Single throws if the setting is missing or repeated.
        string Setting(string name) => unit.Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
        // Does by hand what systemd does with the variable. Splitting at spaces means no argument
        // of the command may contain one.
        var command = Setting("ExecStart").Replace("${SERVER_URLS}", url, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var start = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Setting("WorkingDirectory") };
        // setpriv drops root's identity and extra groups, then sh sets the umask. The last "sh"
        // fills $0, so the command begins at $1. Because each step execs the next, the process id
        // stays the server's own.
        string[] asTheUnit = [$"--reuid={Setting("User")}", $"--regid={Setting("Group")}", "--clear-groups", "--", "sh", "-c", $"umask {Setting("UMask")} && exec \"$@\"", "sh"];
        foreach (var a in asTheUnit.Concat(command)) start.ArgumentList.Add(a);
        var log = new System.Text.StringBuilder();
        using var server = Process.Start(start) ?? throw new InvalidOperationException("could not start the server");
        server.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        // Both pipes must be drained, or a server that fills one would block on writing.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // Null while the server runs; once it has exited, the text ends the wait at once
            // instead of after a minute.
            await AssertAnswers(url, rate, banner, () => { lock (log) return server.HasExited ? $"the server exited ({server.ExitCode}):\n{log}" : null; });
            // Reaches the server itself, not a shell around it, thanks to the exec above.
            Command.Check("kill", "-TERM", server.Id.ToString(CultureInfo.InvariantCulture));
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), $"the server did not stop on SIGTERM:\n{log}");
            // The timed wait can return before the last output has been handled; this one waits
            // for that too.
            server.WaitForExit();
            // Zero means the server handled the signal and shut down; dying of it would give 143
            // (128 + 15).
            Assert.True(server.ExitCode == 0, $"the server exited with {server.ExitCode} on SIGTERM:\n{log}");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The game's configuration request gets the packaged configuration's answer for the game, and its banner is served.</summary>
    private static async Task AssertAnswers(string url, int rate, byte[] banner, Func<string?>? exited = null)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        HttpResponseMessage? reply = null;
        while (reply == null)
        {
            // Asked before each attempt; under systemd no callback is given and the deadline alone
            // ends the wait.
            if (exited?.Invoke() is { } why) Assert.Fail(why);
            try
            {
                // A refused connection throws and is retried until the deadline, after which the
                // exception passes through. A reply of whatever status ends the loop and is judged
                // below.
                reply = await http.PostAsync($"{url}/GSrvrsControl/ADN/Seladn.php", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["bundle"] = "com.halvorn.sizzlebun",
                    ["platform"] = "Android",
                    ["domain"] = "Halvorn",
                }));
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(100);
            }
        }
        using (reply)
        {
            var body = await reply.Content.ReadAsStringAsync();
            Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{(int)reply.StatusCode}: {body}");
            Assert.Contains($"<interstitialRateGameOver>{rate}</interstitialRateGameOver>", body, StringComparison.Ordinal);
            Assert.Contains("<crossPromoBannerImageName>pancake_party_banner.png</crossPromoBannerImageName>", body, StringComparison.Ordinal);
        }
        // An error status throws here, so a missing banner fails as well as a different one.
        Assert.Equal(banner, await http.GetByteArrayAsync($"{url}/GSrvrsControl/ADN/PromoImages/{Banner}"));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; disposing the listener on return releases it
        // for the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
