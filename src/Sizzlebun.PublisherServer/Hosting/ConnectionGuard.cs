using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// Bounds the connections one client address may hold open, so a few addresses with idle or
/// slow sockets cannot use up the server's whole connection limit. The proxies in front are
/// exempt: they bound each real client themselves. Refused connections, here and at Kestrel's
/// overall limit, are summed up in one warning per <see cref="ReportInterval"/>, never one line each.
/// </summary>
public sealed partial class ConnectionGuard : IDisposable
{
    public static readonly TimeSpan ReportInterval = TimeSpan.FromSeconds(10);

    private readonly ConcurrentDictionary<IPAddress, int> _open = new();
    private readonly HashSet<IPAddress> _exempt;
    private readonly ILogger _logger;
    private readonly Timer _report;
    private readonly MeterListener _kestrel = new();
    private long _refusedHere;
    private long _refusedOverall;

    public ConnectionGuard(int perClient, IEnumerable<IPAddress> exempt, ILogger<ConnectionGuard> logger)
    {
        PerClient = perClient;
        _exempt = [.. exempt.Select(Normal)];
        _logger = logger;
        _report = new Timer(_ => Report(), null, ReportInterval, ReportInterval);
        // Kestrel counts the connections its own limit refuses; its per-connection warning is filtered out.
        _kestrel.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == "Microsoft.AspNetCore.Server.Kestrel" && instrument.Name == "kestrel.rejected_connections")
                listener.EnableMeasurementEvents(instrument);
        };
        _kestrel.SetMeasurementEventCallback<long>((_, value, _, _) => Interlocked.Add(ref _refusedOverall, value));
        _kestrel.Start();
    }

    public int PerClient { get; }

    /// <summary>Connection middleware: over the bound, the connection is closed before any byte is read.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is null || _exempt.Contains(Normal(address)))
        {
            await next(connection);
            return;
        }
        address = Normal(address);
        if (_open.AddOrUpdate(address, 1, (_, count) => count + 1) > PerClient)
        {
            Leave(address);
            Interlocked.Increment(ref _refusedHere);
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    /// <summary>Connections now open from that address (a test and the operator's view).</summary>
    public int OpenFrom(IPAddress address) => _open.TryGetValue(Normal(address), out var count) ? count : 0;

    private void Leave(IPAddress address)
    {
        var count = _open.AddOrUpdate(address, 0, (_, c) => c - 1);
        if (count <= 0)
            _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private void Report()
    {
        var here = Interlocked.Exchange(ref _refusedHere, 0);
        var overall = Interlocked.Exchange(ref _refusedOverall, 0);
        if (here > 0)
            LogRefusedPerClient(_logger, here, ReportInterval.TotalSeconds, PerClient);
        if (overall > 0)
            LogRefusedOverall(_logger, overall, ReportInterval.TotalSeconds);
    }

    public void Dispose()
    {
        _report.Dispose();
        _kestrel.Dispose();
        Report();
    }

    [LoggerMessage(EventId = 40, Level = LogLevel.Warning,
        Message = "{Count} connections refused in the last {Seconds} s: their address already had {PerClient} open")]
    private static partial void LogRefusedPerClient(ILogger logger, long count, double seconds, int perClient);

    [LoggerMessage(EventId = 41, Level = LogLevel.Warning,
        Message = "{Count} connections refused in the last {Seconds} s: the server's connection limit was reached")]
    private static partial void LogRefusedOverall(ILogger logger, long count, double seconds);
}
