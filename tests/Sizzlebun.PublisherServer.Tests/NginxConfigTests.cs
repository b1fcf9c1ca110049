/*
 * Puts nginx, running the configuration that NginxFront builds, before a real instance and checks
 * that players would notice no difference. One test just lets nginx check the configuration. The
 * others start the instance first, because NginxFront needs its address, and then ask through
 * nginx, either comparing with the instance's own answer by way of AskAsync or counting the files
 * left in the cache folder.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Sizzlebun.PublisherServer.Tests.Support;

namespace Sizzlebun.PublisherServer.Tests;

/// <summary>The shipped nginx set-up in front of a real instance.</summary>
public sealed class NginxConfigTests
{
    private const string Banner = "/GSrvrsControl/ADN/PromoImages/pancake_party_banner.png";

    [NginxFact]
    public async Task The_shipped_nginx_configuration_is_accepted_by_nginx()
    {
        var folder = RunningServer.NewFolder();
        try
        {
            var config = Path.Combine(folder, "nginx.conf");
            // With -t nginx checks its configuration and exits, so no request goes to the
            // addresses on ports 1 and 2 and nothing has to answer there.
            await File.WriteAllTextAsync(config, NginxFront.Configuration(folder, "127.0.0.1:1",
                new Uri("http://127.0.0.1:1"), new Uri("http://127.0.0.1:2")));

            using var nginx = Process.Start(new ProcessStartInfo("nginx", ["-t", "-p", folder, "-c", config])
            {
                RedirectStandardError = true,
            })!;
            // nginx reports its verdict on standard error. Reading it to the end before waiting
            // keeps a full pipe from blocking the process, and the text becomes the failure
            // message.
            var said = await nginx.StandardError.ReadToEndAsync();
            await nginx.WaitForExitAsync();

            Assert.True(nginx.ExitCode == 0, said);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every address the game (and a browser following its privacy link) asks for, and a miss.</summary>
    public static TheoryData<string, string> GameAddresses => new()
    {
        { "POST", "/GSrvrsControl/ADN/Seladn.php" },
        { "GET", Banner },
        { "HEAD", Banner },
        { "GET", "/GSrvrsControl/ADN/PromoVideos/pancake_party_promo.mp4" },
        { "GET", "/GSrvrsControl/privacy" },
        { "HEAD", "/GSrvrsControl/privacy" },
        { "GET", "/GSrvrsControl/ADN/PromoImages/not-there.png" },
    };

    [NginxFact]
    public async Task Every_address_of_the_game_answers_through_nginx_as_the_instance_answers_it()
    {
        await using var instance = await RunningServer.StartShippedAsync();
        // Declared after the instance, so it is disposed before it, and nginx does not outlive the
        // server it forwards to.
        await using var nginx = await NginxFront.StartAsync(instance.BaseAddress);

        foreach (var row in GameAddresses)
        {
            var (method, path) = ((string)row[0], (string)row[1]);
            // The instance is asked directly to get the expected answer, so the table needs no
            // bodies of its own.
            var (directStatus, directBody) = await AskAsync(instance.Client, method, path);
            var (status, body) = await AskAsync(nginx.Client, method, path);

            Assert.True(directStatus == status, $"{method} {path}: {status} through nginx, {directStatus} from the instance");
            Assert.Equal(directBody, body);
            // Equal answers are not enough, as both could be the same error, so the status itself
            // is checked too: 404 for the missing picture, 200 for the rest.
            Assert.True(path.Contains("not-there", StringComparison.Ordinal) ? status == 404 : status == 200, $"{method} {path}: {status}");
        }
    }

    [NginxFact]
    public async Task Random_query_strings_and_missing_names_leave_one_cached_file_per_page()
    {
        await using var instance = await RunningServer.StartShippedAsync();
        await using var nginx = await NginxFront.StartAsync(instance.BaseAddress);

        // 8 workers with 150 rounds of three requests make 3,600 requests, each with an address of
        // its own. If the query string or the misses counted for the cache, it would hold
        // thousands of files.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(async worker =>
        {
            for (var i = 0; i < 150; i++)
            {
                using var random = await nginx.Client.GetAsync($"{Banner}?r={Guid.NewGuid():N}");
                Assert.Equal(HttpStatusCode.OK, random.StatusCode);
                using var missing = await nginx.Client.GetAsync($"/GSrvrsControl/ADN/PromoImages/{Guid.NewGuid():N}.png");
                Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
                using var privacy = await nginx.Client.GetAsync($"/GSrvrsControl/privacy?r={Guid.NewGuid():N}");
                Assert.Equal(HttpStatusCode.OK, privacy.StatusCode);
            }
        }));

        // The banner, and the privacy page in the one language asked for.
        var cached = Directory.GetFiles(nginx.CacheFolder, "*", SearchOption.AllDirectories);
        // Searched through all subfolders, since nginx can spread its cache over several levels.
        Assert.Equal(2, cached.Length);
    }

    private static async Task<(int Status, byte[] Body)> AskAsync(HttpClient client, string method, string path)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // The form goes with POST alone. Its content type is set by hand because ByteArrayContent
        // brings none.
        if (method == "POST")
        {
            request.Content = new ByteArrayContent(Encoding.ASCII.GetBytes("bundle=com.halvorn.sizzlebun&platform=Android&domain=Halvorn"));
            request.Content.Headers.ContentType = new("application/x-www-form-urlencoded");
        }
        using var response = await client.SendAsync(request);
        // Status and body are taken out here because the response is disposed when the method
        // returns. For HEAD the body is empty.
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }
}
