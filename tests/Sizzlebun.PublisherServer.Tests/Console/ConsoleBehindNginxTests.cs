/*
 * Runs two publisher servers on one configuration file, puts a real nginx process in front of them
 * with the repository's own template, and drives the console through it in one long test. The
 * steps build on each other: the sign-in fills the cookie jar, the session call yields the CSRF
 * token, and the upload and the save need both. The lock-out part speaks raw HTTP instead, because
 * each attempt must choose the loopback address it connects from. The private helpers find a port
 * and the repository's root, and tell when nginx answers.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests.Console;

/// <summary>The console through the shipped nginx configuration, in front of two instances on one configuration.</summary>
public sealed class ConsoleBehindNginxTests
{
    [NginxFact]
    public async Task Through_nginx_a_session_keeps_to_its_instance_uploads_pass_and_the_publishers_address_is_locked_out()
    {
        await using var first = await ConsoleServer.StartAsync(settings: ["--trusted-proxies", "127.0.0.1"]);
        var secondFolder = RunningServer.NewFolder();
        // The second server reads the first one's configuration file but has a folder of its own.
        // The version comparison further down depends on that one shared file.
        await using var second = await RunningServer.StartOnExistingAsync(first.ConfigPath, secondFolder, "--trusted-proxies", "127.0.0.1");
        var folder = RunningServer.NewFolder();
        var port = FreePort();
        var template = await File.ReadAllTextAsync(Path.Combine(RepositoryRoot(), "deploy", "nginx", "publisher.conf"));
        var config = Path.Combine(folder, "nginx.conf");
        // Replace does nothing when its text is absent, so a placeholder or the allow line renamed
        // in the template must be renamed here too.
        await File.WriteAllTextAsync(config, template
            .Replace("@UPSTREAM_SERVERS@", $"        server {first.BaseAddress.Authority};\n        server {second.BaseAddress.Authority};")
            .Replace("@RUN@", folder).Replace("@WORKERS@", "1").Replace("@LISTEN@", $"127.0.0.1:{port}")
            // The test plays several publishers from 127.x addresses.
            .Replace("allow 127.0.0.1;", "allow 127.0.0.0/8;"));
        // With "daemon off;" nginx stays in the foreground, so this process is the master itself,
        // and its exit state and id can be used below.
        using var nginx = Process.Start(new ProcessStartInfo("nginx", ["-p", folder, "-c", config, "-g", "daemon off;"]) { RedirectStandardError = true })!;
        try
        {
            var front = new Uri($"http://127.0.0.1:{port}");
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!await Answers(front))
            {
                // An exit ends the wait at once instead of after 20 seconds. Standard error is
                // read only after the exit, since reading to its end would otherwise block while
                // nginx runs.
                Assert.True(DateTime.UtcNow < until && !nginx.HasExited, "nginx did not start: " + (nginx.HasExited ? await nginx.StandardError.ReadToEndAsync() : ""));
                await Task.Delay(50);
            }

            var jar = new CookieContainer();
            // Redirects are not followed, so the 303 of a successful sign-in stays visible.
            using var client = new HttpClient(new HttpClientHandler { CookieContainer = jar, AllowAutoRedirect = false }) { BaseAddress = front };
            using (var signIn = await client.PostAsync("/console/login", new FormUrlEncodedContent([new("password", ConsoleServer.Password)])))
                Assert.Equal(HttpStatusCode.SeeOther, signIn.StatusCode);
            // The session lives in one instance's memory: every call finds it.
            string? csrf = null;
            // Eight calls in a row would reach the instance without the session if requests were
            // spread over both, and GetFromJsonAsync throws on any status that is not a success.
            for (var i = 0; i < 8; i++)
                csrf = (await client.GetFromJsonAsync<JsonObject>("/console/api/session"))!["csrf"]!.GetValue<string>();

            // A banner far above the game's 2 KiB form limit passes nginx and is served by both instances.
            var banner = new byte[3 << 20];
            // The PNG's bytes start a body of 3 << 20 = 3,145,728 bytes; the rest stays zero.
            TestFiles.Png.CopyTo(banner, 0);
            using var upload = new HttpRequestMessage(HttpMethod.Put, "/console/api/promos/images/large.png") { Content = new ByteArrayContent(banner) };
            upload.Headers.Add("X-CSRF-Token", csrf);
            using (var put = await client.SendAsync(upload))
                Assert.Equal(HttpStatusCode.OK, put.StatusCode);

            // A save through nginx is taken by both instances.
            using var save = new HttpRequestMessage(HttpMethod.Put, "/console/api/config")
            {
                Content = JsonContent.Create(TestConfig.Valid().With("default.interstitialRateGameOver", 42)),
            };
            save.Headers.Add("X-CSRF-Token", csrf);
            using var saved = await client.SendAsync(save);
            var version = (await saved.Content.ReadFromJsonAsync<JsonObject>())!["version"]!.GetValue<string>();
            until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            // Both stores are read directly in this process, because a call through nginx would
            // show only the instance that holds the session.
            while (first.Store.Current.Version != version || second.Store.Current.Version != version)
            {
                Assert.True(DateTime.UtcNow < until, "the second instance did not take the save");
                await Task.Delay(50);
            }

            // Behind nginx the lock-out counts the publisher's address, not nginx's.
            for (var i = 0; i < 5; i++)
                Assert.Equal(401, await SignIn(front, IPAddress.Parse("127.0.0.3"), "not the password"));
            Assert.Equal(429, await SignIn(front, IPAddress.Parse("127.0.0.3"), ConsoleServer.Password));
            Assert.Equal(303, await SignIn(front, IPAddress.Parse("127.0.0.4"), ConsoleServer.Password));
        }
        finally
        {
            // SIGTERM, so the master stops and reaps its workers; killed alone, they would outlive it.
            Process.Start("kill", ["-TERM", nginx.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            using var stopped = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await nginx.WaitForExitAsync(stopped.Token);
            }
            catch (OperationCanceledException)
            {
                nginx.Kill(entireProcessTree: true);
            }
            // The folder holds the running nginx's configuration and run files, so it goes only
            // after the process has ended.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> SignIn(Uri front, IPAddress from, string password)
    {
        // Escaping leaves only ASCII characters, so the string's length is also the byte count
        // that Content-Length needs.
        var form = "password=" + Uri.EscapeDataString(password);
        var (status, _, _) = await RawHttp.SendAsync(front,
            $"POST /console/login HTTP/1.1\nHost: x\nContent-Type: application/x-www-form-urlencoded\nContent-Length: {form.Length}\nConnection: close\n\n",
            Encoding.ASCII.GetBytes(form), from);
        return status;
    }

    /// <summary>
    /// A refused connection and any status but 200, such as nginx's own error page, both count as
    /// not ready yet.
    /// </summary>
    private static async Task<bool> Answers(Uri front)
    {
        try
        {
            using var client = new HttpClient { BaseAddress = front, Timeout = TimeSpan.FromSeconds(2) };
            using var response = await client.GetAsync("/console/");
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The listener is closed on return, which frees the port
        // for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first parent holding the solution file; past
        // the root the folder is null and the method throws.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Sizzlebun.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("not inside the repository");
    }
}
