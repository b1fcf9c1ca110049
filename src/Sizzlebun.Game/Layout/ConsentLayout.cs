using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The landscape consent popup over every screen: a short question for the grown-up, agree and
/// decline buttons and the privacy-policy link; and the privacy pages per publisher word.
/// </summary>
internal static class ConsentLayout
{
    /// <summary>Over every screen and popup of the game; only ads draw above it.</summary>
    public const int Depth = 950;

    /// <summary>Our own privacy page when the build names no publisher server to serve it.</summary>
    public const string HomepagePrivacyUrl = "https://halvorn.example/sizzlebun/privacy";

    /// <summary>
    /// The privacy pages; "Halvorn"'s is served by the publisher's server itself, which is told
    /// the game's language so the grown-up reads the page in the language of the question (our
    /// homepage's when the build names no server).
    /// </summary>
    public static Dictionary<string, string> DefaultPrivacyPolicyUrls(string? publisherUrl, string language = Engine.Text.TextCatalogue.Reference) => new()
    {
        ["Fenwary"] = "https://www.fenwary.example/privacy",
        ["Halvorn"] = (publisherUrl is null ? HomepagePrivacyUrl : publisherUrl + "privacy") + "?lang=" + Uri.EscapeDataString(language),
        ["Corrisel"] = "https://www.corrisel.example/privacy",
        ["Ulmbrook"] = "https://www.ulmbrook.example/privacy",
        ["Peskara"] = "https://www.peskara.example/privacy",
        ["Torvale"] = "https://www.torvale.example/privacy",
        ["Naxby"] = "https://www.naxby.example/privacy",
    };

    public static SceneObject Build(LayoutKit ui, SceneObject root, HVUtilities services, SceneSettings settings)
    {
        services.privacyPolicyUrls = settings.PrivacyPolicyUrls is { } urls
            ? new Dictionary<string, string>(urls)
            : DefaultPrivacyPolicyUrls(settings.PublisherUrl, settings.Language);

        var o = ui.Node("ConsentPopUpLandscape", root);
        o.AddBehaviour(new UIPanel { Depth = Depth });
        // A question that waits for its answer: the back key leaves it up.
        o.AddBehaviour(new InputLayer { Kind = InputLayerKind.Modal });

        // The veil keeps every press away from the game while the question is open.
        var veil = ui.Node("Veil", o);
        var plain = new Texture(1, 1, "consent veil");
        plain.SetPixel(0, 0, Color32.White);
        plain.Apply();
        veil.AddBehaviour(new TextureWidget { Texture = plain, Width = 8000, Height = 8000, Tint = new Color32(40, 28, 20, 255), Alpha = 0.55f });
        veil.AddBehaviour(new HitArea { Size = new Vector2(8000, 8000) });

        var window = ui.Node("Window", o);
        // The card is 780 wide: on a square window it shrinks rather than losing its sides.
        window.AddBehaviour(new WindowFit { Size = new Vector2(780, 480) });
        ui.Sprite("Frame", window, "popup_consent", 0, 0, 1);
        var ink = new Color32(90, 60, 40, 255);
        ui.Words("Title", window, "consent.title", 0, 112, 2, 40, new Color32(40, 90, 170, 255), 620, 56);
        ui.Words("Message", window, "consent.text", 0, 20, 2, 28, ink, 640, 126, 4);

        ui.Button("DeclineButton", window, "button_wide_grey", -160, -105, 2, () => services.ConsentReceived(false));
        ui.Words("DeclineLabel", window, "consent.decline", -160, -105, 3, 32, Color32.White, 250, 70, 2);
        ui.Button("AgreeButton", window, "button_wide_green", 160, -105, 2, () => services.ConsentReceived(true));
        ui.Words("AgreeLabel", window, "consent.agree", 160, -105, 3, 32, Color32.White, 250, 70, 2);

        var link = ui.Words("PrivacyPolicyLink", window, "consent.privacy", 0, -190, 2, 26, new Color32(40, 90, 170, 255), 560, 40);
        link.SceneObject.AddBehaviour<HitArea>();
        link.SceneObject.AddBehaviour<Button>().OnClick.Add(services.Button_PrivacyPolicyLinkClicked);

        o.SetActive(false);
        services.consentPopUpLandscape = o;
        return o;
    }
}
