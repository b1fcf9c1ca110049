using System.Globalization;
using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.Platform;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.AdNetworks.StandIn;

/// <summary>
/// One stand-in ad on screen: an interstitial card, a rewarded video with its countdown,
/// progress bar and reward chime, or a banner strip. Every kind has a close button. A rewarded
/// video reports its completion once, when its countdown runs out on the game clock; closing
/// it earlier reports nothing but the close. The play button drawn on an interstitial card or a
/// banner is a click-through, as a real ad's is: it leads to the advertised game's store page,
/// through the game's one link opener and so past its grown-up check.
/// </summary>
public sealed class StandInAdView : Behaviour
{
    private Action? _completed;
    private Action<bool>? _closed;
    private Label? _countdown;
    private SceneObject? _bar;
    private SceneObject? _spark;
    private AudioSource? _sound;
    private Engine.Text.TextCatalogue? _texts;
    private int _shownSeconds = int.MinValue;

    // The ink of the words on the yellow "Ad" tags drawn in the pictures.
    private static readonly Color32 AdTagInk = new(74, 58, 8, 255);
    private static readonly Color32 AdTagYellow = new(255, 210, 58, 255);
    private static readonly Color32 AdTagEdge = new(138, 106, 8, 255);

    /// <summary>Under the "Reward in N s" countdown: dark enough that white text on it reads at 4.5:1 or better.</summary>
    public static readonly Color32 CountdownPlate = new(40, 24, 20, 220);

    /// <summary>The store page of the game the stand-in ads advertise.</summary>
    public const string PromotedGameLink = "market://details?id=com.halvorn.pancakeparty";

    public AdKind Kind { get; private set; }
    public string Network { get; private set; } = "";
    public double Duration { get; private set; }
    public double Elapsed { get; private set; }
    public bool IsCompleted { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>The close button (the early-close button of a video).</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The click-through over the card's or the strip's play button; null on a video.</summary>
    public Button? PlayButton { get; private set; }

    internal static StandInAdView Interstitial(AdWidgets ui, string network, Action<bool> closed)
    {
        var layer = ui.Layer("StandInAd " + network + " Interstitial", AdWidgets.FullScreenDepth);
        ui.Veil(layer);
        var view = layer.AddBehaviour(new StandInAdView { Kind = AdKind.Interstitial, Network = network, _closed = closed });
        // The card (720 × 480), its tag above it and its close button at its corner.
        var content = ui.FullScreenContent(layer, new Vector2(2 * (330 + 36), 2 * (262 + 17)));
        ui.Sprite("Card", content, "ad_interstitial_card", 0, 0, 1);
        ui.Words("Tag", content, ui.Texts.Format("ad.sample", ("network", network)), -150, 262, 2, 24, new Color32(255, 255, 255, 255), 400, 34);
        // The words on the card's own tag and play button; the picture leaves them out.
        ui.Words("AdTag", content, ui.Texts.Get("ad.tag"), -276, 200, 2, 22, AdTagInk, 100, 28);
        ui.Words("PlayLabel", content, ui.Texts.Get("ad.play-free"), -185, -132, 2, 40, Color32.White, 226, 74, 2);
        view.CloseButton = ui.Button("Close", content, "button_close", 330, 210, 3, 0.6f, () => view.Close());
        // Over "Play free" on the card.
        view.PlayButton = ui.Area("Play", content, -185, -132, new Vector2(250, 84), view.ClickThrough);
        view.TakeInput(layer);
        return view;
    }

    internal static StandInAdView RewardedVideo(AdWidgets ui, string network, double seconds, Action completed, Action<bool> closed)
    {
        var layer = ui.Layer("StandInAd " + network + " RewardedVideo", AdWidgets.FullScreenDepth);
        ui.Veil(layer);
        var view = layer.AddBehaviour(new StandInAdView { Kind = AdKind.RewardedVideo, Network = network, Duration = seconds, _completed = completed, _closed = closed });
        // The video's frame (960 × 540) and its controls, the close button the farthest out: what
        // must fit is the controls' span, so a 16:9 window shows the frame whole at its own size
        // and a square one cuts a little of the frame's sides, never a control.
        var content = ui.FullScreenContent(layer, new Vector2(2 * (430 + 36), 540));
        ui.Sprite("Frame", content, "ad_video_frame", 0, 0, 1);
        // The picture "plays": a sparkle drifts over it while the countdown runs.
        view._spark = ui.Sprite("Sparkle", content, "sparkle", -300, 60, 2).SceneObject;
        var bar = ui.Sprite("Progress", content, "ad_progress_bar", -400, -230, 2);
        bar.Pivot = new Vector2(0, 0.5f);
        view._bar = bar.SceneObject;
        view._bar.LocalScale = new Vector3(0, 1, 1);
        ui.Words("Tag", content, ui.Texts.Format("ad.sample", ("network", network)), 0, -256, 3, 18, Color32.White, 400, 26);
        ui.Words("AdTag", content, ui.Texts.Get("ad.tag"), -380, 214, 3, 22, AdTagInk, 100, 28);
        // White on the frame's light pink reads poorly: a dark plate under the countdown. It hangs
        // from the frame's top border, above the picture's title and left of the close button.
        ui.Plate("CountdownPlate", content, 245, 243, new Vector2(280, 34), 3, CountdownPlate);
        view._countdown = ui.Words("Countdown", content, "", 245, 243, 3, 26, Color32.White, 264, 30);
        view._texts = ui.Texts;
        view.CloseButton = ui.Button("Close", content, "button_close", 430, 220, 4, 0.55f, () => view.Close());
        view.TakeInput(layer);
        // The game's output is paused while the video runs, so the reward is what it lets you hear.
        if (ui.Resources?.LoadClip("sounds/bell") is { } clip) view._sound = layer.AddBehaviour(new AudioSource { Clip = clip, Volume = 0.8f });
        view.ShowProgress();
        return view;
    }

    internal static StandInAdView Banner(AdWidgets ui, string network, bool top, float sideClearance, Action<bool> closed)
    {
        var layer = ui.Layer("StandInAd " + network + " Banner", AdWidgets.BannerDepth);
        var view = layer.AddBehaviour(new StandInAdView { Kind = AdKind.Banner, Network = network, _closed = closed });
        var size = new Vector2(728, 90);
        var strip = ui.Node("Strip", layer, 0, 0);
        ui.Sprite("Picture", strip, "ad_banner_strip", 0, 0, 1);
        // The picture's own tag is too small to read once the strip shrinks to a square window's
        // width: a larger one, in the picture's colours, is laid over it.
        ui.Plate("AdTagEdge", strip, -306, 29, new Vector2(108, 28), 2, AdTagEdge);
        ui.Plate("AdTagPlate", strip, -306, 29, new Vector2(104, 24), 2, AdTagYellow);
        ui.Words("AdTag", strip, ui.Texts.Get("ad.tag"), -306, 29, 3, 23, AdTagInk, 98, 24);
        ui.Words("PlayLabel", strip, ui.Texts.Get("ad.play"), 271, 0, 2, 30, Color32.White, 136, 46);
        // The strip itself takes presses, so a tap on the banner never reaches the game below.
        strip.AddBehaviour(new HitArea { Size = size });
        // Over "Play" on the strip.
        view.PlayButton = ui.Area("Play", strip, 271, 0, new Vector2(150, 54), view.ClickThrough);
        // Just beyond the strip's right end, clear of its picture; the fit counts it in, so it
        // shrinks with the strip and stays on the window.
        view.CloseButton = ui.Button("Close", strip, "button_close", size.X / 2 + 26, 0, 3, 0.4f, () => view.Close());
        strip.AddBehaviour(new BannerFit { Size = size, Width = 2 * (size.X / 2 + 26 + 24), Top = top, SideClearance = sideClearance });
        layer.AddBehaviour(new InputLayer { Kind = InputLayerKind.Overlay });
        return view;
    }

    // A full-screen ad is modal: nothing beneath hears a press or a key while it shows, and the
    // back key closes it as its close button does (a video closed early gives no reward).
    private void TakeInput(SceneObject layer) => layer.AddBehaviour(new InputLayer { Kind = InputLayerKind.Modal, Back = Close });

    /// <summary>Takes the ad off the screen (what its close button does). Only the first close counts.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _sound?.Stop();
        SceneObject.Destroy();
        _closed?.Invoke(IsCompleted);
    }

