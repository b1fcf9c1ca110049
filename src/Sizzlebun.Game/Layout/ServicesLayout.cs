using Sizzlebun.Engine.Core;
using Sizzlebun.Game.Services;

namespace Sizzlebun.Game.Layout;

/// <summary>The services object "HVUtilities" with its settings, and the on-screen log view.</summary>
internal static class ServicesLayout
{
    public static HVUtilities Build(Scene scene, SceneSettings settings)
    {
        var o = scene.CreateObject("HVUtilities");
        var hv = o.AddBehaviour<HVUtilities>();
        hv.gameBundle = "com.halvorn.sizzlebun";
        hv.domain = "Halvorn";
        hv.androidTarget = HVUtilities.AndroidTarget.GooglePlay;
        hv.orientation = HVUtilities.AppOrientation.landscape;
        hv.baseUrl = settings.PublisherUrl ?? "";

        // The log view: a scroll view whose first child's first child carries the text.
        var log = scene.CreateObject("HVLogScrollView", o);
        // Outside the UI root: scaled to virtual pixels, or its first line is drawn with 18-unit (thousands of pixels) letters.
        log.LocalScale = new System.Numerics.Vector3(2f / Sizzlebun.Engine.UI.UIRoot.VirtualHeight, 2f / Sizzlebun.Engine.UI.UIRoot.VirtualHeight, 1);
        var content = scene.CreateObject("Content", log);
        var text = scene.CreateObject("Text", content);
        text.AddBehaviour<Sizzlebun.Engine.UI.Label>().FontSize = 18;
        var toggle = scene.CreateObject("HVLogToggle", o);
        toggle.AddBehaviour<HVLogScrollViewScript>().scrollview = log;

        var message = scene.CreateObject("HVMessagePanel", o);
        var panel = message.AddBehaviour<Halvorn.UI.HVMessagePanel>();
        panel.text_title = scene.CreateObject("Title", message).AddBehaviour<Sizzlebun.Engine.UI.Label>();
        panel.text_message = scene.CreateObject("Message", message).AddBehaviour<Sizzlebun.Engine.UI.Label>();
        message.SetActive(false);
        hv.hvMessagePanel = message;
        return hv;
    }

    /// <summary>
    /// Moves the services' own screens (the log view, the message popup) under the UI root, so
    /// their text is laid out in UI pixels like every other screen's.
    /// </summary>
    public static void PlaceScreensOnTheUi(HVUtilities services, SceneObject uiRoot)
    {
        foreach (var name in new[] { "HVLogScrollView", "HVMessagePanel" })
            services.SceneObject.FindChild(name)?.SetParent(uiRoot, keepWorld: false);
    }
}
