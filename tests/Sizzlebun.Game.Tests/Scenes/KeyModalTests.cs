using Sizzlebun.AdNetworks.StandIn;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Shell;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>Every modal layer by keys alone: the grown-up check, the consent question, a stand-in ad.</summary>
public class KeyModalTests
{
    private static string? Highlighted(Scene scene) => scene.Navigation.Highlighted?.SceneObject.Name;

    /// <summary>
    /// The answers' controls share the name "Button", so only the parent's name, such as "Answer2",
    /// tells one from another.
    /// </summary>
    private static string? HighlightedHolder(Scene scene) => scene.Navigation.Highlighted?.SceneObject.Parent?.Name;

    // Tab until the named control is highlighted (at most a screen's worth of stops).
    private static void TabTo(HeadlessHost host, string name)
    {
        // The name is checked before each press, so a control that is already highlighted costs no
        // Tab. The cap of 12 lets a missing control end in the failed assertion below instead of
        // an endless loop.
        for (var i = 0; i < 12 && Highlighted(host.Scene) != name; i++) host.TapKey(Key.Tab);
        Assert.Equal(name, Highlighted(host.Scene));
    }

    private static List<string> TabRound(HeadlessHost host, int stops)
    {
        var seen = new List<string>();
        for (var i = 0; i < stops; i++)
        {
            // Tab comes before the reading, so the stop highlighted on entry is not listed until
            // the round returns to it.
            host.TapKey(Key.Tab);
            seen.Add(host.Scene.Navigation.Highlighted!.SceneObject.Parent!.Name + "/" + Highlighted(host.Scene));
        }
        return seen;
    }

    private static ParentalGate OpenGate(HotdogGame g)
    {
        // The first Tab brings the highlight up; TabTo then walks on from wherever it starts. The
        // main menu must be on top, as MoreGamesButton is looked for there.
        g.Host.TapKey(Key.Tab);
        TabTo(g.Host, "MoreGamesButton");
        g.Host.TapKey(Key.Enter);
        var gate = g.Game.Scene.FindObjectOfType<ParentalGate>()!;
        Assert.True(gate.IsAsking);
        return gate;
    }

    [Fact]
    public void The_grown_up_check_takes_the_keys_reaches_only_its_own_controls_and_Escape_still_cancels_it()
    {
        using var g = new HotdogGame();
        var scene = g.Game.Scene;
        var gate = OpenGate(g);
        g.Host.RunFrame();
        Assert.Equal("Answer0", HighlightedHolder(scene));
        // Five stops, answers in reading order then the close button above them: a full round and back.
        Assert.Equal(["Answer1/Button", "Answer2/Button", "Answer3/Button", "Cancel/CancelButton", "Answer0/Button", "Answer1/Button"], TabRound(g.Host, 6));
        g.Host.TapKey(Key.Escape);
        Assert.False(gate.IsAsking);
        Assert.Contains("parental gate: cancelled, nothing opened", g.Game.AllLines);
        // Escape is also the back key, so the menu state shows that the same press did not travel
        // on past the gate.
        Assert.Equal(GameState.MainMenu, g.Top); // the back key stopped at the check

        // Asked again: the arrows reach the right answer as they reach any other, and Enter opens.
        OpenGate(g);
        g.Host.RunFrame();
        var right = gate.Answers.ToList().IndexOf(gate.Sum.A + gate.Sum.B);
        // The answers lie two to a row, so an odd index is in the right column and an index of 2
        // or more is in the lower row. From Answer0, index 3 takes Right to 1 and then Down to 3;
        // index 0 takes no arrow at all.
        if (right % 2 == 1) g.Host.TapKey(Key.Right);
        if (right >= 2) g.Host.TapKey(Key.Down);
        Assert.Equal("Answer" + right, HighlightedHolder(scene));
        g.Host.TapKey(Key.Enter);
        Assert.Contains("parental gate: passed", g.Game.AllLines);
        // The count covers both askings, so it also confirms that the cancelled one opened
        // nothing.
        Assert.Single(g.Game.Opened);
    }

