/*
 * Starts a real server on a folder of its own for each test and checks over HTTP what it serves
 * from the two promo folders. xUnit makes a new instance of the class per test and awaits
 * InitializeAsync before it and DisposeAsync after it, so a test may overwrite, delete or link
 * files without touching its neighbours. Ordinary requests go through the server's HttpClient,
 * while targets that must reach the server exactly as written go through RawHttp. Tests that
 * change a file already served poll until the new state shows, because the server may answer from
 * what it last saw for a while.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Sizzlebun.PublisherServer.Promo;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

public sealed class PromoFileTests : IAsyncLifetime
{
    private const string Images = "/GSrvrsControl/ADN/PromoImages/";
    private const string Videos = "/GSrvrsControl/ADN/PromoVideos/";
    /// <summary>
    /// The text of the files that must not be reachable. Replies are searched for it, so a leak
    /// shows even under an unexpected status.
    /// </summary>
    private const string Secret = "not for download";

    /// <summary>
    /// Eight bytes long. The test of a replacement with the same length and time relies on that
    /// count, so change both arrays together.
    /// </summary>
    private static readonly byte[] Banner = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4];
    /// <summary>
    /// Byte i holds i modulo 256, so bytes 100 to 199 are all different and a range that is off by
    /// one cannot compare equal.
    /// </summary>
    private static readonly byte[] Video = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so tests can use it
    /// without a null check.
    /// </summary>
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), folder =>
        {
            File.WriteAllBytes(Path.Combine(folder, "promo-files", "images", "banner.png"), Banner);
            File.WriteAllBytes(Path.Combine(folder, "promo-files", "videos", "promo.mp4"), Video);
            // Things a traversal would find if it worked: next to the folders, one above, and linked from inside.
            File.WriteAllText(Path.Combine(folder, "promo-files", "secret.png"), Secret);
            File.WriteAllText(Path.Combine(folder, "secret.png"), Secret);
            File.WriteAllText(Path.Combine(folder, "promo-files", "images", ".hidden.png"), Secret);
            // The link itself lies in the images folder under an acceptable name. Only noticing
            // that it is a link keeps the text of its target out of the reply.
            File.CreateSymbolicLink(Path.Combine(folder, "promo-files", "images", "linked.png"), Path.Combine(folder, "secret.png"));
            // A directory with an image's name: the ending alone must not make it count as a file.
            Directory.CreateDirectory(Path.Combine(folder, "promo-files", "images", "folder.png"));
        });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_banner_comes_with_its_type_and_cache_validators()
    {
        using var response = await _server.Client.GetAsync(Images + "banner.png");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(Banner, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        Assert.True(response.Headers.CacheControl?.Public);
        Assert.NotNull(response.Headers.CacheControl?.MaxAge);
        Assert.NotNull(response.Content.Headers.LastModified);
        var tag = response.Headers.ETag;
        Assert.NotNull(tag);

        // Sends the tag just received back as If-None-Match. The file has not changed, so the
        // answer has to be 304 with an empty body.
        using var again = new HttpRequestMessage(HttpMethod.Get, Images + "banner.png");
        again.Headers.IfNoneMatch.Add(tag);
        using var revalidated = await _server.Client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, revalidated.StatusCode);
        Assert.Empty(await revalidated.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_video_is_served_whole_or_by_range()
    {
        using var whole = await _server.Client.GetAsync(Videos + "promo.mp4");
        Assert.Equal(Video, await whole.Content.ReadAsByteArrayAsync());
        Assert.Equal("video/mp4", whole.Content.Headers.ContentType?.MediaType);
        Assert.Contains("bytes", whole.Headers.AcceptRanges);

        using var request = new HttpRequestMessage(HttpMethod.Get, Videos + "promo.mp4");
        // Both ends of an HTTP range are inclusive, while the end of a C# slice is not: 100-199 is
        // the 100 bytes of Video[100..200].
        request.Headers.Range = new RangeHeaderValue(100, 199);
        using var part = await _server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(Video[100..200], await part.Content.ReadAsByteArrayAsync());
        Assert.Equal(new ContentRangeHeaderValue(100, 199, Video.Length), part.Content.Headers.ContentRange);

        using var beyond = new HttpRequestMessage(HttpMethod.Get, Videos + "promo.mp4");
        // The video has 1000 bytes, so a range starting at 5000 overlaps nothing and must give 416
        // instead of an empty or whole reply.
        beyond.Headers.Range = new RangeHeaderValue(5000, 6000);
        using var unsatisfiable = await _server.Client.SendAsync(beyond);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, unsatisfiable.StatusCode);
    }

    [Fact]
    public async Task A_video_too_large_to_keep_in_memory_is_sent_from_disk()
    {
        // One byte over the limit for content kept in memory, the smallest size that takes the
        // path from disk. It is written after the server has started, so the file must also be
        // found without a restart.
        var large = Enumerable.Range(0, (int)PromoFileCache.MaxContentBytes + 1).Select(i => (byte)(i * 7)).ToArray();
        await File.WriteAllBytesAsync(Path.Combine(_server.Folder, "promo-files", "videos", "large.mp4"), large);

        Assert.Equal(large, await _server.Client.GetByteArrayAsync(Videos + "large.mp4"));
        using var request = new HttpRequestMessage(HttpMethod.Get, Videos + "large.mp4");
        // A range without an end runs to the end of the file, here its last ten bytes.
        request.Headers.Range = new RangeHeaderValue(large.Length - 10, null);
        using var tail = await _server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, tail.StatusCode);
        Assert.Equal(large[^10..], await tail.Content.ReadAsByteArrayAsync());
        Assert.NotNull(tail.Headers.ETag);
    }

    [Fact]
    public async Task A_file_swapped_for_a_link_is_never_served_through_the_link()
    {
        // Over the memory limit, so the bytes have to come from disk for each reply. A small file
        // could still be answered rightly from memory after the swap and would prove nothing.
        var large = Enumerable.Range(0, (int)PromoFileCache.MaxContentBytes + 1).Select(i => (byte)(i * 3)).ToArray();
        var path = Path.Combine(_server.Folder, "promo-files", "videos", "swapped.mp4");
        await File.WriteAllBytesAsync(path, large);
        // Lets the server see the plain file first, so that the later requests meet an entry it
        // already knows.
        Assert.Equal(large, await _server.Client.GetByteArrayAsync(Videos + "swapped.mp4"));

        // Swapped in one rename, well within the time the server trusts what it last saw.
        var link = path + ".link";
        File.CreateSymbolicLink(link, Path.Combine(_server.Folder, "secret.png"));
        // The rename replaces the directory entry itself, so the path goes from plain file to link
        // with no moment in which it is missing.
        File.Move(link, path, overwrite: true);

        // Asked for whole and by range, since neither form may follow the link.
        using var whole = await _server.Client.GetAsync(Videos + "swapped.mp4");
        using var request = new HttpRequestMessage(HttpMethod.Get, Videos + "swapped.mp4");
        request.Headers.Range = new RangeHeaderValue(0, 3);
        using var part = await _server.Client.SendAsync(request);
        Assert.All([whole, part], response =>
        {
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            // Assert.All takes a synchronous check here. Reading Result does not wait, because
            // GetAsync and SendAsync have buffered the body by default before they return.
            Assert.DoesNotContain("not for", response.Content.ReadAsStringAsync().Result);
        });
    }

    [Fact]
    public async Task Two_servers_with_the_same_file_give_the_same_tag_and_each_other_304()
    {
        // A second copy of the banner, written at another time, as on another machine.
        await using var other = await RunningServer.StartAsync(TestConfig.Valid().ToJsonString(), folder =>
        {
            var copy = Path.Combine(folder, "promo-files", "images", "banner.png");
            File.WriteAllBytes(copy, Banner);
            // Gives the copy a write time far from that of the first server's banner. Equal tags
            // then show that the tag does not depend on the time.
            File.SetLastWriteTimeUtc(copy, new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        });

        using var first = await _server.Client.GetAsync(Images + "banner.png");
        using var second = await other.Client.GetAsync(Images + "banner.png");
        Assert.Equal(first.Headers.ETag, second.Headers.ETag);

        // Takes the first server's tag to the second, as a client would when its requests
        // alternate between machines.
        using var revalidate = new HttpRequestMessage(HttpMethod.Get, Images + "banner.png");
        revalidate.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var fromOther = await other.Client.SendAsync(revalidate);
        Assert.Equal(HttpStatusCode.NotModified, fromOther.StatusCode);
    }

    [Fact]
    public async Task Head_gives_the_headers_without_the_body()
    {
        // Sent raw so that bytes wrongly following the headers would be seen; an HTTP client
        // expects no body after HEAD. The length must still be that of the whole video, 1000.
        var (status, head, body) = await RawHttp.SendAsync(_server.BaseAddress,
            $"HEAD {Videos}promo.mp4 HTTP/1.1\nHost: 127.0.0.1\nConnection: close\n\n");

        Assert.Equal(200, status);
        Assert.Contains($"Content-Length: {Video.Length}", head);
        Assert.Empty(body);
    }

    [Fact]
    public async Task A_replaced_or_removed_banner_is_noticed_without_a_restart()
    {
        var path = Path.Combine(_server.Folder, "promo-files", "images", "banner.png");
        Assert.Equal(Banner, await _server.Client.GetByteArrayAsync(Images + "banner.png"));

        // Six bytes instead of eight, so the length alone already tells the new file from the old.
        byte[] replaced = [0x89, (byte)'P', (byte)'N', (byte)'G', 9, 9];
        await File.WriteAllBytesAsync(path, replaced);
        await Eventually(async () => (await _server.Client.GetByteArrayAsync(Images + "banner.png")).SequenceEqual(replaced));

        File.Delete(path);
        await Eventually(async () =>
        {
            using var response = await _server.Client.GetAsync(Images + "banner.png");
            return response.StatusCode == HttpStatusCode.NotFound;
        });
    }

    /// <summary>
    /// With false the file is rewritten in place, which keeps its inode and moves its change time.
    /// With true another file is renamed over it, which brings a new inode.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_replacement_of_the_same_length_and_time_is_served_within_two_seconds(bool renamedOver)
    {
        var path = Path.Combine(_server.Folder, "promo-files", "images", "banner.png");
        // Makes the server read the old banner first; without this request there would be no
        // earlier entry to go stale.
        Assert.Equal(Banner, await _server.Client.GetByteArrayAsync(Images + "banner.png"));
        var written = File.GetLastWriteTimeUtc(path);

        // A copy that keeps the old file's times: only the inode or the change time tells it apart.
        byte[] replaced = [0x89, (byte)'P', (byte)'N', (byte)'G', 5, 6, 7, 8];
        var target = renamedOver ? path + ".new" : path;
        await File.WriteAllBytesAsync(target, replaced);
        // Has to follow the write, which sets a new time itself, and come before the rename, so
        // that the new file never appears under its path with a different time.
        File.SetLastWriteTimeUtc(target, written);
        if (renamedOver)
            File.Move(target, path, overwrite: true);
        // Counted from the finished replacement. Two recheck intervals leave room for one full
        // interval and the reply after it.
        var deadline = DateTime.UtcNow + 2 * PromoFileCache.RecheckAfter;

        while (!(await _server.Client.GetByteArrayAsync(Images + "banner.png")).SequenceEqual(replaced))
        {
            Assert.True(DateTime.UtcNow < deadline, "the old banner was still served after two seconds");
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task A_named_pipe_among_the_promo_files_answers_404_and_is_never_opened()
    {
        var pipe = Path.Combine(_server.Folder, "promo-files", "images", "pipe.png");
        // The pipe must exist before the writer starts, because FileMode.Open does not create it
        // and would fail at once.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
            await mkfifo.WaitForExitAsync();
        // A writer waits until someone opens the pipe for reading: the server must not be that someone.
        var writer = Task.Run(() => new FileStream(pipe, FileMode.Open, FileAccess.Write).Dispose());
        try
        {
            // Repeated so that requests after the server's first look at the pipe are covered too.
            for (var i = 0; i < 3; i++)
            {
                var (status, _, body) = await RawHttp.GetAsync(_server.BaseAddress, Images + "pipe.png");
                Assert.Equal(404, status);
                Assert.Empty(body);
            }
            // If a request had opened the pipe, the writer's own open would have returned; the
            // pause gives its task time to finish before the check.
            await Task.Delay(200);
            Assert.False(writer.IsCompleted, "the server opened the pipe");
        }
        finally
        {
            // Let the writer go (a server that opened the pipe already did).
            if (!writer.IsCompleted)
            {
                // Opening the reading end releases the writer blocked in its open. Without it that
                // task would keep waiting after the test and hold on to its thread.
                using (new FileStream(pipe, FileMode.Open, FileAccess.Read))
                    await writer;
            }
        }
    }

    /// <summary>
    /// Covers climbing out by plain, encoded, doubly encoded and malformed dots and slashes,
    /// absolute paths, and names inside the folder that are not plain visible files of the right
    /// kind.
    /// </summary>
    [Theory]
    [InlineData(Images + "missing.png", 404)]
    [InlineData(Images + "promo.mp4", 404)] // a video name under images
    [InlineData(Videos + "banner.png", 404)] // an image name under videos
    [InlineData(Images + "../secret.png", 404)]
    [InlineData(Images + "../../secret.png", 404)]
    [InlineData(Images + "..%2Fsecret.png", 404)]
    [InlineData(Images + "..%2f..%2fsecret.png", 404)]
    [InlineData(Images + "%2e%2e%2fsecret.png", 404)]
    [InlineData(Images + "%2E%2E/secret.png", 404)]
    [InlineData(Images + "..%5Csecret.png", 404)]
    [InlineData(Images + "..\\secret.png", 404)]
    [InlineData(Images + "%252e%252e%252fsecret.png", 404)]
    [InlineData(Images + "%2Fetc%2Fpasswd", 404)]
    [InlineData(Images + "/etc/passwd", 404)]
    [InlineData(Images + "banner.png%00.png", 400)] // a NUL in the path: the request line itself is refused
    [InlineData(Images + "..", 404)]
    [InlineData(Images + ".hidden.png", 404)]
    [InlineData(Images + "linked.png", 404)]
    [InlineData(Images + "folder.png", 404)]
    [InlineData(Images, 404)]
    [InlineData(Images + "%C0%AE%C0%AE%2Fsecret.png", 404)]
    [InlineData(Videos + "....//secret.png", 404)]
    public async Task Names_that_are_not_plain_files_in_the_folder_are_refused(string rawTarget, int expected)
    {
        // Goes out raw because building a Uri would collapse ".." segments and the server would
        // never see the target under test.
        var (status, _, body) = await RawHttp.GetAsync(_server.BaseAddress, rawTarget);

        Assert.Equal(expected, status);
        Assert.DoesNotContain(Secret, Encoding.UTF8.GetString(body));
    }

    /// <summary>Generous: the server looks at a file again about a second after it last did.</summary>
    private static async Task Eventually(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + RunningServer.GiveUpAfter;
        // The condition is tried before the deadline is checked, so a slow attempt that succeeds
        // still passes, and at least one attempt is made.
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the server kept answering the old file");
            await Task.Delay(100);
        }
    }
}
