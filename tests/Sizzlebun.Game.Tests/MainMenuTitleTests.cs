using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.Tests;

/// <summary>The main menu's title with the stand-in banner over the top of the window.</summary>
public class MainMenuTitleTests
{
    [Fact]
    public void No_letter_of_the_title_lies_under_the_top_banner()
    {
        using var rig = new ServicesRig(ServicesRig.Nowhere);
        rig.Game.Host.TimeStep = 0.05;
        rig.RunGameSeconds(9);
        var banner = rig.IronSourceAgent.Banner!;
        var strip = banner.SceneObject.FindChild("Strip")!;
        var size = strip.GetBehaviour<HitArea>()!.Size;
        var stripBottom = strip.TransformPoint(new Vector3(0, -size.Y / 2, 0)).Y;

        var title = rig.Game.Scene.FindObjectOfType<MainMenuPanel>()!.SceneObject.FindChild("Title")!;
        var widget = title.GetBehaviour<SpriteWidget>()!;
        var picture = widget.Atlas!.GetSprite(widget.SpriteName)!;
        var (min, _) = widget.LocalRect;
        var top = float.MinValue;
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
                if (picture.GetPixel(x, y).A >= 128)
                    top = Math.Max(top, title.TransformPoint(new Vector3(min.X + (x + 0.5f) * widget.Width / picture.Width, min.Y + (y + 0.5f) * widget.Height / picture.Height, 0)).Y);

        // A little air between them, so the letters read as the game's name and not as part of the ad.
        var gap = (stripBottom - top) / (strip.TransformPoint(Vector3.UnitY).Y - strip.TransformPoint(Vector3.Zero).Y);
        Assert.True(gap >= 12, $"the title's top is {gap:F1} virtual px below the banner");
    }
}