    [Fact]
    public void Wherever_the_right_answer_is_the_highlight_starts_on_the_first_answer_with_the_same_frame()
    {
        using var g = new HotdogGame();
        var scene = g.Game.Scene;
        var gate = scene.FindObjectOfType<ParentalGate>()!;
        var rights = new HashSet<int>();
        for (var seed = 0; seed < 12; seed++)
        {
            // The generator is replaced before the gate opens, so that the question about to be
            // asked comes from this seed.
            gate.random = new Random(seed);
            OpenGate(g);
            g.Host.RunFrame();
            rights.Add(gate.Answers.ToList().IndexOf(gate.Sum.A + gate.Sum.B));
            Assert.Equal("Answer0", HighlightedHolder(scene));
            // Every answer is framed alike: same size, nothing drawn for one that is not drawn for all.
            var sizes = new HashSet<(float, float)>();
            for (var i = 0; i < 4; i++)
            {
                var (min, max) = KeyNavigation.Bounds(gate.answerLabels[i].SceneObject.Parent!.GetBehaviour<HitArea>()!);
                // Rounding to two decimals keeps float noise from splitting equal sizes; four
                // equal frames then leave a single entry in the set.
                sizes.Add((MathF.Round(max.X - min.X, 2), MathF.Round(max.Y - min.Y, 2)));
            }
            Assert.Single(sizes);
            g.Host.TapKey(Key.Escape);
        }
        // Guards the test itself: had the right answer stayed in one place, a highlight starting
        // on Answer0 would prove little about its independence.
        Assert.True(rights.Count >= 3, "the seeds put the right answer in several places");
    }

    [Fact]
    public void The_consent_question_is_answered_by_keys_and_the_screen_beneath_is_out_of_reach()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere, returningPlayer: false);
        var host = rig.Game.Host;
        host.RunFrames(3);
        host.TapKey(Key.Tab);
        var names = new List<string>();
        // Here the name is read before Tab is pressed, so the first entry is where the highlight
        // started. Four readings over three controls show the wrap, and the fourth press leaves
        // the highlight on AgreeButton.
        for (var i = 0; i < 4; i++)
        {
            names.Add(Highlighted(rig.Game.Scene)!);
            host.TapKey(Key.Tab);
        }
        Assert.Equal(["DeclineButton", "AgreeButton", "PrivacyPolicyLink", "DeclineButton"], names);
        TabTo(host, "AgreeButton");
        host.TapKey(Key.Space);
        // The default of -1 keeps a preference that was never written from passing as an answer.
        Assert.Equal(1, rig.Game.Prefs.GetInt("USERCONSENT", -1));
        // The question gone, the highlight moves to the main menu's main action.
        host.RunFrame();
        Assert.Equal("PlayButton", Highlighted(rig.Game.Scene));
    }

    [Fact]
    public void A_stand_in_interstitial_is_closed_by_keys_and_by_the_pads_back_button()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere, settings: s => s with { IronSourceAds = s.IronSourceAds.With("always"), PlexaAds = s.PlexaAds.With("always") });
        rig.Game.Host.TimeStep = 0.05;
        rig.RunGameSeconds(9);
        var host = rig.Game.Host;
        foreach (var byPad in new[] { false, true })
        {
            rig.RunGameSeconds(1);
            rig.Hv.ShowInterstitialAd(false, null);
            host.RunFrame();
            // Both networks are set to "always", so either may serve the ad; the test takes
            // whichever card is showing.
            var card = rig.IronSourceAgent.Showing ?? rig.PlexaService.Showing;
            Assert.Equal(AdKind.Interstitial, card!.Kind);
            if (byPad)
            {
                // Press and release each get their own frame, so the input is seen as a button
                // going down and coming up again.
                host.Input.PressPadButton(PadButton.East);
                host.RunFrame();
                host.Input.ReleasePadButton(PadButton.East);
                host.RunFrame();
            }
            else
            {
                host.TapKey(Key.Tab);
                Assert.Equal(card.CloseButton!.SceneObject.Name, Highlighted(rig.Game.Scene));
                host.TapKey(Key.Enter);
            }
            Assert.Null(rig.IronSourceAgent.Showing ?? rig.PlexaService.Showing);
            // The press that closed the ad must not also act on the menu below it.
            Assert.Equal(GameState.MainMenu, GameNavigationController.Instance!.NavigationStackPeek());
        }
    }
}
