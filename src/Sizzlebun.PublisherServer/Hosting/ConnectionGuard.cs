using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// Bounds the connections one client address may hold open, so a few addresses with idle or
/// slow sockets cannot use up the server's whole connection limit. The proxies in front are
/// exempt: they bound each real client themselves. When all connections together come near the
/// overall limit, the ones idle longest (kept alive between requests, or never sent one) are
/// closed first, a batch at a time, so a new client always finds room while idle sockets from
/// many addresses would otherwise fill it. Refused and closed connections are summed up in one
/// warning per <see cref="ReportInterval"/>, never one line each.
/// </summary>
public sealed partial class ConnectionGuard : IDisposable
{
    public static readonly TimeSpan ReportInterval = TimeSpan.FromSeconds(10);

    private readonly ConcurrentDictionary<IPAddress, int> _open = new();
    private readonly ConcurrentDictionary<Tracked, byte> _all = new();
    private readonly Lock _makingRoom = new();
    private readonly long _roomAt;
    private readonly int _batch;
    private long _total;
    private long _closedIdle;
    private readonly HashSet<IPAddress> _exempt;
    private readonly ILogger _logger;
    private readonly Timer _report;
    private readonly MeterListener _kestrel = new();
    private long _refusedHere;
    private long _refusedOverall;

    public ConnectionGuard(int perClient, IEnumerable<IPAddress> exempt, ILogger<ConnectionGuard> logger, long maxConnections = long.MaxValue)
    {
        PerClient = perClient;
        // Room kept for new clients below the overall limit, and closed in one go once it is used.
        var headroom = Math.Clamp(maxConnections / 8, 1, 256);
        _roomAt = maxConnections - headroom;
        _batch = (int)Math.Max(1, headroom / 2);
        _exempt = [.. exempt.Select(Normal)];
        _logger = logger;
        _report = new Timer(_ => Report(), null, ReportInterval, ReportInterval);
        // Kestrel counts the connections its own limit refuses; its per-connection warning is filtered out.
        _kestrel.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == "Microsoft.AspNetCore.Server.Kestrel" && instrument.Name == "kestrel.rejected_connections")
                listener.EnableMeasurementEvents(instrument);
        };
        _kestrel.SetMeasurementEventCallback<long>((_, value, _, _) =>
        {
            Interlocked.Add(ref _refusedOverall, value);
            // Refused at the limit before this guard saw it: make room now, or only timeouts would.
            MakeRoom();
        });
        _kestrel.Start();
    }

    public int PerClient { get; }

    /// <summary>Connection middleware: over the bound, the connection is closed before any byte is read.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        var counted = address is not null && !_exempt.Contains(Normal(address));
        if (counted)
        {
            address = Normal(address!);
            if (_open.AddOrUpdate(address, 1, (_, count) => count + 1) > PerClient)
            {
                Leave(address);
                Interlocked.Increment(ref _refusedHere);
                connection.Abort(new ConnectionAbortedException("too many connections from one address"));
                return;
            }
        }
        var tracked = new Tracked(connection);
        connection.Features.Set(tracked);
        var transport = connection.Transport;
        connection.Transport = new DuplexPipe(new SignedLengthReader(transport.Input, tracked.SawSignedLength), transport.Output);
        _all.TryAdd(tracked, 0);
        if (Interlocked.Increment(ref _total) > _roomAt)
            MakeRoom();
        try
        {
            await next(connection);
        }
        finally
        {
            _all.TryRemove(tracked, out _);
            Interlocked.Decrement(ref _total);
            if (counted)
                Leave(address!);
        }
    };

    /// <summary>Request middleware: a connection is busy while it has a request in hand, idle otherwise.</summary>
    public async Task TrackAsync(HttpContext context, RequestDelegate next)
    {
        var tracked = context.Features.Get<Tracked>();
        if (tracked is null)
        {
            await next(context);
            return;
        }
        if (tracked.SignedLength)
        {
            // Read by Kestrel as the number without its sign, refused by any proxy in front: not ours to guess.
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.Headers.Connection = "close";
            return;
        }
        tracked.Busy();
        try
        {
            await next(context);
        }
        finally
        {
            tracked.Idle();
        }
    }

    /// <summary>Closes the connections idle longest, one batch beyond what is over the mark; one caller at a time.</summary>
    private void MakeRoom()
    {
        if (!_makingRoom.TryEnter())
            return;
        try
        {
            var excess = Volatile.Read(ref _total) - _roomAt + _batch;
            if (excess <= 0)
                return;
            var idle = new List<(long Since, Tracked Connection)>();
            foreach (var tracked in _all.Keys)
            {
                if (tracked.IdleSince is > 0 and var since)
                    idle.Add((since, tracked));
            }
            idle.Sort((a, b) => a.Since.CompareTo(b.Since));
            var closed = 0;
            for (var i = 0; i < idle.Count && closed < excess; i++)
            {
                if (idle[i].Connection.TryClose(idle[i].Since))
                    closed++;
            }
            Interlocked.Add(ref _closedIdle, closed);
        }
        finally
        {
            _makingRoom.Exit();
        }
    }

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
        var closedIdle = Interlocked.Exchange(ref _closedIdle, 0);
        if (closedIdle > 0)
            LogClosedIdle(_logger, closedIdle, ReportInterval.TotalSeconds);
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

    [LoggerMessage(EventId = 42, Level = LogLevel.Warning,
        Message = "{Count} idle connections closed in the last {Seconds} s, longest idle first, to keep room for new clients")]
    private static partial void LogClosedIdle(ILogger logger, long count, double seconds);

    private sealed class DuplexPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }

    /// <summary>One open connection: idle since a time, busy (0), or being closed (-1).</summary>
    private sealed class Tracked(ConnectionContext connection)
    {
        private long _idleSince = Stopwatch.GetTimestamp();

        public long IdleSince => Volatile.Read(ref _idleSince);

        /// <summary>A request head on this connection carried a Content-Length with a sign.</summary>
        public bool SignedLength { get; private set; }

        public void SawSignedLength() => SignedLength = true;

        public void Busy() => Volatile.Write(ref _idleSince, 0);

        public void Idle() => Interlocked.CompareExchange(ref _idleSince, Stopwatch.GetTimestamp(), 0);

        /// <summary>Closes it if it is still idle since <paramref name="since"/>; a request that started meanwhile keeps it.</summary>
        public bool TryClose(long since)
        {
            if (Interlocked.CompareExchange(ref _idleSince, -1, since) != since)
                return false;
            connection.Abort(new ConnectionAbortedException("idle connection closed to make room"));
            return true;
        }
    }

    [LoggerMessage(EventId = 41, Level = LogLevel.Warning,
        Message = "{Count} connections refused in the last {Seconds} s: the server's connection limit was reached")]
    private static partial void LogRefusedOverall(ILogger logger, long count, double seconds);
}
