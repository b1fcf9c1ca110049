/*
 * Counts wrong passwords per client address in memory and locks an address that reaches the bound.
 * It checks no password itself: the caller asks IsLocked before trying one, then reports the
 * outcome through Failed or Succeeded. The lock guards the dictionary and the records in it.
 */
namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>
/// After <see cref="MaxFailures"/> wrong passwords from one client address within
/// <see cref="Window"/>, every try from it is refused for <see cref="LockFor"/>, right or wrong.
/// </summary>
public sealed class SignInLimiter(TimeProvider time)
{
    public const int MaxFailures = 5;

    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    public static readonly TimeSpan LockFor = TimeSpan.FromMinutes(1);

    /// <summary>Addresses remembered; beyond this the oldest records go (they would expire within a minute anyway).</summary>
    public const int MaxAddresses = 10_000;

    private readonly Dictionary<string, Record> _records = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    private sealed class Record
    {
        public Queue<DateTimeOffset> Failures { get; } = new();

        /// <summary>
        /// Starts at the earliest possible time, so a new record is not locked.
        /// </summary>
        public DateTimeOffset LockedUntil { get; set; }
    }

    public bool IsLocked(string address)
    {
        var now = time.GetUtcNow();
        lock (_lock)
            return _records.TryGetValue(address, out var record) && record.LockedUntil > now;
    }

    public void Failed(string address)
    {
        var now = time.GetUtcNow();
        lock (_lock)
        {
            if (!_records.TryGetValue(address, out var record))
            {
                // Pruning comes before the insert, so the dictionary never grows past
                // MaxAddresses.
                if (_records.Count >= MaxAddresses)
                    Prune(now);
                record = new Record();
                _records[address] = record;
            }
            // The queue is in time order, so expired failures are at its front; one exactly a
            // minute old no longer counts.
            while (record.Failures.Count > 0 && now - record.Failures.Peek() >= Window)
                record.Failures.Dequeue();
            record.Failures.Enqueue(now);
            // Failures at 0, 10, 20, 30 and 40 seconds lock the address until second 100. The
            // queue is then emptied, so another lock takes five new failures.
            if (record.Failures.Count >= MaxFailures)
            {
                record.LockedUntil = now + LockFor;
                record.Failures.Clear();
            }
        }
    }

    public void Succeeded(string address)
    {
        lock (_lock)
            _records.Remove(address);
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (address, record) in _records.ToList())
        {
            // A record is dropped only when its lock is over and its newest failure has left the
            // window.
            if (record.LockedUntil <= now && (record.Failures.Count == 0 || now - record.Failures.Last() >= Window))
                _records.Remove(address);
        }
        if (_records.Count >= MaxAddresses)
            _records.Clear();
    }
}
