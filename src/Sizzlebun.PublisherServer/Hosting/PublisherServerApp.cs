using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Console;
using Sizzlebun.PublisherServer.Configuration;
using Sizzlebun.PublisherServer.Logging;
using Sizzlebun.PublisherServer.Promo;
using Sizzlebun.PublisherServer.Replies;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>Builds the server; the program and the tests start it the same way.</summary>
public static partial class PublisherServerApp
{
    /// <summary>Loopback unless the operator chooses otherwise with --urls.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const string ConfigKey = "config";

    /// <summary>The log file; "console" sends every line to the console instead.</summary>
    public const string LogFileKey = "log-file";

    public const string ConsoleLog = "console";

    /// <summary>The least level written; Information logs every request, Warning only what needs attention.</summary>
    public const string LogLevelKey = "log-level";

    public const string LogFileMaxBytesKey = "log-file-max-bytes";

    public const string LogFilesKeptKey = "log-files-kept";

    /// <summary>How many connections one client address may hold open (the trusted proxies excepted).</summary>
    public const string MaxConnectionsPerClientKey = "max-connections-per-client";

    public const int DefaultMaxConnectionsPerClient = 256;

    /// <summary>All connections together; by default what the process's descriptor limit leaves room for.</summary>
    public const string MaxConnectionsKey = "max-connections";

    /// <summary>Comma-separated addresses of the proxies whose X-Forwarded-For and X-Forwarded-Proto are believed.</summary>
    public const string TrustedProxiesKey = "trusted-proxies";

    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long a stopping instance keeps serving with /health at 503 before it stops listening.</summary>
    public const string StopDelayKey = "stop-delay-ms";

    public const int DefaultStopDelayMs = 1000;

    public const long DefaultLogFileMaxBytes = 16L * 1024 * 1024;

    private const string KestrelConnections = "Microsoft.AspNetCore.Server.Kestrel.Connections";

    private const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    public const int DefaultLogFilesKept = 4;

    /// <summary>
    /// Builds the application with its configuration loaded.
    /// Throws <see cref="PublisherConfigException"/> when the configuration file is invalid and
    /// <see cref="ServerSettingException"/> when a setting is (a log level that is not one, a log file that cannot be written).
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        // The empty builder keeps the host from watching settings files of its own;
        // the only file we watch is the publisher's configuration.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddEnvironmentVariables("ASPNETCORE_").AddCommandLine(args);

        AddLogging(builder);

