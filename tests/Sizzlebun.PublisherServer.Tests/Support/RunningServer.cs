using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Hosting;
using Sizzlebun.PublisherServer.Logging;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>The real server on a loopback port, over its own configuration folder.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _ownedFolder;
    private readonly string _logFolder;

    private RunningServer(WebApplication app, string configPath, string ownedFolder, string logFolder)
    {
        _app = app;
        _ownedFolder = ownedFolder;
        _logFolder = logFolder;
        ConfigPath = configPath;
        BaseAddress = new Uri(PublisherServerApp.ListeningAddresses(app).Single());
        Client = new HttpClient { BaseAddress = BaseAddress, Timeout = GiveUpAfter };
    }

    /// <summary>A give-up limit, not a timing: a loopback answer takes milliseconds even on a busy two-core machine.</summary>
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(60);

    private bool _stopped;

    public Uri BaseAddress { get; }

    public HttpClient Client { get; }

    public string ConfigPath { get; }

    public string Folder => Path.GetDirectoryName(ConfigPath)!;

    public PublisherConfigStore Store => _app.Services.GetRequiredService<PublisherConfigStore>();

    /// <summary>The writer behind the log file.</summary>
    public LogFileWriter LogWriter =>
        _app.Services.GetServices<Microsoft.Extensions.Logging.ILoggerProvider>().OfType<LogFileLoggerProvider>().Single().Writer;

    /// <summary>Where the server's log file is, inside its folder.</summary>
    public string LogPath => Path.Combine(_logFolder, "publisher-server.log");

    /// <summary>
    /// Writes the configuration (and whatever <paramref name="prepare"/> adds) to a fresh folder and
    /// starts on it, with the default logging into that folder; <paramref name="settings"/> adds to the command line.
    /// </summary>
    public static async Task<RunningServer> StartAsync(string configJson, Action<string>? prepare = null, params string[] settings)
    {
        var folder = NewFolder();
        Directory.CreateDirectory(Path.Combine(folder, "promo-files", "images"));
        Directory.CreateDirectory(Path.Combine(folder, "promo-files", "videos"));
        prepare?.Invoke(folder);
        var configPath = Path.Combine(folder, "publisher.json");
        await File.WriteAllTextAsync(configPath, configJson);
        return await StartOnAsync(configPath, folder, settings);
    }

    /// <summary>Starts on a configuration already in place; the server owns (and deletes) <paramref name="folder"/>.</summary>
    public static Task<RunningServer> StartOnExistingAsync(string configPath, string folder, params string[] settings) =>
        StartOnAsync(configPath, folder, settings);

    /// <summary>Starts on the configuration shipped with the server.</summary>
    public static Task<RunningServer> StartShippedAsync() =>
        StartOnAsync(Path.Combine(AppContext.BaseDirectory, "publisher.json"), NewFolder(), []);

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sizzlebun-publisher-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static async Task<RunningServer> StartOnAsync(string configPath, string ownedFolder, string[] settings)
    {
        var logFolder = Path.Combine(ownedFolder, "logs");
        var app = PublisherServerApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--config", configPath,
            "--log-file", Path.Combine(logFolder, "publisher-server.log"),
            // Stopped by the test, not by a load balancer: no moment at 503 first.
            "--stop-delay-ms", "0",
            .. settings,
        ]);
        await app.StartAsync();
        return new RunningServer(app, configPath, ownedFolder, logFolder);
    }

    /// <summary>The game's request: a URL-encoded form in its field order.</summary>
    public Task<HttpResponseMessage> PostConfigurationAsync(string bundle, string platform, string domain) =>
        Client.PostAsync("/GSrvrsControl/ADN/Seladn.php", new FormUrlEncodedContent(
        [
            new("bundle", bundle),
            new("platform", platform),
            new("domain", domain),
        ]));

    public async Task<string> ReplyTextAsync(string bundle, string platform, string domain)
    {
        using var response = await PostConfigurationAsync(bundle, platform, domain);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(new MediaTypeHeaderValue("text/xml") { CharSet = "utf-8" }, response.Content.Headers.ContentType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Stops the server, so that every line it logged is in the file.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(_ownedFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
