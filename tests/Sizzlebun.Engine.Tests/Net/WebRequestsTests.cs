/*
 * Checks the web request service against a real local server: what arrives, how each failure is
 * reported, and that results appear only on the main thread. Requests run in the background and
 * post their completion to _queue, which the test thread empties in Pump, playing the part of the
 * frame loop. A request that is not pumped therefore never completes. Each test sets the server's
 * route first, then starts the request, pumps it and reads the result.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Net;
using Sizzlebun.Engine.Tests.Resources;
using WebRequest = Sizzlebun.Engine.Net.WebRequest;

namespace Sizzlebun.Engine.Tests.Net;

public sealed class WebRequestsTests : IDisposable
{
    /// <summary>
    /// Small enough to exceed cheaply, yet larger than the bodies that are meant to arrive whole.
    /// </summary>
    private const int Cap = 1024;

    // Only the time-out scenario waits out a limit; everything else must finish long before this
    // one, however slow or busy the machine is.
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(300);

    private readonly LoopbackHttpServer _server = new();
    private readonly MainThreadQueue _queue = new();
    private readonly WebRequests _web;

    public WebRequestsTests()
    {
        _web = new WebRequests(_queue, timeout: Generous, maxBytes: Cap);
    }

    public void Dispose()
    {
        // The service goes first, so that its requests are cancelled before the server closes
        // their connections.
        _web.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Text_is_decoded_and_the_request_completes_only_when_the_main_thread_drains()
    {
        _server.Reply("/text", 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("<AdNetwork>wörld</AdNetwork>"));
        var request = _web.GetText(_server.BaseUrl + "text");
        // No thread has the id -1, so the last check also fails if the event is never raised.
        var completedOn = -1;
        // Subscribing after the start misses nothing, because completion waits for this same
        // thread to drain the queue.
        request.Completed += r => completedOn = Environment.CurrentManagedThreadId;

        // The worker finishes by posting; nothing is visible until the drain.
        WaitUntil(() => _queue.Count > 0);
        Assert.False(request.IsComplete);
        Assert.Equal("", request.Text);

        Pump(request);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("<AdNetwork>wörld</AdNetwork>", request.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    [Fact]
    public void Bytes_and_images_arrive_whole()
    {
        // Each byte value occurs once, so a pass through any text decoding or a cut would show.
        var payload = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        _server.Reply("/bytes", 200, "application/octet-stream", payload);
        _server.Reply("/promo.png", 200, "image/png", PngWriter.TwoByTwo());

        var bytes = _web.GetBytes(_server.BaseUrl + "bytes");
        var image = _web.GetImage(_server.BaseUrl + "promo.png");
        Pump(bytes);
        Pump(image);

        Assert.Equal(payload, bytes.Bytes);
        Assert.Null(image.Error);
        var t = Assert.IsType<Texture>(image.Texture);
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel(0, 0));   // bottom-left: blue
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 1));   // top-left: red
        Assert.Equal(new Color32(255, 255, 255, 128), t.GetPixel(1, 0));
    }

    [Fact]
    public void A_form_is_posted_urlencoded_with_fields_in_order()
    {
        _server.Reply("/GSrvrsControl/ADN/Seladn.php", 200, "text/xml", "<AdNetwork/>"u8.ToArray());
        var request = _web.PostForm(_server.BaseUrl + "GSrvrsControl/ADN/Seladn.php",
        [
            new("bundle", "com.example.hotdog"),
            new("platform", "Android"),
            new("domain", "Torvale & Co=1"),
        ]);
        Pump(request);

        Assert.Equal("<AdNetwork/>", request.Text);
        var received = Assert.Single(_server.Received);
        Assert.Equal("POST", received.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        // Space becomes +, & becomes %26 and = becomes %3D; left as they are, the last two would
        // read as another field or a second separator.
        Assert.Equal("bundle=com.example.hotdog&platform=Android&domain=Torvale+%26+Co%3D1", Encoding.ASCII.GetString(received.Body));
    }

    /// <summary>
    /// Each row holds the scenario, a part of the expected error and the status. The status is 0
    /// where no response came at all, and stays 200 where the headers were fine but the body was
    /// refused.
    /// </summary>
    public static TheoryData<string, string, int> Failures => new()
    {
        { "status", "HTTP 404", 404 },
        { "hang", "timed out", 0 },
        { "declared-too-large", "response too large", 200 },
        { "streamed-too-large", "response too large", 200 },
        { "not-an-image", "not a PNG or JPEG image", 200 },
        { "damaged-image", "damaged", 200 },
        { "refused", "connection failed", 0 },
        { "invalid", "invalid URL", 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_completes_with_an_error_and_no_content(string scenario, string error, int status)
    {
        // The scenario name is also the path, so each route below must be "/" followed by that
        // name.
        var url = _server.BaseUrl + scenario;
        switch (scenario)
        {
            case "status":
                _server.Reply("/status", 404, "text/html", "<html>not here</html>"u8.ToArray());
                break;
            case "hang":
                _server.Hang("/hang");
                break;
            case "declared-too-large":
                // Headers promise more than the cap; the body is never sent.
                _server.Route("/declared-too-large", async (_, s) =>
                {
                    // Promises 1025 bytes, sends three and keeps the connection open. The refusal
                    // must come from the header alone, as waiting for the body would end in "timed
                    // out" instead.
                    await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {Cap + 1}\r\n\r\nabc"));
                    await Task.Delay(Timeout.Infinite);
                });
                break;
            case "streamed-too-large":
                // No length is announced here, so the limit can only be noticed by counting the
                // bytes as they arrive.
                _server.Route("/streamed-too-large", (_, s) => LoopbackHttpServer.WriteResponse(s, 200, "text/plain", new byte[Cap + 1], includeLength: false));
                break;
            case "not-an-image":
                // The content type claims PNG, so the error has to come from looking at the bytes
                // themselves.
                _server.Reply("/not-an-image", 200, "image/png", "GIF89a"u8.ToArray());
                break;
            case "damaged-image":
                // A PNG's signature and header chunk take 33 bytes, so 40 leave a readable header
                // with the picture data cut off.
                _server.Reply("/damaged-image", 200, "image/png", PngWriter.TwoByTwo()[..40]);
                break;
            case "refused":
                url = $"http://127.0.0.1:{UnusedPort()}/x";
                break;
            case "invalid":
                // A well-formed URL, but not one for HTTP, which is reported as invalid without
                // any connection.
                url = "file:///etc/passwd";
                break;
        }

        // Shares _queue, so Pump serves it too. Only "hang" uses it; with this short limit a slow
        // machine could turn the other errors into time-outs.
        using var hasty = new WebRequests(_queue, timeout: ShortTimeout, maxBytes: Cap);
        var web = scenario == "hang" ? hasty : _web;
        // The word "image" in the scenario name selects the image call, so a new scenario has to
        // be named with that in mind.
        var request = scenario.Contains("image") ? web.GetImage(url) : web.GetText(url);
        Pump(request);

        Assert.NotNull(request.Error);
        Assert.Contains(error, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.Empty(request.Bytes);
        Assert.Null(request.Texture);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_of_exactly_the_cap_is_accepted(bool withLength)
    {
        // The limit is inclusive: 1024 bytes pass whether announced or merely streamed, while the
        // scenarios above refuse 1025.
        _server.Route("/edge", (_, s) => LoopbackHttpServer.WriteResponse(s, 200, "application/octet-stream", new byte[Cap], withLength));
        var request = _web.GetBytes(_server.BaseUrl + "edge");
        Pump(request);
        Assert.Null(request.Error);
        Assert.Equal(Cap, request.Bytes.Length);
    }

    [Fact]
    public void Disposing_the_service_cancels_requests_in_flight_and_later_ones()
    {
        _server.Hang("/hang");
        using var patient = new WebRequests(_queue, timeout: TimeSpan.FromSeconds(30));
        var inFlight = patient.GetText(_server.BaseUrl + "hang");
        // Waits until the server has seen the request; disposing earlier could cancel it before it
        // was in flight.
        WaitUntil(() => _server.Received.Count == 1);

        // The using statement disposes the service again at the end of the test, so a second
        // Dispose has to be harmless.
        patient.Dispose();
        // A disposed service does not throw here; it hands out a request that completes as
        // cancelled.
        var late = patient.GetText(_server.BaseUrl + "hang");
        Pump(inFlight);
        Pump(late);

        Assert.Equal("cancelled", inFlight.Error);
        Assert.Equal("cancelled", late.Error);
        Assert.Equal("", inFlight.Text);
    }

    /// <summary>Drains the queue like the frame loop until the request completes, within a deadline.</summary>
    private void Pump(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsComplete)
        {
            // The deadline of 40 s is longer than the services' own limits, so a time-out surfaces
            // as the request's error before the pump gives up.
            if (clock.Elapsed > Generous * 2) Assert.Fail($"request to {request.Url} never completed");
            _queue.RunPending();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Leaves the queue alone, unlike Pump, so a test can look at the state before completion is
    /// delivered.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Generous) Assert.Fail("condition never held");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Lets the system pick a free port and closes the listener again, so that a connection to that
    /// port finds nobody listening and is refused.
    /// </summary>
    private static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
