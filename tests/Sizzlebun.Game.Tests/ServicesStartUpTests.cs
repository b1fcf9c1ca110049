/*
 * Checks how the services object behaves from its creation until the ad networks run. The tests
 * build a ServicesRig, which starts a game with that object (Hv) in it, move the game's time
 * forward by hand and then read the scene, the stored preferences, the log and the networks'
 * journals. A test that needs a faulty or fuller scene changes it in beforeStart, ahead of the
 * start-up. The consent test runs two rigs one after the other on the same data folder and the
 * same server, so the second sees what the first one stored.
 */
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

/// <summary>The services' start-up: one instance, the consent question once, the canvases, the delayed start and the audio around pauses.</summary>
public class ServicesStartUpTests
{
    /// <summary>
    /// Needs the pop-up reference to be set: a test that clears consentPopUpLandscape cannot call
    /// this, as the lookup would throw.
    /// </summary>
    private static bool ConsentShown(ServicesRig rig) => rig.Hv.consentPopUpLandscape!.ActiveSelf;

    [Fact]
    public void A_new_user_is_asked_once_and_the_game_waits_until_the_answer()
    {
        using var server = LoopbackHttpServer.Replying("<AdNetwork><interstitialRateGameOver>5</interstitialRateGameOver><showCrossPromo>0</showCrossPromo></AdNetwork>");
        using var folder = new Sizzlebun.Engine.Tests.Platform.TempFolder();
        var dataDir = folder.Path;
        // The using block closes this rig before the next one opens the same folder, which makes
        // the second rig a later run by the same player.
        using (var rig = new ServicesRig(server.BaseUrl, returningPlayer: false, dataDir: dataDir))
        {
            Assert.True(ConsentShown(rig));
            Assert.Equal(0f, rig.Game.Scene.Clock.TimeScale);
            // Ten seconds of frames pass while the time scale is 0, so the game's own time must
            // still read 0 and no request may have gone out.
            rig.Game.Host.RunSeconds(10);
            Assert.Equal(0, rig.Time);
            Assert.Empty(server.Requests);
            Assert.False(rig.Game.Prefs.HasKey("USERCONSENT"));

            rig.Hv.ConsentReceived(false); // what the decline button does
            Assert.False(ConsentShown(rig));
            Assert.Equal(1f, rig.Game.Scene.Clock.TimeScale);
            // The default of -1 tells a missing key from a stored 0, which is the refusal.
            Assert.Equal(0, rig.Game.Prefs.GetInt("USERCONSENT", -1));
            // Straight after the answer, without the second of waiting.
            Assert.True(rig.WaitFor(() => server.Requests.Count == 1));
            // Game time still at 0 shows that the request did not wait for the game clock to move.
            Assert.Equal(0, rig.Time);
            Assert.True(rig.WaitFor(() => rig.Hv.ADNETWORKSTARTED));
            Assert.False(rig.IronSourceAgent.Consent);
            Assert.Equal("false", rig.PlexaService.Consent["consent"]);
        }
        using (var again = new ServicesRig(server.BaseUrl, returningPlayer: false, dataDir: dataDir))
        {
            Assert.False(ConsentShown(again));
            Assert.Equal(1f, again.Game.Scene.Clock.TimeScale);
            // The two steps close in on the one-second wait: at 0.9 s the server still has just
            // the first run's request, and by 1.1 s the second has been sent. The count is 2
            // because both rigs share the server.
            again.RunGameSeconds(0.9);
            Assert.Single(server.Requests);
            again.RunGameSeconds(0.2);
            Assert.True(again.WaitFor(() => server.Requests.Count == 2));
            Assert.True(again.WaitFor(() => again.Hv.ADNETWORKSTARTED));
            Assert.False(again.IronSourceAgent.Consent); // the stored answer reaches the networks
        }
    }

