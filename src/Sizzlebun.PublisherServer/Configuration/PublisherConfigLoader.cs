/*
 * Turns the publisher's JSON file into a PublisherConfig, or refuses it whole with a
 * PublisherConfigException. Load bounds the size and reads the bytes; Parse hashes them, parses
 * the JSON and hands the root to a Reader made for that one call. The Reader passes each object
 * through Fields, which refuses unknown and repeated names, then takes single values out with the
 * typed helpers below it. An answer's reply is rendered as soon as its settings have passed. The
 * first fault ends the reading, while missing promotion files and folders only add to a list of
 * warnings that the result carries.
 */
using System.Text.Json;
using System.Xml;
using Sizzlebun.PublisherServer.Promo;
using Sizzlebun.PublisherServer.Replies;

namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>
/// Reads and validates the publisher's configuration file. Every problem is reported with
/// the JSON path of the field, so a publisher can find it in the file.
/// </summary>
public static class PublisherConfigLoader
{
    /// <summary>Far above any real catalogue; keeps a mistaken file from eating memory.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Applies to submissionMode and forcedVideoAdTemplate; the other texts pass limits of their
    /// own to the helpers.
    /// </summary>
    public const int MaxTextLength = 200;
    /// <summary>
    /// Checked in TextList, so it bounds platforms and test devices as well as the network lists:
    /// 32 entries pass, 33 are refused.
    /// </summary>
    public const int MaxListEntries = 32;

    /// <summary>
    /// Comments and trailing commas are let through because people edit this file by hand. The
    /// deepest object the format has, a game's crossPromo, sits at level four, well within
    /// MaxDepth; deeper nesting than 16 surfaces as a JsonException, which Parse converts.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Names are matched with exact case. A new setting must be added to its list as well as read
    /// below, or files that use it are refused as having an unknown field.
    /// </summary>
    private static readonly string[] RootFields = ["promoImagesFolder", "promoVideosFolder", "default", "games"];
    /// <summary>
    /// These share one object with the game's settings, so ReadGame allows them itself and also
    /// passes them to AdConfiguration as names to tolerate.
    /// </summary>
    private static readonly string[] GameKeyFields = ["bundle", "platforms", "domain"];
    private static readonly string[] SettingsFields =
    [
        "submissionMode", "admobTestDevices", "bannerPriorityPattern", "interstitialRateGameOver",
        "interstitialPriorityPattern", "forcedVideoAdTemplate", "videoPriorityPattern", "crossPromo",
    ];
    private static readonly string[] CrossPromoFields =
    [
        "adType", "gameName", "gameBundle", "gameOtherStoreId", "isConsistent", "bannerImageName", "videoName",
    ];

