/*
 * Turns one game's ad settings into the bytes of an XML document rooted at AdNetwork. Render sends
 * the children through one XmlWriter in a fixed order, and the Optional overloads leave an element
 * out when its setting is null. The game-over rate and showCrossPromo are in every reply; the
 * other promotion elements appear only when the game has a promotion.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.Replies;

/// <summary>
/// Renders the XML reply the game reads. The game looks every child up by name and takes
/// its inner text exactly, so lists are joined with bare commas and nothing is indented.
/// </summary>
public static class AdNetworkReplyWriter
{
    /// <summary>
    /// No byte order mark is written, so the reply begins directly with the XML declaration.
    /// CheckCharacters makes the writer throw on a character XML forbids, so such text fails the
    /// rendering.
    /// </summary>
    private static readonly XmlWriterSettings Settings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = false,
        OmitXmlDeclaration = false,
        CheckCharacters = true,
    };

    public static byte[] Render(GameAdConfiguration game)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read: disposing the writer flushes text it
        // still holds, which ToArray would otherwise miss.
        using (var xml = XmlWriter.Create(buffer, Settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("AdNetwork");
            Optional(xml, "submissionMode", game.SubmissionMode);
            Optional(xml, "AdmobTestDevices", game.AdmobTestDevices);
            Optional(xml, "bannerPriorityPattern", game.BannerPriorityPattern);
            // The invariant culture keeps the server's regional settings from changing the
            // number's text.
            xml.WriteElementString("interstitialRateGameOver",
                game.InterstitialRateGameOver.ToString(CultureInfo.InvariantCulture));
            Optional(xml, "interstitialPriorityPattern", game.InterstitialPriorityPattern);
            Optional(xml, "forcedVideoAdTemplate", game.ForcedVideoAdTemplate);
            Optional(xml, "videoPriorityPattern", game.VideoPriorityPattern);
            if (game.CrossPromo is { } promo)
            {
                xml.WriteElementString("showCrossPromo", "1");
                xml.WriteElementString("crossPromoAdType", promo.AdType);
                xml.WriteElementString("crossPromoGameName", promo.GameName);
                xml.WriteElementString("crossPromoGameBundle", promo.GameBundle);
                xml.WriteElementString("crossPromoGameIOSID", promo.GameOtherStoreId);
                xml.WriteElementString("isConsistent", promo.IsConsistent.ToString(CultureInfo.InvariantCulture));
                xml.WriteElementString("crossPromoBannerImageName", promo.BannerImageName);
                xml.WriteElementString("promoVideoName", promo.VideoName);
            }
            else
            {
                xml.WriteElementString("showCrossPromo", "0");
            }
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Null drops the element, while an empty string still writes an empty one.
    /// </summary>
    private static void Optional(XmlWriter xml, string element, string? text)
    {
        if (text is not null)
            xml.WriteElementString(element, text);
    }

    /// <summary>
    /// The items "a" and "b" become "a,b"; an empty list writes an empty element, and only null
    /// leaves it out.
    /// </summary>
    private static void Optional(XmlWriter xml, string element, IReadOnlyList<string>? list)
    {
        if (list is not null)
            xml.WriteElementString(element, string.Join(',', list));
    }
}
