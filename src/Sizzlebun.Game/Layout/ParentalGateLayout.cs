using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Layout;

/// <summary>
/// The grown-up check: a dimmed screen that takes every press, a card with the question, four
/// answers and a close button, above everything else the game draws.
/// </summary>
internal static class ParentalGateLayout
{
    public static ParentalGate Build(LayoutKit ui, SceneObject root)
    {
        var o = ui.Node("ParentalGate", root);
        o.AddBehaviour(new UIPanel { Depth = 1000 });
        var gate = o.AddBehaviour<ParentalGate>();
        var window = ui.Node("GateWindow", o);
        window.SetActive(false);
        gate.window = window;

        // Wide and tall enough for any window shape; it swallows presses meant for the screen below.
        var white = new Texture(1, 1, "white");
        white.SetPixel(0, 0, Color32.White);
        white.Apply();
        var dim = ui.Node("Dim", window);
        dim.AddBehaviour(new TextureWidget { Texture = white, Width = 6000, Height = 3000, Tint = new Color32(0, 0, 0, 150), Depth = 0 });
        dim.AddBehaviour<HitArea>();

        ui.Sprite("Card", window, "popup_message", 0, 0, 1);
        ui.Words("Title", window, "gate.title", 0, 148, 2, 40, Color32.White, 520, 56);
        gate.question = ui.Words("Question", window, "", 0, 72, 2, 40, new Color32(90, 60, 40, 255), 560, 96, 2);
        var labels = new Label[4];
        for (var i = 0; i < labels.Length; i++)
        {
            var index = i;
            var x = i % 2 == 0 ? -125 : 125;
            var y = i < 2 ? -20 : -115;
            // The press dip scales the button itself, so the smaller size sits on a holder.
            var holder = ui.Node("Answer" + i, window, x, y);
            holder.LocalScale = new Vector3(0.8f, 0.8f, 1);
            var button = ui.Button("Button", holder, "button_wide_blue", 0, 0, 3, () => gate.AnswerBtnClicked(index));
            labels[i] = ui.Text("Label", button.SceneObject, "", 0, 0, 4, 52, Color32.White);
        }
        gate.answerLabels = labels;
        var closeHolder = ui.Node("Cancel", window, 290, 165);
        closeHolder.LocalScale = new Vector3(0.6f, 0.6f, 1);
        ui.Button("CancelButton", closeHolder, "button_close", 0, 0, 5, gate.CancelBtnClicked);
        return gate;
    }
}
