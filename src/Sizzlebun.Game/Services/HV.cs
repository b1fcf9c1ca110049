using System.Text;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Services;

/// <summary>
/// The services' log: every line to the debug log (and so to the log file), and numbered onto
/// the on-screen log view when the scene has one. The view keeps only the last
/// <see cref="ViewEntries"/> entries, so a game that has run for hours shows, copies and draws
/// no more text than one that has just started.
/// </summary>
public static class HV
{
    /// <summary>How many entries the on-screen view keeps.</summary>
    public const int ViewEntries = 150;

    private sealed class Counter
    {
        public int value = 1;
    }

    private sealed class ViewText
    {
        public readonly Queue<string> entries = new();
        public readonly StringBuilder text = new();
    }

    /// <summary>The number of the next on-screen entry, counted per scene (1 when no scene is current).</summary>
    public static int logCounter
    {
        get => Scene.Current is { } scene ? Shell.PerScene.Slot<Counter>(scene).value : 1;
        set { if (Scene.Current is { } scene) Shell.PerScene.Slot<Counter>(scene).value = value; }
    }

    public static void Log(string text)
    {
        var view = Scene.Current?.Find("HVLogScrollView");
        if (view != null)
        {
            var label = view.GetChild(0).GetChild(0).GetBehaviour<Label>();
            if (label != null)
            {
                var shown = Shell.PerScene.Slot<ViewText>(view.Scene);
                shown.entries.Enqueue("\n" + "----------------------------------" + "\n" + logCounter + " - " + text);
                logCounter++;
                while (shown.entries.Count > ViewEntries) shown.entries.Dequeue();
                shown.text.Clear();
                foreach (var entry in shown.entries) shown.text.Append(entry);
                label.Text = shown.text.ToString();
            }
        }
        Sizzlebun.Engine.Diagnostics.Log.Info("<color=yellow>HVINFO - \"" + text + "\"</color>");
    }

    /// <summary>Shows nothing on screen; the text goes to the error log so it is not lost.</summary>
    public static void LogError(string text) => Sizzlebun.Engine.Diagnostics.Log.Error(text);
}
