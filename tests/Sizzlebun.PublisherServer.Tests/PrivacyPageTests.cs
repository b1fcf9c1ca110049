/*
 * Fetches the privacy page from a server with the shipped configuration and checks its type, its
 * protective headers and two pieces of its text.
 */
using System.Net;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public class PrivacyPageTests
{
    [Fact]
    public async Task The_privacy_page_is_served_as_a_locked_down_html_page()
    {
        await using var server = await RunningServer.StartShippedAsync();
        using var response = await server.Client.GetAsync("/GSrvrsControl/privacy");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        // Only the start of the policy is fixed: everything is forbidden by default, and the
        // directives after it can change without failing this test.
        Assert.StartsWith("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
        var page = await response.Content.ReadAsStringAsync();
        Assert.Contains("<h1>Privacy policy</h1>", page);
        Assert.Contains("Halvorn", page);
    }
}
