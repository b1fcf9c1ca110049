/*
 * Supplies a configuration as an editable JSON tree, which a test can change by path before
 * handing its text to a server. Each edit walks to the parent of the named node, changes it in
 * place and returns the same root, so edits can be chained.
 */
using System.Text.Json.Nodes;

namespace Sizzlebun.PublisherServer.Tests.Support;

/// <summary>A small valid configuration to start from, and edits addressed by JSON path.</summary>
public static class TestConfig
{
    /// <summary>
    /// Must equal gameBundle in the JSON below, which repeats the text literally.
    /// </summary>
    public const string PromoBundle = "com.test.promoted";

    /// <summary>
    /// Parses anew on each call, so one test's edits cannot reach another's.
    /// </summary>
    public static JsonObject Valid() => JsonNode.Parse("""
        {
          "default": {
            "interstitialRateGameOver": 5,
            "bannerPriorityPattern": ["HVIronSource"],
            "interstitialPriorityPattern": ["HVIronSource", "HVPlexaAds"],
            "videoPriorityPattern": ["HVIronSource", "HVPlexaAds"]
          },
          "games": [
            {
              "bundle": "com.test.game",
              "platforms": ["Android", "Amazon"],
              "domain": "Tester",
              "submissionMode": "0",
              "admobTestDevices": ["AAAA0000", "bbbb1111"],
              "bannerPriorityPattern": ["HVPlexaAds"],
              "interstitialRateGameOver": 0,
              "interstitialPriorityPattern": ["HVPlexaAds", "HVIronSource"],
              "forcedVideoAdTemplate": "x",
              "videoPriorityPattern": ["HVPlexaAds", "HVPlexaAds"],
              "crossPromo": {
                "adType": "BannerTopRight",
                "gameName": "Promoted",
                "gameBundle": "com.test.promoted",
                "gameOtherStoreId": "id42",
                "isConsistent": 1,
                "bannerImageName": "banner.png",
                "videoName": "promo.mp4"
              }
            }
          ]
        }
        """)!.AsObject();

    /// <summary>Sets (or with a null value removes) the node at a path like "games[0].crossPromo.adType".</summary>
    public static JsonObject With(this JsonObject root, string path, JsonNode? value)
    {
        // "games[0].crossPromo.adType" gives three parts: the loop steps through the first two,
        // and the last is the key to set or remove. That key must be a plain property name, since
        // only Step reads brackets.
        var parts = path.Split('.');
        JsonNode node = root;
        for (var i = 0; i < parts.Length - 1; i++)
            node = Step(node, parts[i]);
        var last = parts[^1];
        // Removing an absent key does nothing.
        if (value is null)
            node.AsObject().Remove(last);
        else
            node.AsObject()[last] = value;
        return root;
    }

    private static JsonNode Step(JsonNode node, string part)
    {
        var bracket = part.IndexOf('[');
        if (bracket < 0)
            return node[part]!;
        // For "games[0]" the bracket is at 5, so the name is "games" and the text between the
        // brackets parses to 0. One index per part is supported.
        return node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1])]!;
    }
}