        var perClient = (int)Number(builder.Configuration, MaxConnectionsPerClientKey, DefaultMaxConnectionsPerClient, 1, 1_000_000);
        var (maxConnections, reserve) = ConnectionLimit(builder.Configuration);
        var proxies = TrustedProxies(builder.Configuration);
        builder.Services.AddSingleton(services =>
            new ConnectionGuard(perClient, proxies, services.GetRequiredService<ILogger<ConnectionGuard>>(), maxConnections));
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            var limits = options.Limits;
            limits.MaxRequestBodySize = ConfigurationEndpoint.MaxBodyBytes;
            limits.MaxRequestLineSize = 4096;
            limits.MaxRequestHeadersTotalSize = 16 * 1024;
            limits.MaxRequestHeaderCount = 40;
            // Refusing a connection beyond this beats failing to accept one for want of a descriptor.
            limits.MaxConcurrentConnections = maxConnections;
            // The game asks once per start: an idle or slowly sent connection is let go soon.
            limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(10);
            var guard = options.ApplicationServices.GetRequiredService<ConnectionGuard>();
            options.ConfigureEndpointDefaults(listen => listen.Use(guard.Middleware));
        });
        // No request waits on anything but its socket (the log is queued, replies are in memory, a
        // promo file is looked at about once a second), so requests run on the socket's own thread
        // instead of being handed to the thread pool: the hand-over was most of the CPU per request.
        builder.Services.Configure<SocketTransportOptions>(options =>
        {
            options.UnsafePreferInlineScheduling = true;
            // Connections waiting to be accepted become descriptors in a burst: keep them within the reserve.
            options.Backlog = (int)Math.Clamp(reserve / 2, 16, 512);
        });
        if (proxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(options =>
            {
                options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                // Only the configured proxies: the defaults would also believe any loopback peer.
                options.KnownIPNetworks.Clear();
                options.KnownProxies.Clear();
                foreach (var proxy in proxies)
                    options.KnownProxies.Add(proxy);
                options.ForwardLimit = 1;
            });
        }
        if (string.IsNullOrWhiteSpace(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);

        var configPath = ConfigPath(builder.Configuration);

        // SIGTERM stops the listening at once and gives what is in flight this long to finish.
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = ShutdownTimeout);
        var stopDelay = TimeSpan.FromMilliseconds(Number(builder.Configuration, StopDelayKey, DefaultStopDelayMs, 0, 60_000));
        builder.Services.AddHostedService(_ => new StopDelay(stopDelay));
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<MissSummary>();
        builder.Services.AddSingleton(services =>
            new PublisherConfigStore(configPath, services.GetRequiredService<ILogger<PublisherConfigStore>>()));
        AddEndpoints(builder.Services);
        PublisherConsole.ConsoleServices.Add(builder.Services, builder.Configuration, configPath);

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

        app.Use(app.Services.GetRequiredService<ConnectionGuard>().TrackAsync);
        if (proxies.Count > 0)
            app.UseForwardedHeaders();
        app.UseMiddleware<RequestLogMiddleware>();
        foreach (var endpoint in app.Services.GetServices<IPublisherEndpoint>())
            endpoint.MapTo(app);

        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(PublisherServerApp));
        var logFile = app.Services.GetServices<ILoggerProvider>().OfType<LogFileLoggerProvider>().FirstOrDefault();
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var hangUp = HangUpSignal.Register(store, logFile, logger);
            if (hangUp is not null)
                app.Lifetime.ApplicationStopped.Register(hangUp.Dispose);
            store.StartWatching();
            LogStarted(logger, store.FilePath, store.Current.Games.Count, store.Current.ImagesFolder, store.Current.VideosFolder);
            LogLimits(logger, maxConnections, perClient, proxies.Count == 0 ? "none" : string.Join(", ", proxies));
            foreach (var address in ListeningAddresses(app))
                LogListening(logger, address);
        });
        // What the garbage collector cost while serving: the first thing to look at for latency outliers.
        app.Lifetime.ApplicationStopped.Register(() => LogCollections(logger, GC.CollectionCount(0), GC.CollectionCount(1),
            GC.CollectionCount(2), Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds, 1)));
        return app;
    }

    /// <summary>Everything the server answers; a new page is its endpoint class and one line here.</summary>
    internal static void AddEndpoints(IServiceCollection services)
    {
        services.AddSingleton<IPublisherEndpoint, ConfigurationEndpoint>();
        services.AddSingleton<IPublisherEndpoint, PromoFileEndpoint>();
        services.AddSingleton<IPublisherEndpoint, Privacy.PrivacyPageEndpoint>();
        services.AddSingleton<IPublisherEndpoint, HealthEndpoint>();
        services.AddSingleton<IPublisherEndpoint, PublisherConsole.ConsoleEndpoint>();
    }

    /// <summary>The configuration file: --config, else publisher.json beside the program.</summary>
    public static string ConfigPath(IConfiguration settings) =>
        settings[ConfigKey] is { } path && !string.IsNullOrWhiteSpace(path)
            ? Path.GetFullPath(path)
            : Path.Combine(AppContext.BaseDirectory, "publisher.json");

    /// <summary>
    /// Every line goes to the log file at the chosen level (one line per request at the default);
    /// the console shows warnings, errors and the start-up lines. With "--log-file console" the
    /// console takes every line instead, for a supervisor that collects standard output.
    /// </summary>
    private static void AddLogging(WebApplicationBuilder builder)
    {
        var settings = builder.Configuration;
        var level = LogLevel.Information;
        if (settings[LogLevelKey] is { Length: > 0 } levelText
            && !(Enum.TryParse(levelText, ignoreCase: true, out level) && Enum.IsDefined(level) && !int.TryParse(levelText, out _)))
        {
            throw new ServerSettingException(LogLevelKey,
                $"\"{levelText}\" is not one of {string.Join(", ", Enum.GetNames<LogLevel>())}");
        }
        var atLeastWarning = level > LogLevel.Warning ? level : LogLevel.Warning;

        var logging = builder.Logging;
        logging.SetMinimumLevel(level);
        logging.AddFilter("Microsoft", atLeastWarning);
        logging.AddFilter("Microsoft.Hosting.Lifetime", level);
        // One warning per refused connection would flood the log under attack; ConnectionGuard sums them up.
        logging.AddFilter(KestrelConnections, LogLevel.Error);
        logging.AddConfiguration(settings.GetSection("Logging"));
        // Plain single lines by default; --Logging:Console:FormatterName=json for machine-read logs.
        logging.AddConsole();
        builder.Services.Configure<ConsoleLoggerOptions>(options => options.FormatterName ??= ConsoleFormatterNames.Simple);
        builder.Services.Configure<SimpleConsoleFormatterOptions>(options =>
        {
            options.SingleLine = true;
            options.TimestampFormat = "HH:mm:ss.fff ";
        });

        var path = settings[LogFileKey];
        if (string.Equals(path, ConsoleLog, StringComparison.Ordinal))
            return;
        path = string.IsNullOrWhiteSpace(path) ? Path.Combine(AppContext.BaseDirectory, "logs", "publisher-server.log") : path;
        var maxBytes = Number(settings, LogFileMaxBytesKey, DefaultLogFileMaxBytes, 1024, long.MaxValue);
        var kept = (int)Number(settings, LogFilesKeptKey, DefaultLogFilesKept, 1, 100);

        // Where it listens stays on the console unless the level asks for errors only.
        var startup = level <= LogLevel.Warning ? (level < LogLevel.Information ? level : LogLevel.Information) : level;
        logging.AddFilter<ConsoleLoggerProvider>(null, atLeastWarning);
        logging.AddFilter<ConsoleLoggerProvider>(KestrelConnections, LogLevel.Error);
        logging.AddFilter<ConsoleLoggerProvider>(typeof(PublisherServerApp).FullName, startup);
        logging.AddFilter<ConsoleLoggerProvider>("Microsoft.Hosting.Lifetime", startup);
        LogFileWriter writer;
        LogFileWriter warnings;
        try
        {
            writer = new LogFileWriter(path, maxBytes, kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerSettingException(LogFileKey, $"cannot write {Path.GetFullPath(path)}: {ex.Message}");
        }
        var warningsPath = LogFileLoggerProvider.WarningsPath(path);
        try
        {
            warnings = new LogFileWriter(warningsPath, maxBytes, kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writer.Dispose();
            throw new ServerSettingException(LogFileKey, $"cannot write {Path.GetFullPath(warningsPath)}: {ex.Message}");
        }
        // Made by the container, so the container disposes it and the last lines reach the file.
        builder.Services.AddSingleton<ILoggerProvider>(_ => new LogFileLoggerProvider(writer, warnings));
    }

    private static long Number(IConfiguration settings, string key, long fallback, long min, long max)
    {
        var text = settings[key];
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ServerSettingException(key, $"\"{text}\" is not a whole number from {min} to {max}");
        return value;
    }

    /// <summary>
    /// The descriptors left once the runtime has opened its own (about 170: every assembly is an
    /// open file) and half the limit (at least 256) is kept for promo files, the log, the assemblies
    /// loaded later and the connections Kestrel accepts only to refuse them (a burst of them can fill
    /// its accept queue before the first is closed, and an assembly that cannot be opened then ends
    /// the runtime); the rest may be connections. The soft limit is raised to the hard one first.
    /// </summary>
    private static (long Connections, long Reserve) ConnectionLimit(IConfiguration settings)
    {
        var descriptors = Platform.UnixFiles.RaiseOpenFileLimit();
        long room = 100_000;
        long reserve = 1024;
        if (descriptors != long.MaxValue)
        {
            var open = Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : 256;
            reserve = Math.Max(256, descriptors / 2);
            room = Math.Clamp(descriptors - open - reserve, 16, 100_000);
        }
        return (Number(settings, MaxConnectionsKey, room, 1, room), reserve);
    }

    private static List<IPAddress> TrustedProxies(IConfiguration settings)
    {
        var proxies = new List<IPAddress>();
        foreach (var text in (settings[TrustedProxiesKey] ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!IPAddress.TryParse(text, out var address))
                throw new ServerSettingException(TrustedProxiesKey, $"\"{text}\" is not an IP address");
            proxies.Add(address);
        }
        return proxies;
    }

    /// <summary>The bound addresses, with the real port when port 0 was asked for.</summary>
    public static IReadOnlyList<string> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    /// <summary>Runs until stopped; an invalid configuration file ends it with exit code 2, an address it cannot listen on with 1.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // Socket completions on the socket engine's own threads, with the inline scheduling above.
        // Read once, when the first socket is made, so it is set before anything else runs.
        if (Environment.GetEnvironmentVariable(InlineCompletions) is null)
            Environment.SetEnvironmentVariable(InlineCompletions, "1");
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
        catch (ServerSettingException ex)
        {
            await Console.Error.WriteLineAsync($"Invalid setting: {ex.Message}");
            return 2;
        }
        await using (app)
        {
            try
            {
                await app.StartAsync();
            }
            catch (IOException ex)
            {
                // Most often the port is taken: a clear line and exit code rather than an abort.
                await Console.Error.WriteLineAsync($"Cannot listen: {ex.Message}");
                return 1;
            }
            await app.WaitForShutdownAsync();
        }
        return 0;
    }

    [LoggerMessage(EventId = 100, Level = LogLevel.Information,
        Message = "Publisher server ready: configuration {ConfigPath} ({GameCount} game keys), images {ImagesFolder}, videos {VideosFolder}")]
    private static partial void LogStarted(ILogger logger, string configPath, int gameCount, string imagesFolder, string videosFolder);

    [LoggerMessage(EventId = 102, Level = LogLevel.Information,
        Message = "Connections: at most {MaxConnections} in all, {PerClient} per client address; trusted proxies: {Proxies}")]
    private static partial void LogLimits(ILogger logger, long maxConnections, int perClient, string proxies);

    [LoggerMessage(EventId = 104, Level = LogLevel.Information,
        Message = "Stopped; garbage collections while running: {Gen0} of generation 0, {Gen1} of 1, {Gen2} of 2, {PauseMs} ms paused in all")]
    private static partial void LogCollections(ILogger logger, int gen0, int gen1, int gen2, double pauseMs);

    [LoggerMessage(EventId = 101, Level = LogLevel.Information, Message = "Listening on {Address}")]
    private static partial void LogListening(ILogger logger, string address);
}
