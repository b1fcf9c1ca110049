/*
 * Follows a press on an ad's play button to the store page, with the grown-up check in between.
 * Started gives a rig whose banner is loaded; the tests click, find the gate in the scene and
 * answer it by index. The opened addresses are compared before and after the answer, so a page
 * that slips past the check is noticed.
 */
using Sizzlebun.AdNetworks.StandIn;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Tests;

/// <summary>The stand-in ads' own play buttons: a click-through to the advertised game, past the grown-up check.</summary>
public class StandInClickThroughTests
{
    private const string Store = "https://play.google.com/store/apps/details?id=com.halvorn.pancakeparty";

    private static ServicesRig Started()
    {
        // Nine seconds are one of delay, six of time-out and two for loading.
        var rig = new ServicesRig(ServicesRig.Nowhere);
        rig.Game.Host.TimeStep = 0.05;
        rig.RunGameSeconds(9); // the time-out starts the networks and the banner loads
        return rig;
    }

    private static ParentalGate Gate(ServicesRig rig) => rig.Game.Scene.Objects.First(o => o.Name == "ParentalGate").GetBehaviour<ParentalGate>()!;

    /// <summary>
    /// Gives the position of the true sum among the offered answers, which is what the answer
    /// button's handler takes.
    /// </summary>
    private static int RightAnswer(ParentalGate gate) => gate.Answers.ToList().IndexOf(gate.Sum.A + gate.Sum.B);

    [Fact]
    public void The_banners_play_button_asks_a_grown_up_and_then_opens_the_advertised_games_store_page()
    {
        using var rig = Started();
        var banner = rig.IronSourceAgent.Banner!;
        rig.Click(banner.PlayButton!.SceneObject);
        var gate = Gate(rig);
        Assert.True(gate.IsAsking);
        Assert.Empty(rig.Game.Opened);
        Assert.False(banner.IsClosed); // a banner stays where it is

        gate.AnswerBtnClicked(RightAnswer(gate));
        Assert.Equal([Store], rig.Game.Opened);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_interstitials_play_free_makes_way_for_the_grown_up_check_and_opens_only_past_it(bool right, int opened)
    {
        using var rig = Started();
        rig.RunGameSeconds(2);
        rig.Hv.ShowInterstitialAd(false, null);
        var card = (rig.IronSourceAgent.Showing ?? rig.PlexaService.Showing)!;
        Assert.Equal(AdKind.Interstitial, card.Kind);

        rig.Click(card.PlayButton!.SceneObject);
        // Unlike the banner, the interstitial has to close first, or it would cover the check.
        Assert.True(card.IsClosed);
        var gate = Gate(rig);
        Assert.True(gate.IsAsking);
        // The next index modulo 4 is a wrong answer that stays within the four buttons: 3 becomes
        // 0.
        gate.AnswerBtnClicked(right ? RightAnswer(gate) : (RightAnswer(gate) + 1) % 4);
        Assert.Equal(opened, rig.Game.Opened.Count(u => u == Store));
        // The total must match too, so no other page was opened.
        Assert.Equal(opened, rig.Game.Opened.Count);
    }
}