    /// <summary>
    /// The play button: an interstitial gets out of the way first (the grown-up check then shows
    /// over the game), a banner stays; the store page opens only once the check is passed.
    /// </summary>
    public void ClickThrough()
    {
        if (IsClosed) return;
        Log.Info("stand-in " + Network + ": click-through to " + PromotedGameLink);
        if (Kind == AdKind.Interstitial) Close();
        if (Scene.Services.Get<UrlOpener>() is { } opener) opener.Open(PromotedGameLink);
        else Log.Warning("stand-in " + Network + ": no link opener, " + PromotedGameLink + " not opened");
    }

    protected override void OnUpdate()
    {
        if (Kind != AdKind.RewardedVideo || IsClosed) return;
        Elapsed = Math.Min(Duration, Elapsed + Clock.DeltaTime);
        ShowProgress();
        if (IsCompleted || Elapsed < Duration) return;
        IsCompleted = true;
        _completed?.Invoke();
        // Just after the game has resumed its sound for the reward.
        if (_sound != null) CallLater(nameof(PlayRewardSound), 0.1f);
    }

    private void PlayRewardSound() => _sound?.Play();

    private void ShowProgress()
    {
        var progress = Duration > 0 ? (float)(Elapsed / Duration) : 1f;
        if (_bar != null) _bar.LocalScale = new Vector3(progress, 1, 1);
        if (_spark != null) _spark.LocalPosition = new Vector3(-330 + 660 * progress, 60 + 80 * MathF.Sin(progress * 12f), 0);
        if (_countdown == null) return;
        var left = (int)Math.Ceiling(Duration - Elapsed);
        var texts = _texts ??= Engine.Text.TextCatalogue.Of(Scene);
        // Formatted only when the second changes, so a frame of the video costs no new string.
        if (_shownSeconds == left && _countdown.Text.Length > 0) return;
        _shownSeconds = left;
        _countdown.Text = IsCompleted || left <= 0 ? texts.Get("ad.reward") : texts.Format("ad.countdown", ("seconds", left.ToString(CultureInfo.InvariantCulture)));
    }
}
