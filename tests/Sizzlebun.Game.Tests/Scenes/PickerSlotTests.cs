/*
 * Measures the pictures in the picker slots of the three topping screens: their size, tilt,
 * outline and the moment they are fitted. Grid maps a grid's name to the slots of the screen that
 * owns it. Slots does the same but first switches on each slot and its ancestors, because a
 * picture is fitted only when its picker shows; tests about shown pictures must go through Slots,
 * and the one about the state before showing uses Grid. SeenBounds works from the opaque pixels
 * and not the widget's rectangle, so empty margins in the art do not count.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Scenes;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>What a child sees in the picker slots, measured on the real layout and art.</summary>
public class PickerSlotTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    public static TheoryData<string> Grids => ["plates", "buns", "sausages", "meats", "vegs", "adons", "cheese", "sauces", "fries", "drinks"];

    [Theory]
    [MemberData(nameof(Grids))]
    public void Every_slot_picture_shows_at_least_half_a_slot_both_ways_and_stays_inside_it(string grid)
    {
        var slots = Slots(grid);
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            var frame = slot.GetBehaviour<SpriteWidget>()!;
            var picture = slot.FindChild("Picture")!.GetBehaviour<TextureWidget>()!;
            var (min, max) = SeenBounds(picture, slot);
            var size = max - min;
            var what = $"{grid}/{slot.Name}: seen {size.X:F0} x {size.Y:F0} in a {frame.Width:F0} x {frame.Height:F0} slot";
            Assert.True(size.X >= frame.Width / 2 && size.Y >= frame.Height / 2, what);
            // Bounds are in the slot's space with its centre at zero, so the limits are plus and
            // minus half its size. In a slot 100 wide the picture must span at least 50 and stay
            // between -50 and 50.
            Assert.True(min.X >= -frame.Width / 2 && max.X <= frame.Width / 2 && min.Y >= -frame.Height / 2 && max.Y <= frame.Height / 2, what);
        }
    }

    // The tilt of each slot's picture, in slot order: round pieces upright, long ones at the first tilt that fills the slot.
    public static TheoryData<string, string> Tilts => new()
    {
        { "plates", "35 35 35 35 35 35 35 35 35 25" },
        { "buns", "35 35 35 35" },
        { "sausages", "35 35 35 35" },
        { "meats", "0 0 0 0 0 0 0" },
        { "vegs", "15 0 0 0 0 0 0 0 0" },
        { "adons", "0 0 0 0 0 0 0 0 0" },
        { "cheese", "35 35 35 35" },
        { "sauces", "45 35 35 35" },
        { "fries", "0 0 0 0" },
        { "drinks", "35 25 35 35 35 25 25 25 25" },
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void Slot_pictures_lean_only_as_far_as_they_must(string grid, string tilts)
    {
        // Angles are rounded to whole degrees and joined in slot order, so an added, removed or
        // reordered slot also changes the text and needs its entry in Tilts updated.
        var shown = string.Join(" ", Slots(grid).Select(s => s.FindChild("Picture")!.LocalAngle.ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(tilts, shown);
    }

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_piece_as_pale_as_its_slot_gets_a_dark_outline_and_no_other_does(string grid)
    {
        foreach (var slot in Slots(grid))
        {
            var picture = slot.FindChild("Picture")!;
            var texture = picture.GetBehaviour<TextureWidget>()!.Texture!;
            var pixels = texture.PixelsForUpload();
            long r = 0, g = 0, b = 0, n = 0;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                // Faint pixels are left out so that soft edges do not pull the average. At least
                // one pixel must pass, or the division below by n throws.
                if (pixels[i + 3] < 64) continue;
                r += pixels[i]; g += pixels[i + 1]; b += pixels[i + 2]; n++;
            }
            var seen = new Sizzlebun.Engine.Graphics.Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
            var pale = Sizzlebun.Game.Layout.SlotPicture.Contrast(seen, Sizzlebun.Engine.Graphics.Color32.White) < 1.6f;
            // Checked both ways: a pale piece must have an outline and any other must not. The
            // message is used only when the two differ, so !pale there is whether an outline was
            // found.
            Assert.True(pale == (picture.FindChild("Outline") != null), $"{grid}/{slot.Name}: seen colour {seen}, outline {!pale}");
        }
    }

    [Fact]
    public void The_white_sauce_is_outlined_on_its_slot_and_the_red_one_is_not()
    {
        var sauces = Slots("sauces");
        Assert.NotNull(sauces[2].FindChild("Picture/Outline"));
        Assert.Null(sauces[0].FindChild("Picture/Outline"));
        var outline = sauces[2].FindChild("Picture/Outline")!;
        // The outline is four copies of the piece; the first stands for them all in the depth
        // check below.
        Assert.Equal(4, outline.ChildCount);
        // Under the piece, above the slot.
        var piece = sauces[2].FindChild("Picture")!.GetBehaviour<TextureWidget>()!;
        var copy = outline.GetChild(0).GetBehaviour<TextureWidget>()!;
        Assert.True(copy.Depth < piece.Depth && copy.Depth >= sauces[2].GetBehaviour<SpriteWidget>()!.Depth);
    }

    [Fact]
    public void Slot_pictures_are_fitted_as_their_picker_shows_and_not_decoded_before()
    {
        // Taken from Grid, because Slots would show the picker and fit the pictures before the
        // first reading.
        var plates = Grid("plates");
        var picture = plates[0].FindChild("Picture")!.GetBehaviour<TextureWidget>()!;
        Assert.False(picture.Texture!.HasPixels, "building the scene decoded a slot picture");
        var built = (picture.Width, picture.Height);
        // Walks from the slot up to the root, switching on whatever is off. The slot becomes
        // active in the scene only once its last inactive ancestor is on.
        for (var o = plates[0]; o != null; o = o.Parent)
            if (!o.ActiveSelf) o.SetActive(true);
        Assert.NotEqual(built, (picture.Width, picture.Height)); // before any frame is drawn
    }

    [Fact]
    public void A_slot_picture_leaves_the_piece_on_the_hotdog_its_own_size()
    {
        _g.ToTheGrill(sausage: 1);
        var bun = _g.One.bunTxt!.GetBehaviour<TextureWidget>()!;
        var texture = _g.Picture("hotdog/buns/1")!;
        // Buns lean 35 degrees in their slots, so a width and height of exactly 0.7 of the texture
        // and an angle of zero show that the slot's fitting was not carried over to the hotdog.
        Assert.Equal((texture.Width * 0.7f, texture.Height * 0.7f), (bun.Width, bun.Height));
        Assert.Equal(0f, _g.One.bunTxt!.Angle);
    }

    // Every slot of a grid, shown once so its picture is fitted as when its picker first opens.
    private SceneObject[] Slots(string grid)
    {
        var slots = Grid(grid);
        foreach (var slot in slots)
            for (var o = slot; o != null; o = o.Parent)
                if (!o.ActiveSelf) o.SetActive(true);
        _g.Host.RunFrames(1);
        return slots;
    }

    /// <summary>
    /// A name without an arm of its own falls through to the drinks, so a grid added to Grids or
    /// Tilts needs an arm here too.
    /// </summary>
    private SceneObject[] Grid(string grid)
    {
        var panels = _g.Navigation.panels;
        var one = panels.OfType<ToppingsSceneOne_Sizzlebun>().Single();
        var two = panels.OfType<ToppingSceneTwo_Sizzlebun>().Single();
        var three = panels.OfType<ToppingSceneThree_Sizzlebun>().Single();
        return grid switch
        {
            "plates" => one.plates,
            "buns" => one.buns,
            "sausages" => one.sausages,
            "meats" => one.meats,
            "vegs" => two.vegs,
            "adons" => two.adons,
            "cheese" => two.cheese,
            "fries" => two.fries,
            "sauces" => three.sauces,
            _ => three.drinks,
        };
    }

    // Every clearly opaque pixel of the picture, carried into the slot's own space.
    private static (Vector2 Min, Vector2 Max) SeenBounds(TextureWidget picture, SceneObject slot)
    {
        var texture = picture.Texture!;
        // Vectors are rows in System.Numerics, so the left matrix applies first: picture to world,
        // then world to slot. This carries the picture's tilt and scale into the result.
        var toSlot = picture.SceneObject.LocalToWorld * slot.WorldToLocal;
        var (rectMin, _) = picture.LocalRect;
        float sx = picture.Width / texture.Width, sy = picture.Height / texture.Height;
        // Starts inside out so that the first pixel sets both corners. If no pixel is opaque
        // enough the size stays negative, and the half-slot check fails.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
            {
                if (texture.GetPixel(x, y).A < 128) continue;
                // Uses pixel centres. With a texture 10 wide drawn 20 wide from -10, sx is 2, so
                // pixel 0 lands at -9 and pixel 9 at 9.
                var local = new Vector3(rectMin.X + (x + 0.5f) * sx, rectMin.Y + (y + 0.5f) * sy, 0);
                var p = Vector3.Transform(local, toSlot);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        return (min, max);
    }
}
