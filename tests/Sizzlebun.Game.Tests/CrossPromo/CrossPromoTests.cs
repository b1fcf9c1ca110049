/*
 * Runs the cross-promotion of HVUtilities inside a built game scene whose publisher address points
 * at a loopback HTTP server. A typical test scripts the server's reply, calls Promote to hand over
 * one game and start FetchImages, then runs frames and checks the banner or video objects, the
 * files in the data directory, the log or the opened store pages. The test framework creates a new
 * instance for each case, so the scene, server and data belong to that case alone. Network replies
 * need real time and are awaited with RunUntil, while the promotion's own delays are stepped
 * through with RunSeconds.
 */
using System.Numerics;
using System.Text;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;
using PromoServer = Sizzlebun.Engine.Tests.Net.LoopbackHttpServer;

namespace Sizzlebun.Game.Tests.CrossPromo;

/// <summary>The cross-promotion in the real scene, fetched from a loopback server.</summary>
public sealed class CrossPromoTests : IDisposable
{
    private const string Bundle = "com.halvorn.pancakeparty";
    /// <summary>
    /// Read once for the class from the game's own resources, so a served banner really decodes;
    /// the failed-download test sends text in its place.
    /// </summary>
    private static readonly byte[] BannerPng = File.ReadAllBytes(Path.Combine(ResourceLoader.FindDefaultRoot(), "promo", "promo_banner.png"));

    private readonly GameFixture _game = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the server already has its address
    /// when the scene settings are made from it.
    /// </summary>
    private readonly PromoServer _server = new();
    private readonly HVUtilities _hv;

    public CrossPromoTests() : this(parentalGate: false) { }

    /// <summary>
    /// Private because the test framework accepts a single public constructor. The gate is fixed
    /// when the scene is built, so the test that needs it makes a second instance through this one.
    /// </summary>
    private CrossPromoTests(bool parentalGate)
    {
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        _game.Scene.Services.Set(resources);
        _game.Prefs.SetInt("USERCONSENT", 1); // a returning player: no consent question
        // The parts are joined without a separator, so BaseUrl has to end in a slash. Image
        // requests then arrive under /GSrvrsControl/ADN/PromoImages/ and video requests under
        // /GSrvrsControl/ADN/PromoVideos/, the paths the tests script.
        GameScene.Build(_game.Scene, resources, new SceneSettings { PublisherUrl = _server.BaseUrl + "GSrvrsControl/", ParentalGate = parentalGate });
        // The promotion alone: no configuration request and no stand-in ads over the banners.
        _game.Scene.FindObjectOfType<HVUtilities>()!.gameBundle = "";
        // The bundle is emptied before these frames, so start-up work done in them already sees it
        // empty.
        _game.Host.RunFrames(3);
        _hv = HVUtilities.Instance!;
    }

