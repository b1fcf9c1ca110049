/*
 * Asks a PromoFileCache directly, without a server, for one real file and then for many missing
 * ones, and checks that the misses do not push the real file out.
 */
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
}
