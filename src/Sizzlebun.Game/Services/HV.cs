using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.Services;

/// <summary>The services' log: every line to the debug log, and numbered onto the on-screen log view when the scene has one.</summary>
public static class HV
{
    private sealed class Counter
    {
        public int value = 1;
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
                var entry = label.Text + "\n" + "----------------------------------" + "\n" + logCounter + " - " + text;
                logCounter++;
                label.Text = entry;
            }
        }
        Sizzlebun.Engine.Diagnostics.Log.Info("<color=yellow>HVINFO - \"" + text + "\"</color>");
    }

    /// <summary>Shows nothing on screen; the text goes to the error log so it is not lost.</summary>
    public static void LogError(string text) => Sizzlebun.Engine.Diagnostics.Log.Error(text);
}
