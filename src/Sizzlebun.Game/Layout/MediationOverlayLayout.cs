using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Input;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Layout;

/// <summary>The mediation inspector's overlay: a dimmed sheet over everything with the state on the left and the events on the right.</summary>
internal static class MediationOverlayLayout
{
    public const int Depth = 2000;

    public static MediationOverlay Build(LayoutKit ui, HVUtilities hv)
    {
        var o = ui.Node("HVMediationOverlay", hv.SceneObject);
        var inspector = o.AddBehaviour(new MediationOverlay { services = hv });
        var overlay = ui.Node("Overlay", o);
        overlay.AddBehaviour<UIRoot>();
        overlay.AddBehaviour(new UIPanel { Depth = Depth });
        // A sheet over the whole game: while it shows, no press or key reaches the game beneath,
        // and the back key puts it away.
        overlay.AddBehaviour(new InputLayer { Back = () => overlay.SetActive(false) });
        var white = new Texture(1, 1, "inspector sheet");
        white.SetPixel(0, 0, Color32.White);
        white.Apply();
        ui.Node("Sheet", overlay).AddBehaviour(new TextureWidget { Texture = white, Width = 4000, Height = 4000, Tint = new Color32(16, 20, 32, 225), Depth = 0 });
        var text = new Color32(235, 240, 255, 255);
        inspector.stateText = ui.Text("State", overlay, "", -320, 0, 1, 17, text);
        inspector.stateText.Alignment = TextAlignment.Left;
        inspector.stateText.Width = 600;
        inspector.stateText.Height = 700;
        inspector.eventsText = ui.Text("Events", overlay, "", 330, 0, 1, 15, new Color32(255, 230, 160, 255));
        inspector.eventsText.Alignment = TextAlignment.Left;
        inspector.eventsText.Width = 600;
        inspector.eventsText.Height = 700;
        inspector.overlay = overlay;
        return inspector;
    }
}
