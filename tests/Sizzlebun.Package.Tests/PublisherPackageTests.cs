/*
 * Installs the publisher's .deb on the machine running the tests, gets answers over HTTP from the
 * installed server, then removes and purges the package while checking what each step leaves on
 * disk. One test drives it all: where systemd runs it asks the service itself, otherwise
 * StartFromTheUnitsCommand launches the unit's own command, and both ways end in AssertAnswers.
 * The steps depend on their order, since the log check needs the requests made before it and the
 * purge checks need the removal. Because real system folders are used, the test purges before it
 * starts and cleans up in its finally block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Sizzlebun.Package.Tests;

/// <summary>The publisher server's package: installed, its server started from the installed files, removed and purged.</summary>
[Collection(PackagesCollection.Name)]
public sealed class PublisherPackageTests(Packages packages)
{
    private const string Package = "sizzlebun-publisher";
    private const string Unit = "/lib/systemd/system/sizzlebun-publisher.service";
    private const string LogFolder = "/var/log/sizzlebun-publisher";
    private const string PromoImages = "/var/lib/sizzlebun-publisher/promo-files/images";

    [RootFact]
    public async Task The_package_installs_a_service_that_answers_the_game_and_purge_takes_only_its_own_files()
    {
        // A run killed before its cleanup can leave the package installed, and the install below
        // would then be an upgrade rather than a first install.
        Dpkg.PurgeIfKnown(Package);
        var publishersOwn = Path.Combine(PromoImages, "their_own_banner.png");
        try
        {
            Command.Apt("install", packages.PublisherDeb);
            // Being listed as a conffile is what makes dpkg keep the file on remove and delete it
            // on purge; both are checked further down.
            var conffiles = Command.Check("dpkg-query", "-W", "-f=${Conffiles}", Package);
            Assert.Contains("/etc/sizzlebun-publisher/publisher.json", conffiles, StringComparison.Ordinal);
            Assert.True(File.Exists(Unit), $"no unit at {Unit}");
            if (Command.OnPath("systemd-analyze"))
            {
                // Warnings can come with exit code 0, so the output is also searched for messages
                // that start with the unit's name.
                var (code, output) = Command.Run("systemd-analyze", ["verify", Unit], TimeSpan.FromMinutes(1));
                Assert.True(code == 0 && !output.Contains("sizzlebun-publisher.service:", StringComparison.Ordinal), $"systemd-analyze verify:\n{output}");
            }

            // This folder exists only where systemd is the running init, which having its tools on
            // the PATH does not prove: a container may have systemd-analyze and no service
            // manager.
            if (Directory.Exists("/run/systemd/system"))
            {
                Command.Check("systemctl", "is-enabled", "sizzlebun-publisher.service");
                // Nothing in the test starts the service, so an answer here also shows that
                // installing the package did.
                await AssertAnswers("http://127.0.0.1:5080");
            }
            else
            {
                await StartFromTheUnitsCommand();
            }
            Assert.Contains("Seladn.php", File.ReadAllText(Path.Combine(LogFolder, "publisher-server.log")), StringComparison.Ordinal);

            // Written after the install, so dpkg does not know the file and purge has to leave it;
            // the folder itself must already have come with the package.
            File.WriteAllBytes(publishersOwn, [1, 2, 3]);
            Command.Apt("remove", Package);
            Assert.False(Directory.Exists("/opt/sizzlebun-publisher"), "removing left the server behind");
            Assert.True(File.Exists("/etc/sizzlebun-publisher/publisher.json"), "removing (not purging) took the configuration");
            Command.Apt("purge", Package);
            Assert.False(Directory.Exists("/etc/sizzlebun-publisher"), "purging left the configuration");
            Assert.False(Directory.Exists(LogFolder), "purging left the service's logs");
            Assert.False(File.Exists(Path.Combine(PromoImages, "pancake_party_banner.png")), "purging left the packaged promotion files");
            Assert.True(File.Exists(publishersOwn), "purging took a promotion file the publisher added");
        }
        finally
        {
            // The publisher's own file is meant to survive the purge, so its folder has to be
            // deleted separately or it would stay on the machine.
            Dpkg.PurgeIfKnown(Package);
            if (Directory.Exists("/var/lib/sizzlebun-publisher")) Directory.Delete("/var/lib/sizzlebun-publisher", recursive: true);
        }
    }

    /// <summary>
    /// Without systemd: the unit's own command line, run as an unprivileged user with only the
    /// log folder writable (what the unit's dynamic user and logs folder give it), then stopped as
    /// systemd stops it, with SIGTERM.
    /// </summary>
    private static async Task StartFromTheUnitsCommand()
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var execStart = File.ReadAllLines(Unit).Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal))["ExecStart=".Length..];
        // Only ${SERVER_URLS} is filled in, and the split knows no quoting, so no argument in the
        // unit's line may contain a space. For example "prog --urls ${SERVER_URLS}" becomes three
        // arguments, the last one the URL.
        var command = execStart.Replace("${SERVER_URLS}", url, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Directory.CreateDirectory(LogFolder);
        // The folder was just created by root; without the change of owner the server, running as
        // nobody, could not write its log there.
        Command.Check("chown", "nobody:nogroup", LogFolder);

        var start = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = "/" };
        // setpriv replaces itself with the command instead of starting a child, so server.Id is
        // the server's own process and the SIGTERM below reaches it directly.
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "--" }.Concat(command)) start.ArgumentList.Add(a);
        var log = new System.Text.StringBuilder();
        using var server = Process.Start(start) ?? throw new InvalidOperationException("could not start the server");
        // The two streams call back on different threads, and StringBuilder is not thread-safe,
        // hence the lock. Reading both also keeps a full pipe from blocking the server.
        server.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // The callback lets the wait fail at once, with the server's output, if the process
            // dies during startup.
            await AssertAnswers(url, () => { lock (log) return server.HasExited ? $"the server exited ({server.ExitCode}):\n{log}" : null; });
            Command.Check("kill", "-TERM", server.Id.ToString(CultureInfo.InvariantCulture));
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), $"the server did not stop on SIGTERM:\n{log}");
            // The timed wait can return before the last output has been handled; this one also
            // waits for both streams to end, so the log in the next message is complete.
            server.WaitForExit();
            Assert.True(server.ExitCode == 0, $"the server exited with {server.ExitCode} on SIGTERM:\n{log}");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The game's configuration request gets the packaged configuration's answer for the game, and its banner is served.</summary>
    private static async Task AssertAnswers(string url, Func<string?>? exited = null)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        HttpResponseMessage? reply = null;
        while (reply == null)
        {
            if (exited?.Invoke() is { } why) Assert.Fail(why);
            // A refused connection means the server is still starting and is retried every 100 ms
            // for up to 60 s, after which the exception passes through. Any HTTP reply ends the
            // loop, even an error status, and a request that hits the 10 s timeout is not retried,
            // as it throws a different exception.
            try
            {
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
            Assert.Contains("<interstitialRateGameOver>6</interstitialRateGameOver>", body, StringComparison.Ordinal);
            Assert.Contains("<crossPromoBannerImageName>pancake_party_banner.png</crossPromoBannerImageName>", body, StringComparison.Ordinal);
        }
        using var banner = await http.GetAsync($"{url}/GSrvrsControl/ADN/PromoImages/pancake_party_banner.png");
        Assert.Equal(HttpStatusCode.OK, banner.StatusCode);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port. It is read while the listener is open, and the
        // listener closes on return so that the server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