    public void Dispose()
    {
        _server.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Looked up by name on each use and not through the bannerCanvas field, so a test can set that
    /// field to null and still reach the object. The lookup also finds the canvas while it is
    /// inactive.
    /// </summary>
    private SceneObject BannerCanvas => _hv.SceneObject.FindChild(HVUtilities.BannerCanvasName)!;
    private SceneObject VideoHolder => _hv.SceneObject.FindChild("HVCrossPromoVideoCanvas/CrossPromoVideoHolder")!;
    private string VideoLabel => VideoHolder.FindChild("Text_Label_Name")!.GetBehaviour<Label>()!.Text;
    /// <summary>
    /// Where downloaded videos are kept. The folder may not exist yet: a test that places a file
    /// there creates it first, and one that expects no file accepts a missing folder.
    /// </summary>
    private string Promotions => Path.Combine(_game.DataDir, "promotions");
    /// <summary>
    /// Counts requests as they arrived, whatever was answered, so it also shows repeated attempts
    /// at a broken download.
    /// </summary>
    private int Requests(string pathPart) => _server.Received.Count(r => r.Path.Contains(pathPart, StringComparison.Ordinal));

    /// <summary>
    /// Makes one game the whole promotion and starts the fetch. It returns before any download has
    /// finished, so the caller must run frames. The defaults are valid, which lets a test spoil one
    /// name at a time.
    /// </summary>
    private CrossPromoGame Promote(CrossPromoAdType type, bool consistent, string image = "banner.png", string video = "promo.mp4", string bundle = Bundle)
    {
        var game = new CrossPromoGame { Name = "Pancake Party", Bundle = bundle, ImageURL = image, videoName = video };
        _hv.Games = [game];
        // ShowCrossPromo and HideCrossPromo take no arguments, so the type and the consistency
        // must be in the fields as well as in the call below.
        _hv.fetchedGameCrossPromoAdType = type;
        _hv.local_isConsistent = consistent;
        _hv.FetchImages(type, consistent);
        return game;
    }

    /// <summary>
    /// Counts over the whole log and not from the moment of the call, so waiting for a second
    /// occurrence of the same text needs times: 2.
    /// </summary>
    private void RunUntilLogged(string text, int times = 1) =>
        Assert.True(RunUntil(() => _game.AllLines.Count(l => l.Contains(text, StringComparison.Ordinal)) >= times), "never logged: " + text);

    /// <summary>Frames until the condition holds; the network needs real time, so frames are spaced out, with a generous limit.</summary>
    private bool RunUntil(Func<bool> condition)
    {
        // The limit is wall-clock time, because the server answers in real time however fast the
        // frames run.
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < limit)
        {
            // Tested before the frame, so a condition that already holds costs no frame, and the
            // wait ends right after the frame that fulfils it. Delays measured after a RunUntil
            // therefore start from that frame.
            if (condition()) return true;
            _game.Host.RunFrame();
            Thread.Sleep(1);
        }
        // The last frame may have fulfilled the condition just as the limit passed.
        return condition();
    }

    [Fact]
    public void A_banner_at_the_top_right_appears_four_seconds_after_the_image_and_waits_for_a_screen_to_show_it()
    {
        _server.Reply("/GSrvrsControl/ADN/PromoImages/banner.png", 200, "image/png", BannerPng);
        _hv.bannerCanvas = BannerCanvas; // as the services' start-up finds it
        var game = Promote(CrossPromoAdType.BannerTopRight, consistent: false);
        Assert.True(RunUntil(() => _hv.crossPromoImage != null));
        // The downloaded texture is shared: the promoted game and HVUtilities hold the same
        // object.
        Assert.Same(_hv.crossPromoImage, game.Image);
        var placement = BannerCanvas.FindChild("BannerTopRight")!;

        // 3.9 and then 0.2 more seconds bracket the delay: still hidden at 3.9, shown at 4.1.
        _game.Host.RunSeconds(3.9);
        Assert.False(placement.ActiveSelf);
        _game.Host.RunSeconds(0.2);
        Assert.True(placement.ActiveSelf);
        Assert.Same(_hv.crossPromoImage, placement.GetBehaviour<TextureWidget>()!.Texture);
        // The placement's own flag is on, but its parent canvas stays off because the promotion is
        // not consistent, so nothing is visible until ShowCrossPromo.
        Assert.False(BannerCanvas.ActiveSelf);
        Assert.All(BannerCanvas.Children.Where(c => c != placement), c => Assert.False(c.ActiveSelf));

        _hv.ShowCrossPromo();
        // Needs both flags, the placement's and the canvas's, unlike the ActiveSelf checks above.
        Assert.True(placement.ActiveInHierarchy);
        _hv.HideCrossPromo();
        Assert.False(BannerCanvas.ActiveSelf);
    }

    [Fact]
    public void A_banner_canvas_not_yet_found_is_looked_for_every_two_seconds()
    {
        _server.Reply("/GSrvrsControl/ADN/PromoImages/banner.png", 200, "image/png", BannerPng);
        _game.Host.RunSeconds(1.5); // past the services' own start-up, which looks for the canvases once
        // Cleared after start-up has done its own lookup, which could otherwise fill the field
        // again and leave nothing to search for.
        _hv.bannerCanvas = null;
        Promote(CrossPromoAdType.BannerTopRight, consistent: true);
        Assert.True(RunUntil(() => _hv.crossPromoImage != null));
        var placement = BannerCanvas.FindChild("BannerTopRight")!;
        _game.Host.RunSeconds(4 + 1.9); // the banner's delay, then not yet the search's
        Assert.False(placement.ActiveSelf);
        // 5.9 + 0.2 = 6.1 seconds, just past the first search at 4 + 2 = 6.
        _game.Host.RunSeconds(0.2);
        Assert.True(placement.ActiveSelf);
        // The search stores what it finds in the field.
        Assert.Same(BannerCanvas, _hv.bannerCanvas);
    }

