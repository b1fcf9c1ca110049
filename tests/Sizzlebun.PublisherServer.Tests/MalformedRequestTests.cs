/*
 * Sends malformed, oversized or wrongly typed requests to a running server and checks the status
 * it answers with, and that it goes on working. xUnit creates the class anew for each test case
 * and awaits InitializeAsync first, so each case has a fresh server and log. Requests that
 * HttpClient can form go through the server's Client; broken framing, such as a bad chunk size or
 * a signed length, is written out as text and sent with RawHttp.
 */
using System.Net;
using System.Text;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class MalformedRequestTests : IAsyncLifetime
{
    private const string Path = "/GSrvrsControl/ADN/Seladn.php";
    private const string Form = "application/x-www-form-urlencoded";
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString());

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Columns are method, content type (null for no header), body and expected status. "a%0Ab"
    /// decodes to a value with a line feed in it. Twenty "x=1" pairs before three good fields make
    /// 23 pairs, which is refused although the needed fields are there. The tail of 3,000
    /// characters makes the body too large, hence 413 and not 400. The 415 and 405 rows with a good
    /// form body show that type and method are judged apart from the content.
    /// </summary>
    public static TheoryData<string, string?, string, int> Bodies()
    {
        var longValue = new string('a', 129);
        return new()
        {
            { "POST", Form, "platform=Android&domain=Tester", 400 },
            { "POST", Form, "bundle=&platform=Android&domain=Tester", 400 },
            { "POST", Form, "bundle=a&bundle=b&platform=Android&domain=Tester", 400 },
            { "POST", Form, $"bundle={longValue}&platform=Android&domain=Tester", 400 },
            { "POST", Form, "bundle=a%0Ab&platform=Android&domain=Tester", 400 },
            { "POST", Form, "", 400 },
            { "POST", Form, "%%%&&==&=", 400 },
            { "POST", Form, string.Concat(Enumerable.Repeat("x=1&", 20)) + "bundle=a&platform=b&domain=c", 400 },
            { "POST", Form, "bundle=a&platform=b&domain=c&" + new string('x', 3000), 413 },
            { "POST", "application/json", "{\"bundle\":\"com.test.game\"}", 415 },
            { "POST", "multipart/form-data; boundary=x", "--x--", 415 },
            { "POST", null, "bundle=com.test.game&platform=Android&domain=Tester", 415 },
            { "PUT", Form, "bundle=com.test.game&platform=Android&domain=Tester", 405 },
            { "DELETE", null, "", 405 },
            { "GET", null, "", 405 },
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Bad_requests_get_a_4xx_without_xml(string method, string? contentType, string body, int status)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), Path);
        // A GET is sent without content, so the content type and body of its row play no part.
        if (method != "GET")
        {
            // ByteArrayContent sets no content type of its own, unlike StringContent, so a null in
            // the row really leaves the header out.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null)
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        using var response = await _server.Client.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        // An answer without a body may have no content type, which passes as an empty string.
        Assert.DoesNotContain("xml", response.Content.Headers.ContentType?.MediaType ?? "");
        Assert.DoesNotContain("<", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_huge_chunked_body_is_cut_off_with_413()
    {
        // No Content-Length to judge by: the server has to stop reading by itself.
        var head = $"POST {Path} HTTP/1.1\nHost: 127.0.0.1\nContent-Type: {Form}\nTransfer-Encoding: chunked\nConnection: close\n\n";
        // Chunk sizes are hexadecimal: 1000 is 4,096 bytes, the same as 0x1000. Repeated 256 times
        // that is 1 MiB of data, and no closing zero chunk follows, so a server waiting for the
        // end would never answer.
        var chunk = Encoding.ASCII.GetBytes("1000\r\n" + new string('a', 0x1000) + "\r\n");
        var body = Enumerable.Repeat(chunk, 256).SelectMany(b => b).ToArray();

        var (status, _, _) = await RawHttp.SendAsync(_server.BaseAddress, head, body);

        Assert.Equal(413, status);
    }

    /// <summary>
    /// "zz" is not hexadecimal, "-1" has a sign, and twenty f digits stand for 80 bits, more than a
    /// 64-bit number holds.
    /// </summary>
    [Theory]
    [InlineData("zz")]
    [InlineData("-1")]
    [InlineData("ffffffffffffffffffff")]
    public async Task A_malformed_chunk_size_is_the_clients_error_and_logs_one_short_line(string size)
    {
        var head = $"POST {Path} HTTP/1.1\nHost: 127.0.0.1\nContent-Type: {Form}\nTransfer-Encoding: chunked\nConnection: close\n\n";

        var (status, _, _) = await RawHttp.SendAsync(_server.BaseAddress, head, Encoding.ASCII.GetBytes($"{size}\r\nabc\r\n0\r\n\r\n"));
        // The log is read after the stop, so that the line for this request is in it.
        await _server.StopAsync();

        Assert.Equal(400, status);
        var lines = await File.ReadAllLinesAsync(_server.LogPath);
        // Fails on no match as well as on two, so one bad request may name the path in one line
        // only.
        var line = Assert.Single(lines, l => l.Contains(Path, StringComparison.Ordinal));
        Assert.Contains("answered 400", line);
        Assert.True(line.Length < 300, line);
    }

    /// <summary>
    /// The body "bundle=a&amp;platform=b&amp;domain=c" is 28 bytes long (8 + 1 + 10 + 1 + 8). "+28"
    /// and " +0028" would give that same number to a lenient parser, so the sign alone is the
    /// ground for refusal. "-0" goes with an empty body for the same reason. Spaces before the
    /// digits are allowed, and the odd casing of the header name must not matter.
    /// </summary>
    [Theory]
    [InlineData("28", 200)]
    [InlineData("  28", 200)]
    [InlineData("+28", 400)]
    [InlineData(" +0028", 400)]
    [InlineData("-0", 400)]
    public async Task A_content_length_with_a_sign_is_refused(string length, int status)
    {
        var body = length == "-0" ? "" : "bundle=a&platform=b&domain=c";
        var head = $"POST {Path} HTTP/1.1\nHost: 127.0.0.1\nContent-Type: {Form}\ncontent-LENGTH:{length}\nConnection: close\n\n";

        var (answered, _, _) = await RawHttp.SendAsync(_server.BaseAddress, head, Encoding.ASCII.GetBytes(body));

        Assert.Equal(status, answered);
    }

    [Fact]
    public async Task An_oversized_header_is_refused()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Path)
        {
            Content = new StringContent("bundle=a&platform=b&domain=c", Encoding.ASCII, Form),
        };
        // The form itself is valid, so the 20,000 characters of padding are the one reason to
        // refuse.
        request.Headers.TryAddWithoutValidation("X-Padding", new string('p', 20_000));

        using var response = await _server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task The_server_keeps_answering_after_garbage()
    {
        // The answer to the garbage is ignored; what counts is that the ordinary request after it
        // still gets its XML.
        await RawHttp.SendAsync(_server.BaseAddress, "NOT-HTTP \u0001\u0002\n\n");

        var text = await _server.ReplyTextAsync("com.test.game", "Android", "Tester");

        Assert.Contains("<AdNetwork>", text);
    }
}
