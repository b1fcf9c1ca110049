using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Console;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Promo;
using Sizzlebun.PublisherServer.Replies;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>Builds the server; the program and the tests start it the same way.</summary>
public static partial class PublisherServerApp
{
    /// <summary>Loopback unless the operator chooses otherwise with --urls.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const string ConfigKey = "config";

    /// <summary>
    /// Builds the application with its configuration loaded.
    /// Throws <see cref="PublisherConfigException"/> when the configuration file is invalid.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        // The empty builder keeps the host from watching settings files of its own;
        // the only file we watch is the publisher's configuration.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddEnvironmentVariables("ASPNETCORE_").AddCommandLine(args);

        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging"));
        // Plain single lines by default; --Logging:Console:FormatterName=json for machine-read logs.
        builder.Logging.AddConsole();
        builder.Services.Configure<ConsoleLoggerOptions>(options => options.FormatterName ??= ConsoleFormatterNames.Simple);
        builder.Services.Configure<SimpleConsoleFormatterOptions>(options =>
        {
            options.SingleLine = true;
            options.TimestampFormat = "HH:mm:ss.fff ";
        });

        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            var limits = options.Limits;
            limits.MaxRequestBodySize = ConfigurationEndpoint.MaxBodyBytes;
            limits.MaxRequestLineSize = 4096;
            limits.MaxRequestHeadersTotalSize = 16 * 1024;
            limits.MaxRequestHeaderCount = 40;
            limits.MaxConcurrentConnections = 1024;
            limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
        });
        if (string.IsNullOrWhiteSpace(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);

        var configPath = builder.Configuration[ConfigKey];
        configPath = string.IsNullOrWhiteSpace(configPath)
            ? Path.Combine(AppContext.BaseDirectory, "publisher.json")
            : Path.GetFullPath(configPath);

        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton(services =>
            new PublisherConfigStore(configPath, services.GetRequiredService<ILogger<PublisherConfigStore>>()));
        builder.Services.AddSingleton<ConfigurationEndpoint>();
        builder.Services.AddSingleton<PromoFileEndpoint>();

        var app = builder.Build();
        PublisherConfigStore store;
        try
        {
            store = app.Services.GetRequiredService<PublisherConfigStore>();
        }
        catch (PublisherConfigException)
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        var configuration = app.Services.GetRequiredService<ConfigurationEndpoint>();
        var promo = app.Services.GetRequiredService<PromoFileEndpoint>();

        app.UseMiddleware<RequestLogMiddleware>();
        app.MapPost(ConfigurationEndpoint.Route, configuration.HandleAsync);
        app.MapMethods(PromoFileEndpoint.ImagesRoute, [HttpMethods.Get, HttpMethods.Head], promo.ImageAsync);
        app.MapMethods(PromoFileEndpoint.VideosRoute, [HttpMethods.Get, HttpMethods.Head], promo.VideoAsync);
        app.MapGet(Privacy.PrivacyPageEndpoint.Route, Privacy.PrivacyPageEndpoint.Handle);

        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(PublisherServerApp));
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            store.StartWatching();
            LogStarted(logger, store.FilePath, store.Current.Games.Count, store.Current.ImagesFolder, store.Current.VideosFolder);
            foreach (var address in ListeningAddresses(app))
                LogListening(logger, address);
        });
        return app;
    }

    /// <summary>The bound addresses, with the real port when port 0 was asked for.</summary>
    public static IReadOnlyList<string> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    /// <summary>Runs until stopped; an invalid configuration file ends it with exit code 2.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (PublisherConfigException ex)
        {
            await Console.Error.WriteLineAsync($"Invalid publisher configuration: {ex.Message}");
            return 2;
        }
        await using (app)
            await app.RunAsync();
        return 0;
    }

    [LoggerMessage(EventId = 100, Level = LogLevel.Information,
        Message = "Publisher server ready: configuration {ConfigPath} ({GameCount} game keys), images {ImagesFolder}, videos {VideosFolder}")]
    private static partial void LogStarted(ILogger logger, string configPath, int gameCount, string imagesFolder, string videosFolder);

    [LoggerMessage(EventId = 101, Level = LogLevel.Information, Message = "Listening on {Address}")]
    private static partial void LogListening(ILogger logger, string address);
}
