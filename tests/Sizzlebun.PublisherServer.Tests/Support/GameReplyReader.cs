using System.Globalization;
using System.Xml;
using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>
/// Reads a reply the way the game does: a path look-up per element below the root, inner
/// text taken as it is, lists split at bare commas, numbers parsed as decimal integers,
/// and an exception where the game's routine would end with an error.
/// </summary>
public static class GameReplyReader
{
    public static GameReading Read(string text)
    {
        var document = new XmlDocument();
        document.LoadXml(text);

        string? Find(string element) => document.SelectSingleNode("/AdNetwork/" + element)?.InnerText;
        string Required(string element) => Find(element) ?? throw new XmlException($"missing {element}");
        static List<string> Networks(string pattern) =>
            pattern.Split(',').Where(word => word is "HVIronSource" or "HVPlexaAds").ToList();

        var testDevices = Find("AdmobTestDevices")?.Split(',');
        var banner = Find("bannerPriorityPattern")?.Split(',').Contains("HVIronSource") ?? false;
        var rate = int.Parse(Required("interstitialRateGameOver"), NumberStyles.None, CultureInfo.InvariantCulture);
        var interstitials = Find("interstitialPriorityPattern") is { } i ? Networks(i) : null;
        var videos = Find("videoPriorityPattern") is { } v ? Networks(v) : null;

        GameReading.Promotion? promo = null;
        if (Required("showCrossPromo") == "1")
        {
            var word = Required("crossPromoAdType");
            promo = new GameReading.Promotion(
                Placement: AdWords.Placements.Contains(word) ? word : "BannerBottom",
                Name: Required("crossPromoGameName"),
                Bundle: Required("crossPromoGameBundle"),
                AppId: Required("crossPromoGameIOSID"),
                IsConsistent: int.Parse(Required("isConsistent"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) == 1,
                ImageName: Required("crossPromoBannerImageName"),
                VideoName: Required("promoVideoName"));
        }
        return new GameReading(testDevices, banner, rate, interstitials, videos, promo);
    }

    /// <summary>Names of the root's children, in document order.</summary>
    public static List<string> ChildNames(string text)
    {
        var document = new XmlDocument();
        document.LoadXml(text);
        Assert.Equal("AdNetwork", document.DocumentElement!.Name);
        return document.DocumentElement.ChildNodes.Cast<XmlNode>().Select(node =>
        {
            Assert.Equal(XmlNodeType.Element, node.NodeType);
            return node.Name;
        }).ToList();
    }
}
