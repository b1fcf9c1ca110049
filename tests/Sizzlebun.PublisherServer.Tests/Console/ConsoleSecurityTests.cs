/*
 * Attacks the console from outside over HTTP and checks both the answer and what is left on disk,
 * because a refusal that still changed a file would be a failure. Tables of routes and names feed
 * the theories, so a new console route belongs in SignedInOnly, and in Changes as well if it needs
 * the CSRF token. Ordinary calls use the signed-in client from SignInAsync; RawHttp is used where
 * the exact path, a missing body or the connecting address matters. Each test starts a server of
 * its own, so lock-outs and sessions do not carry over between tests.
 */
using System.Net;
using System.Text;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests.Console;

/// <summary>The console's locks: sessions, CSRF tokens, escaping, upload names and sizes, the password file.</summary>
public sealed class ConsoleSecurityTests
{
    /// <summary>
    /// Pages send the visitor to the sign-in with 303, while API calls and the sign-out answer 401,
    /// which a script can tell from a page.
    /// </summary>
    public static TheoryData<string, string, int> SignedInOnly => new()
    {
        { "GET", "/console/config", 303 },
        { "GET", "/console/history", 303 },
        { "GET", "/console/promos", 303 },
        { "GET", "/console/api/session", 401 },
        { "GET", "/console/api/state", 401 },
        { "GET", "/console/api/config", 401 },
        { "PUT", "/console/api/config", 401 },
        { "POST", "/console/api/preview", 401 },
        { "GET", "/console/api/history", 401 },
        { "POST", "/console/api/history/1/restore", 401 },
        { "GET", "/console/api/promos", 401 },
        { "PUT", "/console/api/promos/images/x.png", 401 },
        { "DELETE", "/console/api/promos/images/banner.png", 401 },
        { "POST", "/console/logout", 401 },
    };

