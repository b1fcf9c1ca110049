/*
 * Writes four times as many entries as the on-screen view holds, then compares the label's text
 * with the full log and checks that the hidden label is not in the draw list. The scene is built
 * without the parental check and run for a few frames first, so that the view exists.
 */
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Tests;

/// <summary>The services' log over a long session: the on-screen view stays bounded, the log keeps everything.</summary>
public sealed class ServicesLogTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ServicesLogTests()
    {
        var resources = new ResourceLoader(ResourceLoader.FindDefaultRoot());
        _game.Scene.Services.Set(resources);
        GameScene.Build(_game.Scene, resources, new SceneSettings { ParentalGate = false });
        _game.Host.RunFrames(3);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_view_keeps_the_last_entries_while_the_log_keeps_every_line_and_the_hidden_view_is_not_drawn()
    {
        var label = _game.Scene.Find("HVLogScrollView")!.GetChild(0).GetChild(0).GetBehaviour<Label>()!;
        // Entry numbers carry on from earlier logging, so the expected ones are counted from here.
        var first = HV.logCounter;
        var count = HV.ViewEntries * 4;
        for (var i = 0; i < count; i++) HV.Log("entry " + i);

        var entries = label.Text.Split("----------------------------------");
        // Each entry follows a divider, so the split yields one extra piece before the first.
        Assert.Equal(HV.ViewEntries, entries.Length - 1);
        // With first = 10 and a view of 50, 200 entries are written and the oldest one kept reads
        // "160 - entry 150".
        Assert.StartsWith("\n" + (first + count - HV.ViewEntries) + " - entry " + (count - HV.ViewEntries), entries[1]);
        Assert.EndsWith((first + count - 1) + " - entry " + (count - 1), label.Text);
        // Samples the whole range, including entries the view has already dropped.
        for (var i = 0; i < count; i += count / 8)
            Assert.Contains("<color=yellow>HVINFO - \"entry " + i + "\"</color>", _game.AllLines);

        // The view starts out of sight: its text costs the frame nothing.
        var list = new DrawListBuilder().Build(_game.Scene);
        for (var i = 0; i < list.Count; i++) Assert.NotSame(label, list[i].Label);
    }
}