    [Fact]
    public void A_consistent_banner_is_never_hidden()
    {
        _server.Reply("/GSrvrsControl/ADN/PromoImages/banner.png", 200, "image/png", BannerPng);
        Promote(CrossPromoAdType.BannerBottom, consistent: true);
        // Waits for the placement and not for the image, so the frames run here also cover the
        // banner's delay. The canvas is then on without any call to ShowCrossPromo.
        Assert.True(RunUntil(() => BannerCanvas.FindChild("BannerBottom")!.ActiveSelf));
        Assert.True(BannerCanvas.ActiveSelf);
        _hv.HideCrossPromo();
        Assert.True(BannerCanvas.FindChild("BannerBottom")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_video_already_on_the_device_is_not_downloaded_and_the_labels_read_the_games_name()
    {
        Directory.CreateDirectory(Promotions);
        // Three bytes that are no video: the file's presence under the right name is enough to
        // skip the download.
        File.WriteAllBytes(Path.Combine(Promotions, "promo.mp4"), [1, 2, 3]);
        // The label sits two levels down in an object that is switched off, so the name has to be
        // written into nested and inactive labels, and the object itself switched on.
        var custom = _game.Scene.CreateObject("CustomPromo");
        var inner = _game.Scene.CreateObject("Inner", custom);
        var label = _game.Scene.CreateObject("Text_Label_Name", inner).AddBehaviour<Label>();
        custom.SetActive(false);
        _hv.customVideoCrossPromoObjects = [custom];

        Promote(CrossPromoAdType.Video, consistent: false);
        // Two frames are enough because nothing is awaited from the network.
        _game.Host.RunFrames(2);

        Assert.Empty(_server.Received);
        Assert.Equal("Pancake Party", VideoLabel);
        Assert.Equal("Pancake Party", label.Text);
        Assert.True(custom.ActiveSelf);
        // The player is given the path of the local file, not the server's address.
        Assert.Equal(Path.Combine(Promotions, "promo.mp4"), _hv.crossPromoVideoPlayer!.Url);
        Assert.False(VideoHolder.ActiveSelf); // not consistent: waits for a screen
        _hv.ShowCrossPromo();
        Assert.True(VideoHolder.ActiveSelf);
    }

    [Fact]
    public void A_downloaded_video_is_kept_under_its_name_and_shown_at_once_when_consistent()
    {
        var body = Encoding.ASCII.GetBytes(new string('v', 5000));
        _server.Reply("/GSrvrsControl/ADN/PromoVideos/promo.mp4", 200, "video/mp4", body);
        Promote(CrossPromoAdType.Video, consistent: true);
        var path = Path.Combine(Promotions, "promo.mp4");
        Assert.True(RunUntil(() => File.Exists(path)));
        // The file may appear a moment before the scene reacts to it, so one more frame runs
        // before the holder is checked.
        _game.Host.RunFrame();
        Assert.Equal(body, File.ReadAllBytes(path));
        Assert.True(VideoHolder.ActiveSelf);
        Assert.Equal("Pancake Party", VideoLabel);
        // The trailing wildcard would also match a temporary file with an added suffix, so a
        // single match means none was left behind.
        Assert.Single(Directory.GetFiles(Promotions, "promo.mp4*"));
    }

    [Fact]
    public void A_video_as_large_as_the_publishers_server_serves_is_downloaded_and_kept()
    {
        var body = new byte[17 * 1024 * 1024]; // past the engine's default cap on a body
        body[^1] = 7;
        _server.Reply("/GSrvrsControl/ADN/PromoVideos/promo.mp4", 200, "video/mp4", body);
        Promote(CrossPromoAdType.Video, consistent: true);
        var path = Path.Combine(Promotions, "promo.mp4");
        // A logged failure ends the wait too, so a refused download fails promptly: reading the
        // length of a missing file throws.
        Assert.True(RunUntil(() => File.Exists(path) || _game.AllLines.Any(l => l.Contains("could not be downloaded", StringComparison.Ordinal))));
        Assert.Equal(body.Length, new FileInfo(path).Length);
    }

    [Fact]
    public void A_cached_video_that_does_not_play_is_deleted_so_the_next_run_fetches_it_again()
    {
        Directory.CreateDirectory(Promotions);
        var path = Path.Combine(Promotions, "promo.mp4");
        // Eight bytes that no player can open. The file is judged by playing it, so the holder has
        // to be visible for the deletion to happen.
        File.WriteAllBytes(path, [0, 1, 2, 3, 4, 5, 6, 7]);
        // A window wide enough for the card beside the main menu's title: it is shown, so it plays.
        _game.Scene.ScreenWidth = 1260;
        Promote(CrossPromoAdType.Video, consistent: true);
        Assert.True(RunUntil(() => !File.Exists(path)));
        // Deleting the file does not start a new download in the same run.
        Assert.Empty(_server.Received);
        Assert.Equal("Pancake Party", VideoLabel); // the label stays on its own
    }

    /// <summary>
    /// Each row breaks one condition of a whole download. The first declares 10,000 bytes and sends
    /// 4,000; the second gives no length to check against; the third sends all 4,000 declared bytes
    /// but with status 206; the fourth is complete at 10 bytes but with status 404.
    /// </summary>
    public static TheoryData<string, int, int?, int> BrokenDownloads => new()
    {
        // what the server does: status, declared length (none: null), bytes actually sent
        { "cut short", 200, 10_000, 4_000 },
        { "length undeclared", 200, null, 4_000 },
        { "only a part", 206, 4_000, 4_000 },
        { "not found", 404, 10, 10 },
    };

    [Theory]
    [MemberData(nameof(BrokenDownloads))]
    public void A_video_download_that_is_not_whole_leaves_no_file_and_is_asked_for_again(string what, int status, int? declared, int sent)
    {
        // The label just tells the cases apart in the test list; this check gives the parameter a
        // use.
        Assert.NotEmpty(what);
        // The handler writes the raw response itself, so the declared length can disagree with the
        // bytes that follow.
        _server.Route("/GSrvrsControl/ADN/PromoVideos/promo.mp4", async (_, stream) =>
        {
            // Without a Content-Length the end of the connection is the end of the body, so a cut
            // transfer looks the same as a finished one.
            var head = $"HTTP/1.1 {status} X\r\nContent-Type: video/mp4\r\nConnection: close\r\n" + (declared is { } n ? $"Content-Length: {n}\r\n" : "") + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(new byte[sent]);
            await stream.FlushAsync();
        });
        Promote(CrossPromoAdType.Video, consistent: true);
        // The text stops after the file name, so it matches either failure message, the incomplete
        // one or the failed one.
        RunUntilLogged("Cross promotion video promo.mp4 ");
        _game.Host.RunFrames(5);
        // Holds for a missing folder and for an empty one, and would also catch a partial file
        // under a temporary name.
        Assert.False(Directory.Exists(Promotions) && Directory.GetFiles(Promotions).Length > 0);
        Assert.False(VideoHolder.ActiveSelf);
        Assert.Contains(_game.AllLines, l => l.Contains("incomplete", StringComparison.Ordinal) || l.Contains("could not be downloaded", StringComparison.Ordinal));

        // A failure is not remembered: the same call in the same run asks the server again.
        _hv.FetchImages(CrossPromoAdType.Video, true);
        RunUntilLogged("Cross promotion video promo.mp4 ", times: 2);
        // One request for each FetchImages call, so a broken download is not retried by itself.
        Assert.Equal(2, Requests("promo.mp4"));
    }

    [Fact]
    public void A_banner_that_fails_to_download_shows_nothing()
    {
        // Status and content type are those of a good image, so the failure has to come from the
        // bytes not decoding.
        _server.Reply("/GSrvrsControl/ADN/PromoImages/banner.png", 200, "image/png", Encoding.ASCII.GetBytes("<html>oops</html>"));
        Promote(CrossPromoAdType.BannerBottom, consistent: true);
        RunUntilLogged("banner.png could not be downloaded");
        // Seven seconds outlast the banner's four-second delay and a two-second canvas search, so
        // a banner on its way would have appeared.
        _game.Host.RunSeconds(7);
        Assert.All(BannerCanvas.Children, c => Assert.False(c.ActiveSelf));
        Assert.Null(_hv.crossPromoImage);
    }

    /// <summary>
    /// The first row holds path steps, separators, a drive, a full address, control characters and
    /// the empty name. In the second, device names count in either case, with one or several
    /// extensions and with a space before the dot.
    /// </summary>
    public static TheoryData<string> HostileNames => new()
    {
        "../escape.png", "..", ".", "a/b.png", "a\\b.png", "C:evil.png", "https://evil.example/x.png", "x\u0001.png", "x\n.png", "",
        // Windows' rules, on every platform: a device, a character it refuses, a dot or a space it would drop.
        "NUL.mp4", "con", "com1.png", "LPT9.tar.gz", "aux .png", "a?b.png", "a*.png", "a|b.png", "a<b>.png", "a\"b.png", "banner.png.", "banner.png ",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_file_name_that_is_not_a_plain_name_is_refused_and_nothing_is_requested_or_written(string name)
    {
        // Counts the top level of the data directory, so even an empty promotions folder created
        // for a refused name would show.
        var before = Directory.GetFileSystemEntries(_game.DataDir).Length;
        Promote(CrossPromoAdType.BannerBottom, consistent: true, image: name);
        Promote(CrossPromoAdType.Video, consistent: true, video: name);
        _game.Host.RunSeconds(0.5);
        Assert.Empty(_server.Received);
        Assert.Equal(before, Directory.GetFileSystemEntries(_game.DataDir).Length);
        // One refusal for each Promote call: the image name is judged for the banner and the video
        // name for the video, while the other name keeps its valid default.
        Assert.Equal(2, _game.AllLines.Count(l => l.Contains("is refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// FileNameProblem returns null for an acceptable name. A device name has to match the whole
    /// part before the dot, so console is not con, and com10 has one digit too many. Dots and
    /// spaces are refused at the end of a name but pass inside it.
    /// </summary>
    [Theory]
    [InlineData("console.png")]
    [InlineData("nullity.mp4")]
    [InlineData("com10.png")]
    [InlineData("aux-video.mp4")]
    [InlineData("promo.v2.mp4")]
    [InlineData("my banner.png")]
    public void A_name_that_only_looks_like_a_windows_device_or_has_inner_dots_and_spaces_is_a_plain_name(string name) =>
        Assert.Null(Sizzlebun.Game.Services.CrossPromoNames.FileNameProblem(name));

    /// <summary>
    /// The names cover a different letter case, a database side file and a rotated log, so an exact
    /// comparison with the main file names would not be enough.
    /// </summary>
    [Theory]
    [InlineData("preferences.db")]
    [InlineData("PREFERENCES.DB-wal")]
    [InlineData("Sizzlebun.log")]
    [InlineData("Sizzlebun.log.1")]
    public void A_video_named_after_the_games_own_files_is_refused_and_they_stay_as_they_were(string name)
    {
        // Gives the preferences a value that can be read back at the end to show they survived.
        _game.Prefs.SetInt("hotdog_plates_3", 1);
        File.WriteAllText(Path.Combine(_game.DataDir, "Sizzlebun.log"), "yesterday\n");
        File.WriteAllText(Path.Combine(_game.DataDir, "Sizzlebun.log.1"), "the day before\n");
        var logs = Directory.GetFiles(_game.DataDir, "Sizzlebun.log*").ToDictionary(f => f, File.ReadAllBytes);
        // A download is on offer under that name, so accepting the name would put the game's file
        // at stake.
        _server.Reply("/GSrvrsControl/ADN/PromoVideos/" + name, 200, "video/mp4", new byte[2500]);

        Promote(CrossPromoAdType.Video, consistent: true, video: name);
        _game.Host.RunSeconds(1);

        Assert.Empty(_server.Received);
        Assert.Contains(_game.AllLines, l => l.Contains("is refused, it names one of the game's own files", StringComparison.Ordinal));
        Assert.All(logs, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.True(File.Exists(Path.Combine(_game.DataDir, "preferences.db")));
        Assert.Equal(1, _game.Prefs.GetInt("hotdog_plates_3"));
    }

    [Fact]
    public void A_video_left_at_the_old_place_beside_the_preferences_is_fetched_again_into_the_promotions_folder()
    {
        // Lies directly in the data directory, with 3 bytes against the server's 3,000, so the two
        // copies cannot be confused.
        var old = Path.Combine(_game.DataDir, "promo.mp4");
        File.WriteAllBytes(old, [9, 9, 9]);
        var body = new byte[3000];
        _server.Reply("/GSrvrsControl/ADN/PromoVideos/promo.mp4", 200, "video/mp4", body);
        Promote(CrossPromoAdType.Video, consistent: true);
        Assert.True(RunUntil(() => File.Exists(Path.Combine(Promotions, "promo.mp4"))));
        Assert.Equal(1, Requests("promo.mp4"));
        // The old file is neither moved, overwritten nor deleted.
        Assert.Equal([9, 9, 9], File.ReadAllBytes(old));
    }

    /// <summary>
    /// The bundle ends up in a store address: an ampersand would add a parameter there and a slash
    /// would change the path. An empty bundle leaves no game to open.
    /// </summary>
    [Theory]
    [InlineData("com.evil&q=1")]
    [InlineData("com.evil/../x")]
    [InlineData("com evil")]
    [InlineData("")]
    public void A_bundle_that_is_not_a_package_id_skips_the_promotion(string bundle)
    {
        // The image is available, so an empty request list comes from the bundle being refused.
        _server.Reply("/GSrvrsControl/ADN/PromoImages/banner.png", 200, "image/png", BannerPng);
        Promote(CrossPromoAdType.BannerBottom, consistent: true, bundle: bundle);
        _game.Host.RunSeconds(0.5);
        Assert.Empty(_server.Received);
        _hv.ItemClicked();
        Assert.Empty(_game.Opened);
    }

    [Fact]
    public void A_name_with_spaces_is_asked_for_as_one_escaped_path_segment()
    {
        // The reply is registered for the escaped form alone. Left as it is, the # would begin a
        // fragment and the server would be asked for a shorter name.
        _server.Reply("/GSrvrsControl/ADN/PromoImages/pancake%20party%231.png", 200, "image/png", BannerPng);
        Promote(CrossPromoAdType.BannerBottom, consistent: true, image: "pancake party#1.png");
        Assert.True(RunUntil(() => _hv.crossPromoImage != null));
    }

    [Theory]
    [InlineData(HVUtilities.AndroidTarget.Amazon, "https://www.amazon.com/gp/mas/dl/android?p=" + Bundle)]
    [InlineData(HVUtilities.AndroidTarget.GooglePlay, "https://play.google.com/store/apps/details?id=" + Bundle)]
    public void Tapping_the_banner_opens_the_promoted_games_store_page(HVUtilities.AndroidTarget target, string expected)
    {
        _hv.androidTarget = target;
        _hv.ItemClicked();
        Assert.Empty(_game.Opened); // no promoted game yet: nothing

        _server.Reply("/GSrvrsControl/ADN/PromoImages/banner.png", 200, "image/png", BannerPng);
        Promote(CrossPromoAdType.BannerBottom, consistent: true);
        // The click below has to hit a visible banner, so the test waits for the placement and
        // gives it one more frame.
        Assert.True(RunUntil(() => BannerCanvas.FindChild("BannerBottom")!.ActiveSelf));
        _game.Host.RunFrame();
        // The bottom banner's centre: 100 px high, 12 px above the window's bottom edge (720 virtual px over 540).
        _game.Host.Click(new Vector2(480, (12 + 50) * 0.75f));
        Assert.Equal([expected], _game.Opened);
    }

    [Fact]
    public void Without_a_known_canvas_the_banner_looks_for_it_every_two_seconds()
    {
        _server.Reply("/GSrvrsControl/ADN/PromoImages/banner.png", 200, "image/png", BannerPng);
        _game.Host.RunSeconds(1.1); // the services' start-up has found its canvases by now
        _hv.bannerCanvas = null;
        BannerCanvas.SetActive(false); // not findable yet
        Promote(CrossPromoAdType.BannerLeft, consistent: true);
        Assert.True(RunUntil(() => _hv.crossPromoImage != null));
        // 10.1 seconds: the delay of 4, then searches at 6, 8 and 10 that do not find the inactive
        // canvas.
        _game.Host.RunSeconds(4 + 2 * 3 + 0.1);
        Assert.Null(_hv.bannerCanvas);
        BannerCanvas.SetActive(true);
        // Reaches 12.2 seconds, past the next search at 12.
        _game.Host.RunSeconds(2.1);
        Assert.Same(BannerCanvas, _hv.bannerCanvas);
        Assert.True(BannerCanvas.FindChild("BannerLeft")!.ActiveSelf);
    }

    [Fact]
    public void A_placement_component_shows_the_promotion_with_its_screen_and_hides_it_after()
    {
        // Nothing is fetched here: the type and the canvas are set by hand, which is all the
        // placement component needs to show and hide.
        _hv.fetchedGameCrossPromoAdType = CrossPromoAdType.BannerTop;
        _hv.bannerCanvas = BannerCanvas;
        BannerCanvas.SetActive(false);
        var screen = _game.Scene.CreateObject("Screen");
        screen.AddBehaviour<HVCrossPromoPlacement>();
        _game.Host.RunFrame();
        Assert.True(BannerCanvas.ActiveSelf);
        // Hiding follows the deactivation at once, with no frame in between.
        screen.SetActive(false);
        Assert.False(BannerCanvas.ActiveSelf);
    }

    [Fact]
    public void The_banner_asks_the_grown_up_check_before_the_store_opens()
    {
        using var gated = new CrossPromoTests(parentalGate: true);
        // ItemClicked works from the Games list, so no fetch is needed before the tap.
        gated._hv.Games = [new CrossPromoGame { Name = "Pancake Party", Bundle = Bundle }];
        gated._hv.ItemClicked();
        gated._game.Host.RunFrame();
        Assert.True(gated._game.Scene.Objects.First(o => o.Name == "ParentalGate").GetBehaviour<Sizzlebun.Game.Shell.ParentalGate>()!.IsAsking);
        Assert.Empty(gated._game.Opened);
    }

    [Fact]
    public void The_promo_video_is_silent_while_the_games_sound_is_off()
    {
        var player = (CrossPromoVideoPlayer)_hv.crossPromoVideoPlayer!;
        var sound = player.SceneObject.GetBehaviour<Sizzlebun.Engine.Audio.AudioSource>()!;
        _game.Host.RunFrame();
        Assert.False(sound.Mute);
        Sizzlebun.Game.Shell.Singleton<Sizzlebun.Game.Shell.GameManager>.Instance!.isSoundPaused = true;
        // The mute follows the game's flag during a frame, not at the moment the flag is set.
        _game.Host.RunFrame();
        Assert.True(sound.Mute);
    }

    /// <summary>
    /// Column and row are -1, 0 or 1 from the window's centre, with row 1 at the top. The offsets
    /// are 640 - (12 + 320) = 308 across and 360 - (12 + 50) = 298 up, so the top left banner is
    /// centred at (-308, 298).
    /// </summary>
    [Theory]
    [InlineData(CrossPromoAdType.BannerTopLeft, -1, 1)]
    [InlineData(CrossPromoAdType.BannerTop, 0, 1)]
    [InlineData(CrossPromoAdType.BannerRight, 1, 0)]
    [InlineData(CrossPromoAdType.BannerCenter, 0, 0)]
    [InlineData(CrossPromoAdType.BannerBottomRight, 1, -1)]
    public void Each_placement_keeps_to_its_edge_of_the_window(CrossPromoAdType type, int column, int row)
    {
        // The placement objects carry the names of the enum values, so renaming either breaks the
        // lookup.
        var placement = BannerCanvas.FindChild(type.ToString())!;
        placement.SetActive(true);
        _game.Host.RunFrame();
        // 1280 x 720 virtual pixels; a 640 x 100 banner 12 pixels inside the edges.
        Assert.Equal(new Vector2(column * (640 - 332), row * (360 - 62)), new Vector2(placement.LocalPosition.X, placement.LocalPosition.Y));
    }

    /// <summary>
    /// The first canvas survives scene loads, so a scene that brings its own would otherwise leave
    /// two. The newcomer has to be the one that goes, because the first may already be in use.
    /// </summary>
    [Fact]
    public void A_second_banner_canvas_destroys_itself()
    {
        var second = _game.Scene.CreateObject(HVUtilities.BannerCanvasName);
        second.AddBehaviour<HVCrossPromoBannerCanvasScript>();
        _game.Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.False(BannerCanvas.IsDestroyed);
        Assert.True(BannerCanvas.SurvivesSceneLoads);
    }
}