    [Theory]
    [MemberData(nameof(SignedInOnly))]
    public async Task No_page_or_call_answers_without_a_session(string method, string path, int status)
    {
        await using var server = await ConsoleServer.StartAsync(prepare: WithBanner);
        // With cookies and redirects off, the header written by hand is the only cookie sent, and
        // a 303 is seen as it is instead of being followed.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.BaseAddress };
        foreach (var cookie in new[] { null, "sizzlebun-console=made-up-by-the-client" })
        {
            // A request message can be sent only once, so each round builds a new one.
            using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("{}") };
            if (cookie is not null)
                request.Headers.Add("Cookie", cookie);
            // Some token is sent so that the missing session alone explains the refusal; a
            // signed-in caller with a bad token gets 403 instead.
            request.Headers.Add("X-CSRF-Token", "anything");
            using var response = await client.SendAsync(request);
            Assert.Equal(status, (int)response.StatusCode);
            var body = await response.Content.ReadAsStringAsync();
            // The test configuration contains this game's id, so finding it in a refusal would
            // mean that configuration leaked.
            Assert.DoesNotContain("com.test.game", body, StringComparison.Ordinal);
            if (status == 303)
                Assert.Equal("/console/", response.Headers.Location?.OriginalString);
        }
        // The status alone does not prove that nothing happened: the DELETE row must leave the
        // banner, and the PUT row must not create its file.
        Assert.True(File.Exists(Path.Combine(server.Folder, "promo-files", "images", "banner.png")));
        Assert.False(File.Exists(Path.Combine(server.Folder, "promo-files", "images", "x.png")));
    }

    /// <summary>
    /// The preview and the sign-out are held to the same token rule as the calls that write files.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "PUT", "/console/api/config" },
        { "POST", "/console/api/preview" },
        { "POST", "/console/api/history/1/restore" },
        { "PUT", "/console/api/promos/images/new.png" },
        { "DELETE", "/console/api/promos/images/banner.png" },
        { "POST", "/console/logout" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task Every_change_needs_the_sessions_csrf_token(string method, string path)
    {
        await using var server = await ConsoleServer.StartAsync(prepare: WithBanner);
        var (client, csrf, cookie) = await server.SignInAsync();
        using var _ = client;
        // Kept as bytes, so even a rewrite of the configuration with equal content but another
        // layout would be noticed.
        var before = await File.ReadAllBytesAsync(server.ConfigPath);
        // Small enough that the refusal comes after the whole body is sent.
        var body = path.Contains("promos", StringComparison.Ordinal) ? TestFiles.Png[..200] : Encoding.UTF8.GetBytes(TestConfig.Valid().ToJsonString());
        // No token, another session's token, and a form field instead of the header for a JSON call.
        var (other, otherCsrf, _) = await server.SignInAsync();
        // Only the client is disposed; its session is not signed out. The token therefore belongs
        // to a live session and must fail just because it is not this one's.
        other.Dispose();
        // The three rounds send no token, the other session's token and an empty one; each must
        // give 403.
        foreach (var token in new[] { null, otherCsrf, "" })
        {
            using var request = ConsoleServer.Request(new HttpMethod(method), path, token, new ByteArrayContent(body));
            using var response = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        }
        Assert.Equal(before, await File.ReadAllBytesAsync(server.ConfigPath));
        Assert.True(File.Exists(Path.Combine(server.Folder, "promo-files", "images", "banner.png")));
        Assert.False(File.Exists(Path.Combine(server.Folder, "promo-files", "images", "new.png")));
        // Still signed in: the refused sign-out did nothing.
        using var session = await client.GetAsync("/console/api/session");
        Assert.Equal(HttpStatusCode.OK, session.StatusCode);
        // The session must still hold the token it had at sign-in, so the refusals have not
        // replaced it either.
        Assert.Contains(csrf, await session.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Publisher_text_reaches_the_page_escaped()
    {
        const string hostile = "<script>alert(1)</script>";
        await using var server = await ConsoleServer.StartAsync();
        var (client, _, cookie) = await server.SignInAsync();
        using var __ = client;
        // A hand edit the loader refuses: its problem, quoting the text, shows on the state page.
        var config = TestConfig.Valid().With("games[0].crossPromo.adType", hostile);
        await File.WriteAllTextAsync(server.ConfigPath, config.ToJsonString());
        // Reloading directly avoids waiting for the server to notice the edit. The refusal is
        // needed, since the recorded problem is what carries the hostile text to the page.
        Assert.False(server.Store.Reload());

        var page = await client.GetStringAsync("/console/");
        // Finding the escaped form proves that the text reached the page at all; without it the
        // next check would also pass on a page that left the problem out.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page, StringComparison.Ordinal);
        Assert.DoesNotContain(hostile, page, StringComparison.Ordinal);
        // Answers carrying the text are JSON that a browser will not sniff into a page.
        using var api = await client.GetAsync("/console/api/config");
        Assert.Equal("application/json", api.Content.Headers.ContentType?.MediaType);
        Assert.Equal("nosniff", string.Join(",", api.Headers.GetValues("X-Content-Type-Options")));
        Assert.Contains("script-src 'self'", string.Join(",", api.Headers.GetValues("Content-Security-Policy")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second value only labels a failure. In the targets %2F stands for a slash, %0A for a
    /// line feed and %00 for a NUL, so these names turn bad only once decoded. The name link.png is
    /// plain in itself and must be refused for what already lies in the folder under it.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "images/..%2Fescape.png", "a path" },
        { "images/sub%2Fescape.png", "a path" },
        { "images/..escape.png", "two dots" },
        { "images/.hidden.png", "a dot first" },
        { "images/new%0Aline.png", "a control character" },
        { "images/nul%00.png", "a control character" },
        { "images/link.png", "a link" },
        { "images/banner.jpg", "not a PNG name" },
        { "videos/clip.webm", "not an MP4 name" },
        { "other/x.png", "no such kind" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public async Task An_upload_name_that_is_not_a_plain_servable_name_is_refused(string target, string why)
    {
        await using var server = await ConsoleServer.StartAsync(prepare: folder =>
        {
            WithBanner(folder);
            File.WriteAllText(Path.Combine(folder, "outside.txt"), "keep me");
            // The link leads out of the images folder, so a write that followed it would overwrite
            // outside.txt.
            File.CreateSymbolicLink(Path.Combine(folder, "promo-files", "images", "link.png"), Path.Combine(folder, "outside.txt"));
        });
        var (client, csrf, cookie) = await server.SignInAsync();
        using var _ = client;
        // Written by hand so that the target reaches the server exactly as listed; HttpClient
        // would pass it through Uri, which can normalise a path.
        var head = $"PUT /console/api/promos/{target} HTTP/1.1\nHost: x\nCookie: {cookie}\nX-CSRF-Token: {csrf}\n"
            + $"Content-Length: {TestFiles.Png.Length}\nConnection: close\n\n";
        var (status, _, body) = await RawHttp.SendAsync(server.BaseAddress, head, TestFiles.Png);
        // Assert.True is used for its message, which names the broken rule and shows the server's
        // answer.
        Assert.True(status == 400, $"{why}: {status} {Encoding.UTF8.GetString(body)}");
        Assert.Equal("keep me", await File.ReadAllTextAsync(Path.Combine(server.Folder, "outside.txt")));
        // This is where images/../escape.png would land, one level above the images folder.
        Assert.False(File.Exists(Path.Combine(server.Folder, "promo-files", "escape.png")));
        // The whole listing is compared, so a temporary file left behind or an upload stored under
        // a changed name fails as well.
        Assert.Equal(["banner.png", "link.png"], Directory.GetFileSystemEntries(Path.Combine(server.Folder, "promo-files", "images"))
            .Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Deleting through the link is refused the same way.
        if (target == "images/link.png")
        {
            // The name passes as plain text in a URL, so the ordinary client will do here.
            // Deleting must neither succeed nor touch the file the link points to.
            using var delete = await client.SendAsync(ConsoleServer.Request(HttpMethod.Delete, "/console/api/promos/images/link.png", csrf));
            Assert.Equal(HttpStatusCode.BadRequest, delete.StatusCode);
            Assert.True(File.Exists(Path.Combine(server.Folder, "outside.txt")));
        }
    }

    [Fact]
    public async Task A_body_over_its_limit_is_refused_before_it_is_read_whole()
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, cookie) = await server.SignInAsync();
        using var _ = client;
        // No banner is prepared in this test, so the folder starts empty and any entry found later
        // comes from an upload.
        var images = Path.Combine(server.Folder, "promo-files", "images");

        // A stated length over the limit: answered at once, with not one byte of the body sent.
        foreach (var (path, limit) in new[] { ("/console/api/promos/images/big.png", 8L << 20), ("/console/api/promos/videos/big.mp4", 64L << 20), ("/console/api/config", 1L << 20) })
        {
            // The stated length is one byte over, for images 8,388,608 + 1. As no body follows, a
            // server that tried to read it first would wait instead of answering 413.
            var head = $"PUT {path} HTTP/1.1\nHost: x\nCookie: {cookie}\nX-CSRF-Token: {csrf}\nContent-Length: {limit + 1}\nConnection: close\n\n";
            var (status, _, _) = await RawHttp.SendAsync(server.BaseAddress, head);
            Assert.Equal(413, status);
        }

        // No stated length: cut off once past the limit, with nothing left in the folder.
        using var tooLong = new HttpRequestMessage(HttpMethod.Put, "/console/api/promos/images/big.png")
        {
            Content = new PushStreamContent(TestFiles.Png, (8L << 20) + 1),
        };
        tooLong.Headers.Add("X-CSRF-Token", csrf);
        // Chunked encoding sends no Content-Length, so the server can find the excess only by
        // counting what arrives.
        tooLong.Headers.TransferEncodingChunked = true;
        using var response = await client.SendAsync(tooLong);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // The part received before the cut-off must be gone too, under its final name or any
        // other.
        Assert.Empty(Directory.GetFileSystemEntries(images));

        // Exactly at the limit is taken.
        using var atLimit = new HttpRequestMessage(HttpMethod.Put, "/console/api/promos/images/big.png")
        {
            Content = new PushStreamContent(TestFiles.Png, 8L << 20),
        };
        // Same name and same path through the server as the refused upload, one byte shorter: the
        // limit itself is allowed, and the earlier refusal must not stand in the way.
        atLimit.Headers.Add("X-CSRF-Token", csrf);
        atLimit.Headers.TransferEncodingChunked = true;
        using var taken = await client.SendAsync(atLimit);
        Assert.True(taken.StatusCode == HttpStatusCode.OK, await taken.Content.ReadAsStringAsync());
        // The size on disk shows that all 8,388,608 bytes were stored, not only accepted.
        Assert.Equal(8L << 20, new FileInfo(Path.Combine(images, "big.png")).Length);
    }

    [Fact]
    public async Task A_cookie_from_before_the_sign_in_is_never_kept()
    {
        await using var server = await ConsoleServer.StartAsync();
        var jar = new CookieContainer();
        using var client = new HttpClient(new HttpClientHandler { CookieContainer = jar, AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
        // The planted cookie has the name and path of the real one, so the server's cookie
        // replaces it in the jar instead of sitting beside it.
        jar.Add(server.BaseAddress, new Cookie("sizzlebun-console", "planted-by-someone-else", "/console"));
        using (await client.PostAsync("/console/login", new FormUrlEncodedContent([new("password", ConsoleServer.Password)]))) { }
        // The cookie's path is /console, so it has to be looked up with an address below that
        // path.
        var first = jar.GetCookies(new Uri(server.BaseAddress, "/console/"))["sizzlebun-console"]!.Value;
        Assert.NotEqual("planted-by-someone-else", first);

        // Signing in again while signed in: a new id, and the old one ends.
        using (await client.PostAsync("/console/login", new FormUrlEncodedContent([new("password", ConsoleServer.Password)]))) { }
        var second = jar.GetCookies(new Uri(server.BaseAddress, "/console/"))["sizzlebun-console"]!.Value;
        Assert.NotEqual(first, second);
        // The planted id was never a session, the first was ended by the second sign-in, and only
        // the last may answer 200.
        foreach (var (id, status) in new[] { ("planted-by-someone-else", 401), (first, 401), (second, 200) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/console/api/session");
            request.Headers.Add("Cookie", "sizzlebun-console=" + id);
            // A client without the jar sends just the id under test.
            using var plain = new HttpClient { BaseAddress = server.BaseAddress };
            using var response = await plain.SendAsync(request);
            Assert.Equal(status, (int)response.StatusCode);
        }
    }

    [Fact]
    public async Task The_password_file_is_never_served()
    {
        await using var server = await ConsoleServer.StartAsync(prepare: folder =>
        {
            ConsoleServer.SetPassword(folder);
            // Even a copy in the promo folder, where files are served from.
            File.Copy(Path.Combine(folder, "console-auth.json"), Path.Combine(folder, "promo-files", "images", "console-auth.json"));
        });
        // The requests below carry a valid session, so a refusal cannot be put down to not being
        // signed in.
        var (client, _, cookie) = await server.SignInAsync();
        using var __ = client;
        // Searching the replies for the stored hash shows a leak of the file's content whatever
        // else a reply contains.
        var hash = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(server.Folder, "console-auth.json")))!["hash"]!.GetValue<string>();
        string[] paths =
        [
            "/console/console-auth.json", "/console/assets/console-auth.json", "/console/assets/..%2Fconsole-auth.json",
            "/console/assets/../../console-auth.json", "/console-auth.json", "/console/api/console-auth.json",
            "/GSrvrsControl/ADN/PromoImages/console-auth.json", "/GSrvrsControl/ADN/PromoImages/..%2F..%2Fconsole-auth.json",
        ];
        foreach (var path in paths)
        {
            // Sent raw, because the paths with .. or %2F must arrive unchanged to test how the
            // server resolves them.
            var (status, _, body) = await RawHttp.SendAsync(server.BaseAddress, $"GET {path} HTTP/1.1\nHost: x\nCookie: {cookie}\nConnection: close\n\n");
            // Both answers are fine: 404 for a path that leads nowhere, 400 for one the server
            // rejects as malformed.
            Assert.True(status is 404 or 400, $"{path}: {status}");
            Assert.DoesNotContain(hash, Encoding.UTF8.GetString(body), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Without_the_password_file_the_console_is_not_there()
    {
        // This server is started without the console's helper, so its folder has no password file.
        await using var server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());
        foreach (var path in new[] { "/console", "/console/", "/console/config", "/console/api/session", "/console/assets/console.js" })
        {
            using var response = await server.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        using (var login = await server.Client.PostAsync("/console/login", new FormUrlEncodedContent([new("password", ConsoleServer.Password)])))
            Assert.Equal(HttpStatusCode.NotFound, login.StatusCode);

        // Setting a password turns it on without a restart; removing it turns it off and ends the sessions.
        ConsoleServer.SetPassword(server.Folder);
        // The running server notices the new file in its own time, so the change is polled for
        // instead of checked once.
        await Eventually(async () => (await server.Client.GetAsync("/console/")).StatusCode == HttpStatusCode.OK);
        var (client, _, cookie) = await server.SignInAsync();
        using var _ = client;
        File.Delete(Path.Combine(server.Folder, "console-auth.json"));
        // The client still sends its session cookie, yet with the file gone even a signed-in
        // caller must get 404.
        await Eventually(async () => (await client.GetAsync("/console/api/session")).StatusCode == HttpStatusCode.NotFound);
        ConsoleServer.SetPassword(server.Folder);
        // The password is the same as before and the cookie is still sent, so 401 instead of 200
        // shows that removing the file ended the session for good.
        await Eventually(async () => (await client.GetAsync("/console/api/session")).StatusCode == HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task Five_wrong_passwords_from_one_address_lock_it_out_and_no_other()
    {
        // Behind a proxy: the forwarded address is the client; the proxy itself is never locked out.
        await using var server = await ConsoleServer.StartAsync(settings: ["--trusted-proxies", "127.0.0.1"]);
        // Makes one sign-in attempt: from goes into X-Forwarded-For, while peer is the address the
        // connection itself comes from. Left null, the connection counts as coming from the
        // trusted proxy.
        async Task<(int Status, string Body)> TryAsync(string from, string password, System.Net.IPAddress? peer = null)
        {
            var form = "password=" + Uri.EscapeDataString(password);
            var (status, _, body) = await RawHttp.SendAsync(server.BaseAddress,
                $"POST /console/login HTTP/1.1\nHost: x\nX-Forwarded-For: {from}\nContent-Type: application/x-www-form-urlencoded\nContent-Length: {form.Length}\nConnection: close\n\n",
                Encoding.ASCII.GetBytes(form), peer);
            return (status, Encoding.UTF8.GetString(body));
        }
        for (var i = 0; i < 5; i++)
        {
            var (status, body) = await TryAsync("203.0.113.7", "not the password " + i);
            Assert.Equal(401, status);
            Assert.Contains("Wrong password.", body, StringComparison.Ordinal);
            // No hint: the same answer whatever was typed.
            Assert.DoesNotContain("characters", body, StringComparison.Ordinal);
        }
        // Once locked, a wrong and a right password get the same 429, so the answer does not
        // reveal which was typed.
        Assert.Equal(429, (await TryAsync("203.0.113.7", "wrong again")).Status);
        Assert.Equal(429, (await TryAsync("203.0.113.7", ConsoleServer.Password)).Status);
        // Another forwarded address through the same proxy signs in at once, so the failures were
        // not counted against the proxy.
        Assert.Equal(303, (await TryAsync("203.0.113.8", ConsoleServer.Password)).Status);

        // From anyone but the proxy a forwarded address is not believed: a new one per try gains nothing.
        var untrusted = System.Net.IPAddress.Parse("127.0.0.2");
        for (var i = 0; i < 5; i++)
            Assert.Equal(401, (await TryAsync($"198.51.100.{i}", "not the password", untrusted)).Status);
        Assert.Equal(429, (await TryAsync("198.51.100.99", ConsoleServer.Password, untrusted)).Status);
    }

    [Fact]
    public async Task The_session_cookie_is_http_only_strict_and_secure_over_tls()
    {
        await using var server = await ConsoleServer.StartAsync(settings: ["--trusted-proxies", "127.0.0.1"]);
        var form = "password=" + Uri.EscapeDataString(ConsoleServer.Password);
        // The connection is plain HTTP in both rounds; only the scheme forwarded by the trusted
        // proxy differs, and the Secure attribute must follow it.
        foreach (var (proto, secure) in new[] { ("http", false), ("https", true) })
        {
            var (status, head, _) = await RawHttp.SendAsync(server.BaseAddress,
                $"POST /console/login HTTP/1.1\nHost: x\nX-Forwarded-For: 198.51.100.1\nX-Forwarded-Proto: {proto}\nContent-Type: application/x-www-form-urlencoded\nContent-Length: {form.Length}\nConnection: close\n\n",
                Encoding.ASCII.GetBytes(form));
            Assert.Equal(303, status);
            // Single throws unless exactly one cookie is set. Lower-casing the line makes the
            // attribute checks independent of how the server writes them.
            var cookie = head.Split("\r\n").Single(line => line.StartsWith("Set-Cookie:", StringComparison.OrdinalIgnoreCase)).ToLowerInvariant();
            Assert.Contains("httponly", cookie, StringComparison.Ordinal);
            Assert.Contains("samesite=strict", cookie, StringComparison.Ordinal);
            Assert.Contains("path=/console", cookie, StringComparison.Ordinal);
            Assert.Equal(secure, cookie.Contains("secure", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Signing_out_ends_the_session()
    {
        await using var server = await ConsoleServer.StartAsync();
        var (client, csrf, cookie) = await server.SignInAsync();
        using var _ = client;
        // The token travels as a form field here, where the other changes in these tests send it
        // in the X-CSRF-Token header.
        using var signOut = await client.PostAsync("/console/logout", new FormUrlEncodedContent([new("csrf", csrf)]));
        Assert.Equal(HttpStatusCode.SeeOther, signOut.StatusCode);
        // The old id itself is dead, not only forgotten by this browser.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/console/api/config");
        // The old cookie is sent by a separate client, since the first one's jar may already have
        // dropped it and would then prove nothing about the server.
        request.Headers.Add("Cookie", cookie);
        using var plain = new HttpClient { BaseAddress = server.BaseAddress };
        using var after = await plain.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, after.StatusCode);
    }

    /// <summary>
    /// Prepares a server's folder with a password, so that the console exists, and one image that
    /// the deletion tests can find untouched.
    /// </summary>
    private static void WithBanner(string folder)
    {
        ConsoleServer.SetPassword(folder);
        Directory.CreateDirectory(Path.Combine(folder, "promo-files", "images"));
        File.WriteAllBytes(Path.Combine(folder, "promo-files", "images", "banner.png"), TestFiles.Png);
    }

    /// <summary>
    /// Polls every 100 ms until the check holds and fails the test once 10 seconds have passed. The
    /// check runs first, so a condition that already holds costs no delay.
    /// </summary>
    private static async Task Eventually(Func<Task<bool>> check)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!await check())
        {
            Assert.True(DateTime.UtcNow < until, "did not happen within 10 s");
            await Task.Delay(100);
        }
    }
}
