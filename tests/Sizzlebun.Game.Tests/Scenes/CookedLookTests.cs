/*
 * Checks the cooked picture laid over the sausage: its alpha rises on the grill from 0 to 1 while
 * the fire burns, and the hotdog then shows it at full strength. The first two tests play the game
 * to the grill and read the overlay through its widget. The last compares the raw and cooked
 * pictures pixel by pixel, because the blend only works if the two cover each other exactly.
 */
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>The sausage browning on the grill and coming onto the hotdog cooked.</summary>
public class CookedLookTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private TextureWidget Overlay(Sizzlebun.Engine.Core.SceneObject sausage) => sausage.FindChild("Cooked")!.GetBehaviour<TextureWidget>()!;

    [Fact]
    public void The_sausage_browns_gradually_over_the_seven_seconds_and_reaches_the_hotdog_cooked()
    {
        // The index counts from zero and the pictures from one, so sausage 1 shows picture 2.
        _g.ToTheGrill(sausage: 1);
        _g.Host.RunFrame();
        var grill = _g.Cooking.hotdogTxt!;
        Assert.Same(_g.Picture("hotdog/sausages_cooked/2"), Overlay(grill).Texture);
        Assert.Equal(0f, Overlay(grill).Alpha);
        _g.Host.RunSeconds(2); // waiting without fire cooks nothing
        Assert.Equal(0f, Overlay(grill).Alpha);

        _g.Click(HotdogGame.OnButton);
        var litAt = _g.Game.Scene.Clock.Time;
        _g.Host.RunUntil(() => _g.Game.Scene.Clock.Time >= litAt + 3.5);
        // Half of the seven seconds gives 3.5 / 7 = 0.5; the margin allows for whole frames and
        // easily excludes a sudden switch.
        Assert.InRange(Overlay(grill).Alpha, 0.45f, 0.55f);
        Assert.True(_g.Host.RunUntil(() => _g.Cooking.nextBtn!.ActiveSelf));
        Assert.Equal(1f, Overlay(grill).Alpha);
        var raw = HotdogGame.PictureOf(grill)!;
        Assert.Equal((raw.Width, raw.Height), ((int)Overlay(grill).Width, (int)Overlay(grill).Height));

        _g.Click(HotdogGame.NextButton);
        _g.Host.RunFrame();
        var onHotdog = _g.One.hotdogTxt!;
        Assert.Same(_g.Picture("hotdog/sausages_cooked/2"), Overlay(onHotdog).Texture);
        Assert.Equal(1f, Overlay(onHotdog).Alpha);
        var widget = onHotdog.GetBehaviour<TextureWidget>()!;
        // The hotdog may show the sausage at another size than the grill, so the overlay is
        // measured against its own widget and not the picture.
        Assert.Equal((widget.Width, widget.Height), (Overlay(onHotdog).Width, Overlay(onHotdog).Height));
    }

    [Fact]
    public void Another_visit_starts_raw_again()
    {
        _g.ToTheGrill(sausage: 0);
        _g.CookAndReturn();
        // A different sausage is chosen so that both a stale picture and a leftover alpha would
        // show.
        _g.ChooseSausage(1);
        _g.Host.RunFrame();
        Assert.Same(_g.Picture("hotdog/sausages_cooked/2"), Overlay(_g.Cooking.hotdogTxt!).Texture);
        Assert.Equal(0f, Overlay(_g.Cooking.hotdogTxt!).Alpha);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_cooked_sausage_is_clearly_darker_than_the_raw_one_and_keeps_its_outline(int id)
    {
        var raw = _g.Picture(CookedLook.RawFolder + id)!;
        var cooked = _g.Picture(CookedLook.CookedFolder + id)!;
        Assert.Equal((raw.Width, raw.Height), (cooked.Width, cooked.Height));
        double rawLight = 0, cookedLight = 0;
        var outlineChanges = 0;
        for (var y = 0; y < raw.Height; y++)
            for (var x = 0; x < raw.Width; x++)
            {
                Color32 a = raw.GetPixel(x, y), b = cooked.GetPixel(x, y);
                // Alpha 128 separates sausage from background; a pixel that changes sides would
                // let raw edges show through or cooked ones stick out.
                if ((a.A >= 128) != (b.A >= 128)) outlineChanges++;
                // Only pixels solid in the raw picture are summed, so both totals cover the same
                // area and can be compared as brightness.
                if (a.A < 128) continue;
                rawLight += a.R + a.G + a.B;
                cookedLight += b.R + b.G + b.B;
            }
        Assert.True(cookedLight < rawLight * 0.8, $"cooked {cookedLight / rawLight:P0} as light as raw");
        Assert.Equal(0, outlineChanges);
    }
}