    /// <summary>The first 16 hex digits of the file's SHA-256.</summary>
    public static string VersionOf(ReadOnlySpan<byte> bytes) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes), 0, 8);

    /// <summary>
    /// Throws PublisherConfigException for a missing, oversized or unreadable file too, the one
    /// type PublisherConfigStore.Reload catches to keep its current configuration. Those refusals
    /// carry no Version, since no bytes were hashed.
    /// </summary>
    public static PublisherConfig Load(string path)
    {
        var fullPath = Path.GetFullPath(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(fullPath);
            // The two refusals thrown inside this try are neither IOException nor
            // UnauthorizedAccessException, so the filter below lets them pass with their own
            // wording.
            if (!info.Exists)
                throw new PublisherConfigException(fullPath, "(file)", "not found");
            // Looks at the length before reading, so an oversized file is not loaded just to be
            // refused.
            if (info.Length > MaxFileBytes)
                throw new PublisherConfigException(fullPath, "(file)", $"larger than {MaxFileBytes} bytes");
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PublisherConfigException(fullPath, "(file)", "cannot be read: " + ex.Message);
        }
        return Parse(fullPath, bytes);
    }

    /// <summary>
    /// Checks <paramref name="bytes"/> as if they were the file at <paramref name="fullPath"/>
    /// (folders are relative to it), so an edit can be checked before it is written.
    /// </summary>
    public static PublisherConfig Parse(string fullPath, byte[] bytes)
    {
        // Repeated here because Parse can be called without Load, and because the file may have
        // grown between Load's check and its read.
        if (bytes.Length > MaxFileBytes)
            throw new PublisherConfigException(fullPath, "(file)", $"larger than {MaxFileBytes} bytes");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $"line {line + 1}, position {ex.BytePositionInLine + 1}" : "(file)";
            throw new PublisherConfigException(fullPath, where, "not valid JSON: " + ex.Message) { Version = VersionOf(bytes) };
        }

        var version = VersionOf(bytes);
        // Every JsonElement the Reader handles depends on this document, so only copied strings,
        // numbers and rendered bytes may go into the result; an element kept in it would fail once
        // the document is disposed.
        using (document)
        {
            try
            {
                return new Reader(fullPath).ReadRoot(document.RootElement, fullPath, version);
            }
            catch (PublisherConfigException ex)
            {
                // Fail knows only the file path, so the version is added here, on the way out. The
                // bare throw then passes on the same exception with its stack trace.
                ex.Version = version;
                throw;
            }
        }
    }

    private sealed class Reader(string filePath)
    {
        private readonly List<string> _warnings = [];

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)": the
        /// compiler then sees that the path ends there, and it also fits inside an expression, as
        /// in TextList.
        /// </summary>
        private PublisherConfigException Fail(string field, string problem) => new(filePath, field, problem);

        public PublisherConfig ReadRoot(JsonElement root, string fullPath, string version)
        {
            // "(root)" is a marker that Fields and OptionalText recognise to report a bare field
            // name. RequiredText and TextList put the path in front regardless, so they are used
            // only below the root.
            var fields = Fields(root, "(root)", RootFields);
            // Relative promotion folders start from the configuration file's own folder, not from
            // the process's working directory.
            var folder = Path.GetDirectoryName(fullPath)!;
            var images = Folder(fields, "promoImagesFolder", folder, "promo-files/images");
            var videos = Folder(fields, "promoVideosFolder", folder, "promo-files/videos");

            if (!fields.TryGetValue("default", out var defaultElement))
                throw Fail("default", "missing; the answer for games without an entry of their own");
            var defaultAds = AdConfiguration(defaultElement, "default", images, videos);
            var defaultEntry = new PublisherConfig.Entry("default", defaultAds, AdNetworkReplyWriter.Render(defaultAds));

            var games = new Dictionary<GameKey, PublisherConfig.Entry>();
            // Without "games" the dictionary stays empty and each key resolves to the default
            // entry. An explicit null is refused here, unlike in the optional settings, where null
            // counts as absent.
            if (fields.TryGetValue("games", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array)
                    throw Fail("games", "must be a list of game entries");
                var index = 0;
                foreach (var game in list.EnumerateArray())
                {
                    ReadGame(game, $"games[{index}]", images, videos, games);
                    index++;
                }
            }
            return new PublisherConfig(fullPath, images, videos, defaultEntry, games, _warnings, version);
        }

        private void ReadGame(JsonElement game, string path, string images, string videos,
            Dictionary<GameKey, PublisherConfig.Entry> games)
        {
            // Checks the object against keys and settings together; AdConfiguration goes over the
            // same object again for the settings.
            var fields = Fields(game, path, [.. GameKeyFields, .. SettingsFields]);
            var bundle = RequiredText(fields, path, "bundle", 128);
            var domain = RequiredText(fields, path, "domain", 128);
            var platforms = TextList(fields, path, "platforms", 64, required: true)!;
            // TextList accepts an empty list, but here it would leave the entry without a key, so
            // no game could ever reach it.
            if (platforms.Count == 0)
                throw Fail(path + ".platforms", "must name at least one platform (the game sends \"Android\" or \"Amazon\")");

            var ads = AdConfiguration(game, path, images, videos, skip: GameKeyFields);
            // One entry, rendered once, is shared by all the platforms of this game. Its Source is
            // the JSON path, which the duplicate message below quotes.
            var entry = new PublisherConfig.Entry(path, ads, AdNetworkReplyWriter.Render(ads));
            for (var i = 0; i < platforms.Count; i++)
            {
                var key = new GameKey(bundle, platforms[i], domain);
                // Catches a clash with an earlier game and also a platform repeated in one list:
                // ["Android", "Android"] fails at platforms[1], naming this same entry as the
                // earlier one. Keys compare by exact case, so "Android" and "android" do not
                // clash.
                if (games.TryGetValue(key, out var earlier))
                    throw Fail($"{path}.platforms[{i}]", $"{key} is already configured by {earlier.Source}");
                games.Add(key, entry);
            }
        }

        private GameAdConfiguration AdConfiguration(JsonElement element, string path, string images, string videos,
            string[]? skip = null)
        {
            // For the default entry skip is null, so bundle, platforms and domain are refused
            // there as unknown fields.
            var allowed = skip is null ? SettingsFields : [.. skip, .. SettingsFields];
            var fields = Fields(element, path, allowed);

            // Required because the record holds a plain int, which has no null to mean "leave it
            // out". An explicit null gets past this check but is refused by Integer.
            if (!fields.TryGetValue("interstitialRateGameOver", out var rate))
                throw Fail(path + ".interstitialRateGameOver", "missing; seconds between interstitials, in tens");
            var rateValue = Integer(rate, path + ".interstitialRateGameOver", 0, 1_000_000);

            CrossPromoSettings? promo = null;
            if (fields.TryGetValue("crossPromo", out var promoElement) && promoElement.ValueKind != JsonValueKind.Null)
                promo = CrossPromo(promoElement, path + ".crossPromo", images, videos);

            return new GameAdConfiguration(
                SubmissionMode: OptionalText(fields, path, "submissionMode", MaxTextLength),
                AdmobTestDevices: TextList(fields, path, "admobTestDevices", 64, required: false),
                BannerPriorityPattern: Networks(fields, path, "bannerPriorityPattern"),
                InterstitialRateGameOver: rateValue,
                InterstitialPriorityPattern: Networks(fields, path, "interstitialPriorityPattern"),
                ForcedVideoAdTemplate: OptionalText(fields, path, "forcedVideoAdTemplate", MaxTextLength),
                VideoPriorityPattern: Networks(fields, path, "videoPriorityPattern"),
                CrossPromo: promo);
        }

        private CrossPromoSettings CrossPromo(JsonElement element, string path, string images, string videos)
        {
            var fields = Fields(element, path, CrossPromoFields);
            var adType = RequiredText(fields, path, "adType", 32);
            if (!AdWords.Placements.Contains(adType))
                throw Fail(path + ".adType", $"\"{adType}\" is not one of {string.Join(", ", AdWords.Placements)}");

            if (!fields.TryGetValue("isConsistent", out var consistent))
                throw Fail(path + ".isConsistent", "missing; 1 keeps the promotion on every screen, 0 lets screens hide it");
            // Only the numbers 0 and 1 pass; true and false are not JSON numbers and are refused.
            var isConsistent = Integer(consistent, path + ".isConsistent", 0, 1);

            // Both names are required and checked whatever the placement, although only one of the
            // files is then looked for on disk.
            var image = PromoFile(fields, path, "bannerImageName", PromoKind.Image);
            var video = PromoFile(fields, path, "videoName", PromoKind.Video);
            // Only the file the placement uses is fetched by the game; the other may be absent.
            if (adType == "Video")
                WarnIfMissing(videos, video, path + ".videoName");
            else
                WarnIfMissing(images, image, path + ".bannerImageName");

            // The other store's id is the only optional field here; absent or null, it becomes an
            // empty text because the record does not allow null.
            return new CrossPromoSettings(
                AdType: adType,
                GameName: RequiredText(fields, path, "gameName", 100),
                GameBundle: RequiredText(fields, path, "gameBundle", 128),
                GameOtherStoreId: OptionalText(fields, path, "gameOtherStoreId", 128) ?? "",
                IsConsistent: isConsistent,
                BannerImageName: image,
                VideoName: video);
        }

        /// <summary>
        /// A null content type means the name is not acceptable for that kind of file. This check
        /// has to come before WarnIfMissing, which joins the name to a folder.
        /// </summary>
        private string PromoFile(Dictionary<string, JsonElement> fields, string path, string field, PromoKind kind)
        {
            var name = RequiredText(fields, path, field, PromoFileName.MaxLength);
            if (PromoFileName.ContentType(kind, name) is null)
                throw Fail($"{path}.{field}",
                    $"\"{name}\" must be a plain file name (letters, digits, '.', '_', '-') ending in {PromoFileName.Extensions(kind)}");
            return name;
        }

        /// <summary>
        /// Looks at the disk only while the configuration is being read, so a file added or removed
        /// later changes the warning only at the next load.
        /// </summary>
        private void WarnIfMissing(string folder, string name, string field)
        {
            if (!File.Exists(Path.Combine(folder, name)))
                _warnings.Add($"{filePath}: {field}: \"{name}\" is not in {folder}; the game will get 404 for it");
        }

        private string Folder(Dictionary<string, JsonElement> fields, string field, string baseFolder, string fallback)
        {
            var value = OptionalText(fields, "(root)", field, 1024) ?? fallback;
            // Combine drops the base when the value is an absolute path. With the file in
            // /etc/ads, "promo" gives /etc/ads/promo, while "/srv/promo" stays as it is.
            var folder = Path.GetFullPath(Path.Combine(baseFolder, value));
            if (!Directory.Exists(folder))
                _warnings.Add($"{filePath}: {field}: folder {folder} does not exist; every file in it gets 404");
            return folder;
        }

        /// <summary>
        /// Null passes through, keeping "not given" distinct from an empty list. The names must
        /// match AdWords.Networks by exact case, and their order is kept as written.
        /// </summary>
        private IReadOnlyList<string>? Networks(Dictionary<string, JsonElement> fields, string path, string field)
        {
            var list = TextList(fields, path, field, 32, required: false);
            if (list is null)
                return null;
            for (var i = 0; i < list.Count; i++)
            {
                if (!AdWords.Networks.Contains(list[i]))
                    throw Fail($"{path}.{field}[{i}]",
                        $"\"{list[i]}\" is not one of {string.Join(", ", AdWords.Networks)}");
            }
            return list;
        }

        private Dictionary<string, JsonElement> Fields(JsonElement element, string path, string[] allowed)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw Fail(path, "must be an object");
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                var field = path == "(root)" ? property.Name : $"{path}.{property.Name}";
                if (!allowed.Contains(property.Name))
                    throw Fail(field, $"unknown field; expected one of {string.Join(", ", allowed)}");
                // The JSON parser itself accepts a repeated name, so without this check one of the
                // two values would be dropped without a word.
                if (!fields.TryAdd(property.Name, property.Value))
                    throw Fail(field, "given twice");
            }
            return fields;
        }

        private int Integer(JsonElement element, string field, int min, int max)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for fractions and for values beyond an int, so 1.5 and 3000000000 get
            // the same message. Both bounds below are inclusive.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
                throw Fail(field, "must be a whole number");
            if (value < min || value > max)
                throw Fail(field, $"must be between {min} and {max}");
            return value;
        }

        private string RequiredText(Dictionary<string, JsonElement> fields, string path, string field, int maxLength)
        {
            // OptionalText has already checked type, length and characters; what is left is to
            // treat absent, null and empty alike as missing.
            var text = OptionalText(fields, path, field, maxLength);
            if (string.IsNullOrEmpty(text))
                throw Fail($"{path}.{field}", "missing or empty");
            return text;
        }

        /// <summary>
        /// Null means absent or an explicit null, while an empty text is returned as given; callers
        /// that need content go through RequiredText.
        /// </summary>
        private string? OptionalText(Dictionary<string, JsonElement> fields, string path, string field, int maxLength)
        {
            if (!fields.TryGetValue(field, out var element) || element.ValueKind == JsonValueKind.Null)
                return null;
            var name = path == "(root)" ? field : $"{path}.{field}";
            if (element.ValueKind != JsonValueKind.String)
                throw Fail(name, "must be text in quotes");
            var text = element.GetString()!;
            CheckText(text, name, maxLength);
            return text;
        }

        private IReadOnlyList<string>? TextList(Dictionary<string, JsonElement> fields, string path, string field,
            int maxLength, bool required)
        {
            var name = $"{path}.{field}";
            if (!fields.TryGetValue(field, out var element) || element.ValueKind == JsonValueKind.Null)
                return required ? throw Fail(name, "missing") : null;
            if (element.ValueKind != JsonValueKind.Array)
                throw Fail(name, "must be a list of texts, for example [\"a\", \"b\"]");
            // Tested before the loop, so an overlong list is refused without reading its items.
            if (element.GetArrayLength() > MaxListEntries)
                throw Fail(name, $"more than {MaxListEntries} entries");
            var list = new List<string>();
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                var itemName = $"{name}[{i}]";
                if (item.ValueKind != JsonValueKind.String)
                    throw Fail(itemName, "must be text in quotes");
                var text = item.GetString()!;
                CheckText(text, itemName, maxLength);
                // The game splits at commas and compares without trimming.
                if (text.Length == 0 || text.Contains(',') || text.Trim().Length != text.Length)
                    throw Fail(itemName, "must be non-empty, without commas and without surrounding spaces");
                list.Add(text);
                i++;
            }
            return list;
        }

        /// <summary>
        /// Lets through only characters that XML can carry. Length is counted in UTF-16 units, so a
        /// character outside the basic plane uses up two of maxLength.
        /// </summary>
        private void CheckText(string text, string field, int maxLength)
        {
            if (text.Length > maxLength)
                throw Fail(field, $"longer than {maxLength} characters");
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                // IsXmlSurrogatePair takes the low half first, hence the next character before the
                // current one. In "a", U+1F600, "b" the pair is at 1 and 2: i moves to 2 here, and
                // the loop's own step takes it to "b" at 3. A half without its partner falls
                // through and is refused below.
                if (i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], c))
                {
                    i++;
                    continue;
                }
                // IsControl is needed besides the XML test, which would allow tabs, line breaks
                // and the controls from U+007F to U+009F.
                if (char.IsControl(c) || !XmlConvert.IsXmlChar(c))
                    throw Fail(field, "contains control or non-text characters");
            }
        }
    }
}
