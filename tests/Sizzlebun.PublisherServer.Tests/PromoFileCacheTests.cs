using Sizzlebun.PublisherServer.Promo;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class PromoFileCacheTests
{
    [Fact]
    public void A_flood_of_missing_names_leaves_the_files_that_are_there_in_memory()
    {
        var folder = RunningServer.NewFolder();
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "banner.png"), [1, 2, 3]);
            var cache = new PromoFileCache(folder, 1024, (_, _, _) => { });
            var banner = cache.Find("banner.png");
            Assert.NotNull(banner?.Content);

            // Three times MaxMisses goes well past the limit, and each name is new, so no lookup
            // can be answered from an earlier miss.
            for (var i = 0; i < 3 * PromoFileCache.MaxMisses; i++)
                Assert.Null(cache.Find($"missing-{i}.png"));

            // The very same entry: not dropped, not read again from disk.
            Assert.Same(banner, cache.Find("banner.png"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_bytes_counted_stay_the_bytes_held_while_a_file_is_replaced_under_concurrent_requests()
    {
        var folder = RunningServer.NewFolder();
        try
        {
            var path = Path.Combine(folder, "banner.png");
            File.WriteAllBytes(path, new byte[1000]);
            // Every request looks at the disk again, so refreshes and replacements meet all the time.
            var cache = new PromoFileCache(folder, 4 * PromoFileCache.MaxContentBytes, (_, _, _) => { }, TimeSpan.Zero);
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1.5));

            var replacer = Task.Run(() =>
            {
                // Turns between a file kept in memory and one sent from disk, and between lengths.
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    var length = i % 3 == 0 ? (int)PromoFileCache.MaxContentBytes + 1 : 1000 + (i % 7);
                    File.WriteAllBytes(path + ".new", new byte[length]);
                    File.Move(path + ".new", path, overwrite: true);
                }
            });
            var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    // What the endpoint does: a file without content in memory is opened and checked.
                    var file = cache.Find("banner.png");
                    if (file is { Content: null })
                        cache.OpenFromDisk("banner.png", ref file)?.Dispose();
                }
            })).ToArray();
            await Task.WhenAll([replacer, .. readers]);

            Assert.Equal(cache.HeldBytes(), cache.CachedBytes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
