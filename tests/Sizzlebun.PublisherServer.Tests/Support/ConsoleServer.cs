using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Sizzlebun.PublisherServer.PublisherConsole;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>A server with its console switched on, and a signed-in client for it.</summary>
public static class ConsoleServer
{
    public const string Password = "pancakes at dawn";

    /// <summary>Fewer rounds than the command writes, so a test's sign-ins stay quick; the same hash otherwise.</summary>
    public const int TestIterations = 10_000;

    public static Task<RunningServer> StartAsync(string? configJson = null, Action<string>? prepare = null, params string[] settings) =>
        RunningServer.StartAsync(configJson ?? TestConfig.Valid().ToJsonString(), prepare ?? SetPassword, settings);

    public static void SetPassword(string folder) =>
        ConsolePassword.Create(Password, TestIterations).Write(Path.Combine(folder, "console-auth.json"));

    /// <summary>A client whose cookie jar holds a fresh session, that session's CSRF token, and its Cookie header.</summary>
    public static async Task<(HttpClient Client, string Csrf, string Cookie)> SignInAsync(this RunningServer server)
    {
        var jar = new CookieContainer();
        var client = new HttpClient(new HttpClientHandler { CookieContainer = jar, AllowAutoRedirect = false })
        {
            BaseAddress = server.BaseAddress,
            Timeout = RunningServer.GiveUpAfter,
        };
        using var signIn = await client.PostAsync("/console/login", new FormUrlEncodedContent([new("password", Password)]));
        Assert.Equal(HttpStatusCode.SeeOther, signIn.StatusCode);
        var session = await client.GetFromJsonAsync<JsonObject>("/console/api/session");
        return (client, session!["csrf"]!.GetValue<string>(), jar.GetCookieHeader(new Uri(server.BaseAddress, "/console/")));
    }

    public static HttpRequestMessage Request(HttpMethod method, string path, string? csrf, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (csrf is not null)
            request.Headers.Add("X-CSRF-Token", csrf);
        return request;
    }
}