    [Fact]
    public void Agreeing_by_pointer_stores_the_consent_and_the_networks_receive_it()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere, returningPlayer: false);
        rig.Click(rig.Hv.consentPopUpLandscape!.FindChild("Window/AgreeButton")!);
        Assert.Equal(1, rig.Game.Prefs.GetInt("USERCONSENT", -1));
        Assert.False(ConsentShown(rig));
        // The answer sends the request at once, so the 6 s time-out is enough here; a returning
        // player's start needs the first second on top.
        rig.RunGameSeconds(6.1);
        Assert.True(rig.IronSourceAgent.Consent);
        Assert.Equal("true", rig.PlexaService.Consent["consent"]);
    }

    [Fact]
    public void The_privacy_link_opens_the_publishers_page_past_the_grown_up_check()
    {
        using var rig = new ServicesRig("http://127.0.0.1:5080/GSrvrsControl/", returningPlayer: false);
        var gate = rig.Game.Scene.FindObjectOfType<Shell.ParentalGate>()!;
        // Counts the pages opened before the current press, so PassGate can show that nothing new
        // opens until the sum is answered.
        var opened = 0;
        void PassGate()
        {
            Assert.True(gate.IsAsking);
            Assert.Empty(rig.Game.Opened.Skip(opened));
            // The buttons are numbered by their place in Answers: with 3 + 4 asked and the answers
            // 5, 7 and 9, button 1 is pressed.
            gate.AnswerBtnClicked(gate.Answers.ToList().IndexOf(gate.Sum.A + gate.Sum.B));
        }
        rig.Click(rig.Hv.consentPopUpLandscape!.FindChild("Window/PrivacyPolicyLink")!);
        PassGate();
        Assert.Equal(["http://127.0.0.1:5080/GSrvrsControl/privacy?lang=en"], rig.Game.Opened);
        Assert.True(ConsentShown(rig)); // the question stays until it is answered

        opened = 1;
        rig.Hv.domain = "Naxby";
        rig.Hv.Button_PrivacyPolicyLinkClicked();
        PassGate();
        Assert.Equal("https://www.naxby.example/privacy", rig.Game.Opened[^1]);
        // A domain without a privacy page must not even raise the grown-up check, and the number
        // of opened pages stays at the two from above.
        rig.Hv.domain = "Elsewhere";
        rig.Hv.Button_PrivacyPolicyLinkClicked();
        Assert.False(gate.IsAsking);
        Assert.Equal(2, rig.Game.Opened.Count);
    }

    [Fact]
    public void A_second_services_object_gives_way_to_the_first()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere);
        var first = rig.Hv;
        var second = rig.Game.Scene.CreateObject("HVUtilities").AddBehaviour<HVUtilities>();
        // The newcomer is judged after a frame has run; by then its scene object is destroyed and
        // Instance still points to the first.
        rig.Game.Host.RunFrame();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, HVUtilities.Instance);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Scene_faults_stop_the_start_up_with_their_error()
    {
        using (var rig = new ServicesRig(ServicesRig.Nowhere, returningPlayer: false, beforeStart: hv => hv.consentPopUpLandscape = null))
        {
            Assert.Contains("Consent Pop Up Landsacape Reference Is Null! HVUtilities Not Initialized!", rig.Game.Lines(LogLevel.Error));
            rig.RunGameSeconds(8);
            Assert.False(rig.Hv.ADNETWORKSTARTED);
            // This player has not answered yet, but without a pop-up there is nothing to answer,
            // so the clock must be left running and not held at 0.
            Assert.Equal(1f, rig.Game.Scene.Clock.TimeScale);
        }
        using (var rig = new ServicesRig(ServicesRig.Nowhere, beforeStart: hv => hv.SceneObject.FindChild("HVCrossPromoVideoCanvas/CrossPromoVideoHolder")!.Destroy()))
        {
            rig.RunGameSeconds(8);
            Assert.Contains(rig.Game.Lines(LogLevel.Error), l => l.Contains("'HVCrossPromoVideoCanvas/CrossPromoVideoHolder' is missing"));
            Assert.False(rig.Hv.ADNETWORKSTARTED);
            // A missing holder ends the start-up before it logs the address it would ask.
            Assert.DoesNotContain(rig.Log, l => l.Contains("URL = "));
        }
        using (var rig = new ServicesRig(ServicesRig.Nowhere, beforeStart: hv => hv.gameBundle = ""))
        {
            rig.RunGameSeconds(8);
            Assert.False(rig.Hv.ADNETWORKSTARTED);
            Assert.NotNull(rig.Hv.bannerCanvas);
            Assert.False(rig.Hv.socialSharePanel!.ActiveSelf);
        }
    }

    [Fact]
    public void Audio_pauses_and_resumes_a_hundredth_of_a_second_after_the_application()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere);
        var audio = rig.Game.Scene.Audio;
        // At 5 ms a frame the first frame falls short of the 10 ms delay, and three frames (15 ms)
        // pass it without resting on an exact 10 ms.
        rig.Game.Host.TimeStep = 0.005;
        rig.Game.Scene.SetApplicationPaused(true);
        rig.Game.Host.RunFrame();
        Assert.False(audio.Paused);
        rig.Game.Host.RunFrames(2);
        Assert.True(audio.Paused);
        rig.Game.Scene.SetApplicationPaused(false);
        rig.Game.Host.RunFrame();
        Assert.True(audio.Paused);
        rig.Game.Host.RunFrames(2);
        Assert.False(audio.Paused);
        Assert.True(rig.IronSourceAgent.Journal.Contains("application paused") && rig.IronSourceAgent.Journal[^1] == "application resumed");
    }

    [Fact]
    public void Small_screen_services_preloader_message_connect_screen_and_time_scale()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere, beforeStart: hv =>
        {
            hv.SceneObject.Scene.CreateObject("HVPreLoaderCanvas", hv.SceneObject);
            hv.facebookConnectCanvas = hv.SceneObject.Scene.CreateObject("Connect");
            hv.facebookConnectCanvas.SetActive(false);
        });
        rig.RunGameSeconds(1.1);
        var hv = rig.Hv;
        Assert.False(hv.hvPreLoaderCanvas!.ActiveSelf); // found and hidden by the start-up
        hv.ShowPreLoader();
        Assert.True(hv.hvPreLoaderCanvas.ActiveSelf);
        hv.HidePreLoader();
        Assert.False(hv.hvPreLoaderCanvas.ActiveSelf);

        hv.ShowMessagePopUp("Hello", "World");
        var panel = hv.hvMessagePanel!.GetBehaviour<Halvorn.UI.HVMessagePanel>()!;
        Assert.Equal(("Hello", "World"), (panel.text_title!.Text, panel.text_message!.Text));
        panel.Button_OkayClicked();
        Assert.False(hv.hvMessagePanel.ActiveSelf);

        // Hiding while nothing is shown comes first on purpose: it must do no harm, and the screen
        // must still open afterwards.
        hv.HideFacebookConnectScreen();
        hv.ShowFacebookConnectScreen();
        Assert.True(hv.showingFacebookConnect && hv.facebookConnectCanvas!.ActiveSelf);
        // Nobody closes the screen here; it has to go by itself within 2.1 s.
        rig.RunGameSeconds(2.1);
        Assert.False(hv.showingFacebookConnect || hv.facebookConnectCanvas!.ActiveSelf);

        // The argument tells whether the game is visible, not whether it is hidden: false stops
        // the clock and true starts it again.
        hv.OnHideGame(false);
        Assert.Equal(0f, rig.Game.Scene.Clock.TimeScale);
        hv.OnHideGame(true);
        Assert.Equal(1f, rig.Game.Scene.Clock.TimeScale);
        Assert.False(hv.submissionMode);
    }
}
