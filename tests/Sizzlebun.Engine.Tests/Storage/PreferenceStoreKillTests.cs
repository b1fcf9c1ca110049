using Sizzlebun.Engine.Storage;
using Sizzlebun.Engine.Tests.Platform;

namespace Sizzlebun.Engine.Tests.Storage;

public sealed class PreferenceStoreKillTests : IDisposable
{
    private const int Keys = 50;
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// A writer killed with SIGKILL at seeded random moments loses no acknowledged write.
    /// Write i stores i under "k{i % 50}" (as a string when i % 3 == 0, else as an integer).
    /// After each kill every key must hold exactly its last acknowledged value (or what it held
    /// before the round), except the key of the single write that was in flight, which may hold
    /// either that value or the new one.
    /// </summary>
    [Fact]
    public void Acknowledged_writes_survive_the_writer_being_killed()
    {
        var path = _temp.File(PreferenceStore.DefaultFileName);
        var random = new Random(20_26_12_23);
        var expected = new Dictionary<string, long>();
        var totalAcks = 0;

        for (var round = 0; round < 8; round++)
        {
            var first = round * 1_000_000L + 1;
            List<long> acks;
            using (var probe = new PreferenceProbeProcess(path, first))
            {
                probe.WaitReady(TimeSpan.FromSeconds(30));
                // A seeded number of writes first (so a slow machine still tests something), then a
                // seeded pause, so the kill falls at a different point of a write each round.
                probe.WaitForAcks(random.Next(8, 40), TimeSpan.FromSeconds(60));
                Thread.Sleep(random.Next(0, 30));
                acks = probe.KillAndCollectAcks();
            }

            for (var j = 0; j < acks.Count; j++) Assert.Equal(first + j, acks[j]);
            // What the store held after the previous round, overwritten by this round's acknowledged writes.
            foreach (var i in acks) expected[$"k{i % Keys}"] = i;
            totalAcks += acks.Count;
            var inFlight = first + acks.Count;

            using (var store = PreferenceStore.Open(path))
            {
                for (var k = 0; k < Keys; k++)
                {
                    var key = $"k{k}";
                    var stored = ReadValue(store, key);
                    var allowed = new List<long?> { expected.TryGetValue(key, out var v) ? v : null };
                    if (inFlight % Keys == k) allowed.Add(inFlight);
                    Assert.True(allowed.Contains(stored),
                        $"round {round}: {key} holds {stored?.ToString() ?? "nothing"}, expected one of [{string.Join(", ", allowed)}]");
                    // The in-flight write may or may not have landed; from here on the store is the truth.
                    if (stored is { } value) expected[key] = value;
                }
            }

            using var raw = PreferenceStoreTests.OpenRaw(path);
            using var check = raw.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        Assert.True(totalAcks >= 8 * 8, $"only {totalAcks} writes were acknowledged; the kills came too early to test much");
    }

    /// <summary>The value of a probe key, checking that its kind matches the index rule.</summary>
    private static long? ReadValue(PreferenceStore store, string key)
    {
        if (!store.HasKey(key)) return null;
        var s = store.GetString(key, "none");
        if (s != "none")
        {
            var i = long.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(i % 3 == 0, $"{key}: string entry {i} should be an integer entry");
            return i;
        }
        var n = store.GetInt(key, -1);
        Assert.True(n % 3 != 0, $"{key}: integer entry {n} should be a string entry");
        return n;
    }
}
