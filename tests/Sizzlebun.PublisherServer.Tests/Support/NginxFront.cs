/*
 * Puts a real nginx process in front of server instances that are already listening, so tests can
 * send requests through the shipped proxy configuration. StartAsync fills in the template in a
 * fresh temp folder, starts nginx on it and polls the port; only then does it build the object, so
 * the address and client it exposes already have a listener. The object owns the process, the
 * client and the folder, and DisposeAsync must run to release them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>nginx on a free loopback port, run on the shipped deploy/nginx/publisher.conf in front of the given instances.</summary>
public sealed class NginxFront : IAsyncDisposable
{
    private readonly Process _nginx;

    private NginxFront(Process nginx, string folder, Uri address)
    {
        _nginx = nginx;
        Folder = folder;
        BaseAddress = address;
        Client = new HttpClient { BaseAddress = address, Timeout = RunningServer.GiveUpAfter };
    }

    public string Folder { get; }

    public Uri BaseAddress { get; }

    public HttpClient Client { get; }

    /// <summary>Where nginx keeps its cached promo files.</summary>
    public string CacheFolder => Path.Combine(Folder, "nginx-cache");

    /// <summary>The configuration as shipped, with the names a host fills in filled in.</summary>
    public static string Configuration(string runFolder, string listen, params Uri[] instances) =>
        File.ReadAllText(Path.Combine(RepositoryRoot(), "deploy", "nginx", "publisher.conf"))
            .Replace("@UPSTREAM_SERVERS@", string.Join('\n', instances.Select(i => $"        server {i.Host}:{i.Port} max_fails=1 fail_timeout=1s;")))
            .Replace("@RUN@", runFolder).Replace("@WORKERS@", "1").Replace("@LISTEN@", listen);

    public static async Task<NginxFront> StartAsync(params Uri[] instances)
    {
        var folder = RunningServer.NewFolder();
        var port = FreePort();
        var config = Path.Combine(folder, "nginx.conf");
        // With "daemon off" nginx stays in the foreground, so the process started here is the
        // master whose exit and id are checked later. The text to match must equal what
        // Configuration yields once the worker count is 1.
        await File.WriteAllTextAsync(config, Configuration(folder, $"127.0.0.1:{port}", instances)
            .Replace("worker_processes 1;", "worker_processes 1;\ndaemon off;"));
        var nginx = Process.Start(new ProcessStartInfo("nginx", ["-p", folder, "-c", config]) { RedirectStandardError = true })!;
        var address = new Uri($"http://127.0.0.1:{port}/");
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        while (true)
        {
            Assert.False(nginx.HasExited, "nginx did not start: " + await nginx.StandardError.ReadToEndAsync());
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException)
            {
                // A refused connection only means nginx is not listening yet, so the loop tries
                // again after 20 ms until the deadline.
                Assert.True(DateTime.UtcNow < deadline, "nginx did not listen");
                await Task.Delay(20);
            }
        }
        return new NginxFront(nginx, folder, address);
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding Sizzlebun.slnx; above the file
    /// system root Parent is null, which ends the loop and throws.
    /// </summary>
    public static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Sizzlebun.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("not inside the repository");
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener closes on return, which
    /// leaves the number for nginx to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The order matters: nginx has to end before its folder, with the configuration and cache, is
    /// deleted. An nginx that has already exited gets no signal.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (!_nginx.HasExited)
        {
            // QUIT: nginx's own graceful stop, which also ends its workers.
            Process.Start("kill", ["-QUIT", _nginx.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            using var timeout = new CancellationTokenSource(RunningServer.GiveUpAfter);
            await _nginx.WaitForExitAsync(timeout.Token);
        }
        _nginx.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
