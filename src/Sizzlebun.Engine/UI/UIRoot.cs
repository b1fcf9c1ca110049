using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.UI;

/// <summary>The root of the UI: a fixed virtual height of 720 pixels mapped onto the screen.</summary>
public sealed class UIRoot : Behaviour
{
    public const float VirtualHeight = 720;

    public float VirtualWidth => VirtualHeight * Scene.ScreenWidth / Math.Max(1, Scene.ScreenHeight);
}
