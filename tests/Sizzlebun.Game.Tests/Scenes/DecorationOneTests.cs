/*
 * Plays the first decoration screen by pointer on a HotdogGame and checks the pieces, pictures,
 * buttons and locks that result. Tests of dropping first call ToTheGrill, CookAndReturn and
 * ChooseMeat in that order, because a drag yields a piece only once a meat is chosen; tests of the
 * picker start from Play and go through Category, then Slot. A drag presses at its first point and
 * releases at its second, and the two ends decide different things about the piece. Results are
 * read from the screen's Ingredients, the children of Shape and the manager's depthIndex, which
 * counts up as pieces are made.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Layout;
using Sizzlebun.Game.Scenes;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>The first decoration screen and the picking pattern, played through the real layout by pointer.</summary>
public class DecorationOneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so each
    /// one gets its own game and no pieces, locks or depth counts carry over.
    /// </summary>
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private SceneObject Shape => _g.One.shape!;

    /// <summary>
    /// Pairs each bound with its neighbouring float on the inner side: x runs from -0.6 to 0.6 and
    /// y from -0.6 to 0.4. 0.6f is stored as about 0.60000002 and so already counts as outside,
    /// while 0.59999996f is inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, true)] // the float nearest 0.4 lies just above it
    [InlineData(0f, -0.6f, true)]
    [InlineData(0.6f, 0f, true)]
    [InlineData(-0.6f, 0f, true)]
    [InlineData(0f, 0.39999998f, false)]
    [InlineData(0f, -0.59999996f, false)]
    [InlineData(0.59999996f, 0f, false)]
    [InlineData(-0.59999996f, -0.59999996f, false)]
    [InlineData(5f, 5f, true)]
    public void The_drop_area_bounds_are_outside_at_the_nearest_floats(float x, float y, bool outside) =>
        Assert.Equal(outside, DropArea.IsOutside(new Vector3(x, y, -10)));

    /// <summary>
    /// Drops pieces until as many distinct angles were seen as there are offsets, then compares
    /// both sets sorted, so a missing offset and an angle outside the table fail alike.
    /// </summary>
    [Fact]
    public void Every_turning_offset_comes_up_including_both_ends()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        _g.ChooseMeat(1);
        var seen = new HashSet<float>();
        // A hundred drops miss one of five offsets by chance about once in a billion runs.
        for (var i = 0; i < 100 && seen.Count < Decoration1Layout.AngleOffsets.Length; i++)
        {
            _g.Drag(new Vector2(-150, -150), new Vector2(0, 20));
            // Rounding to whole degrees keeps float noise from counting one offset twice. It
            // relies on the offsets being whole numbers.
            seen.Add(MathF.Round(_g.One.Ingredients[^1].Angle));
        }
        Assert.Equal(Decoration1Layout.AngleOffsets.Order(), seen.Order());
    }

    [Fact]
    public void A_piece_stays_exactly_where_it_is_released_turned_by_an_offset_at_the_next_depth()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        _g.ChooseMeat(1);
        // Read before the drag, because making the piece uses up this value and moves the index
        // on.
        var depth = _g.Manager.depthIndex;
        _g.Drag(new Vector2(-150, -150), new Vector2(90, 60));

        var piece = Assert.Single(_g.One.Ingredients);
        Assert.Same(Shape, piece.Parent);
        var expected = _g.Camera.ScreenToWorldPoint(new Vector3(HotdogGame.Screen(new Vector2(90, 60)), 0));
        Assert.Equal(expected.X, piece.Position.X, 1e-5f);
        Assert.Equal(expected.Y, piece.Position.Y, 1e-5f);
        Assert.Contains(MathF.Round(piece.Angle), Decoration1Layout.AngleOffsets);
        var widget = piece.GetBehaviour<TextureWidget>()!;
        // ChooseMeat counts from 0 and the pictures from 1, so choice 1 shows picture 2.
        Assert.Same(_g.Picture("hotdog/meats/2"), widget.Texture);
        Assert.Equal((90f, 90f, 1f, depth), (widget.Width, widget.Height, widget.Alpha, widget.Depth));
        Assert.True(_g.One.deleteBtn!.ActiveSelf);
    }

    /// <summary>
    /// The place of the press decides whether a piece is visible, the place of the release whether
    /// it survives. The three drags cover inside to inside, outside to inside, and inside to
    /// outside.
    /// </summary>
    [Fact]
    public void A_press_outside_makes_an_invisible_piece_that_stays_when_released_inside_and_is_deleted_first()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        _g.ChooseMeat();
        _g.Drag(new Vector2(-100, -150), new Vector2(-100, 0));
        _g.Drag(new Vector2(0, -250), new Vector2(0, 0)); // y −250 px = −0.69 world: below the area
        // At the scale noted above, 200 px is about 0.55 world, past the upper bound of 0.4, while
        // the usual press at -150 px is about -0.41 and lies inside.
        var released = new Vector2(0, 200); // above the area
        var depth = _g.Manager.depthIndex;
        _g.Drag(new Vector2(0, 0), released);

        Assert.Equal(2, _g.One.Ingredients.Count);
        var invisible = _g.One.Ingredients[1];
        Assert.Equal(0f, invisible.GetBehaviour<TextureWidget>()!.Alpha);
        Assert.Equal(depth + 1, _g.Manager.depthIndex); // the destroyed piece used up its depth too
        // The visible and the invisible piece remain; the one released outside has left the
        // container as well as the list.
        Assert.Equal(2, Shape.ChildCount);

        _g.Click(HotdogGame.DeleteButton);
        Assert.True(invisible.IsDestroyed);
        Assert.Single(_g.One.Ingredients);
    }

    [Fact]
    public void Deletes_go_newest_first_and_the_button_stays_when_nothing_is_left()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        _g.ChooseMeat();
        for (var i = 0; i < 3; i++) _g.Drag(new Vector2(-120 + 120 * i, -150), new Vector2(-120 + 120 * i, -10));
        var pieces = _g.One.Ingredients.ToArray();
        // The array made above keeps all three pieces in hand, since Ingredients shrinks with each
        // delete.
        Assert.Equal(3, pieces.Length);

        _g.Click(HotdogGame.DeleteButton);
        Assert.Equal([false, false, true], pieces.Select(p => p.IsDestroyed));
        _g.Click(HotdogGame.DeleteButton);
        _g.Click(HotdogGame.DeleteButton);
        // The fourth click for three pieces meets an empty list and must pass without effect.
        _g.Click(HotdogGame.DeleteButton);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Empty(_g.One.Ingredients);
        Assert.True(_g.One.deleteBtn!.ActiveSelf);
    }

    [Fact]
    public void While_the_picker_is_open_no_piece_is_made_and_no_release_is_handled()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        _g.ChooseMeat();
        _g.Category(0); // plates picker open over the screen
        Assert.True(_g.One.IsWindowOpen);
        var depth = _g.Manager.depthIndex;
        var children = Shape.ChildCount;
        _g.Drag(new Vector2(0, -150), new Vector2(0, -20));
        Assert.Equal(children, Shape.ChildCount);
        Assert.Equal(depth, _g.Manager.depthIndex);
        Assert.Empty(_g.One.Ingredients);

        _g.Click(HotdogGame.PickerClose);
        Assert.False(_g.One.IsWindowOpen);
        // The same drag as before now makes a piece, which shows that the open picker blocked it
        // and not the position.
        _g.Drag(new Vector2(0, -150), new Vector2(0, -20));
        Assert.Single(_g.One.Ingredients);
    }


    [Fact]
    public void Choosing_an_item_after_placing_one_keeps_the_piece_placed_before()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        _g.ChooseMeat(0);
        _g.Drag(new Vector2(0, -150), new Vector2(0, -20));
        var first = Assert.Single(_g.One.Ingredients);
        _g.ChooseMeat(1); // the slot's release comes after the picker has closed
        // The extra frames give a late release the chance to reach the earlier piece before the
        // checks.
        _g.Host.RunFrames(2);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Assert.Single(_g.One.Ingredients));
        Assert.Same(_g.Picture("hotdog/meats/1"), HotdogGame.PictureOf(first));
        // One hint per chosen meat; the drag in between adds none.
        Assert.Equal(2, _g.One.SceneObject.Children.Count(c => c.Name == "PointerHint(Clone)"));
    }

    /// <summary>
    /// Each step enables the next: a bun enables the sausage button, and a sausage enables the meat
    /// button and shows the next button. A disabled button has its HitArea off, and the sausage
    /// button also stands at half alpha.
    /// </summary>
    [Fact]
    public void Plate_bun_and_sausage_replace_pictures_and_open_the_next_steps()
    {
        _g.Play();
        var one = _g.One;
        Assert.False(one.sausageBtn!.GetBehaviour<HitArea>()!.Enabled);
        Assert.Equal(0.5f, one.sausageBtn.GetBehaviour<Widget>()!.Alpha);
        _g.Category(2); // unusable yet
        Assert.False(one.IsWindowOpen);

        _g.Category(0);
        _g.Slot(1, CatalogueSizes.Plates);
        Assert.Same(_g.Picture("hotdog/plates/2"), HotdogGame.PictureOf(one.plateTxt!));
        Assert.False(one.window!.ActiveSelf);

        _g.Category(1);
        _g.Slot(0, CatalogueSizes.Buns);
        Assert.True(one.bunTxt!.ActiveSelf);
        Assert.Same(_g.Picture("hotdog/buns/1"), HotdogGame.PictureOf(one.bunTxt));
        Assert.True(one.sausageBtn.GetBehaviour<HitArea>()!.Enabled);
        Assert.Equal(1f, one.sausageBtn.GetBehaviour<Widget>()!.Alpha);

        _g.ChooseSausage(1);
        Assert.Equal(GameState.Cooking, _g.Top);
        // The index is kept as text counting from 1, so the second sausage, slot 1, gives "2".
        Assert.Equal("2", _g.Manager.hotdogIndex);
        Assert.True(one.hotdogTxt!.ActiveSelf);
        Assert.Same(_g.Picture("hotdog/sausages/2"), HotdogGame.PictureOf(one.hotdogTxt));
        Assert.True(one.meatBtn!.GetBehaviour<HitArea>()!.Enabled);
        Assert.True(one.nextBtn!.ActiveSelf);

        _g.CookAndReturn();
        _g.ChooseSausage(0); // a second sausage goes through the grill again
        Assert.Equal(GameState.Cooking, _g.Top);
    }

    /// <summary>
    /// Three taps on one slot take three paths: the first only requests a video, the second shows
    /// the loaded one, and the third, after the reward, chooses the plate.
    /// </summary>
    [Theory]
    [InlineData(2)] // the first locked plate
    [InlineData(3)] // one further on, out of order: the third stays locked
    public void A_locked_tap_asks_for_a_video_and_changes_nothing_until_the_video_unlocks_it_for_good(int index)
    {
        _g.Play();
        var one = _g.One;
        var slot = one.plates[index];
        var id = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(slot.GetChild(0).ActiveSelf); // items from 3 on start locked
        Assert.False(one.plates[1].GetChild(0).ActiveSelf);
        var before = HotdogGame.PictureOf(one.plateTxt!);

        _g.Category(0);
        _g.Slot(index, CatalogueSizes.Plates); // no video ready: only a load is started
        Assert.Contains("RequestVideoAd", _g.Network.Calls);
        Assert.True(one.IsWindowOpen);
        Assert.True(one.window!.ActiveSelf);

        _g.Network.LoadVideo(_g.Services);
        _g.Slot(index, CatalogueSizes.Plates);
        Assert.Contains("ShowVideoAd", _g.Network.Calls);
        Assert.True(one.IsWindowOpen);
        _g.Services.VideoAdCompleted(_g.Network);
        _g.Host.RunFrames(2);
        Assert.Empty(_g.Game.Lines(Sizzlebun.Engine.Diagnostics.LogLevel.Error));

        // The saved key is the id, an underscore and the item name, so index 2 writes "False"
        // under "3_hotdog_plate".
        Assert.Equal("False", _g.Game.Prefs.GetString(id + "_hotdog_plate", ""));
        // A newly made item with the same id and name is unlocked too, so the lock does not live
        // in the catalogue's own instance.
        Assert.False(new Catalogue.BaseItem { id = id, itemName = "hotdog_plate" }.isLocked);
        // The reward only unlocks; the plate on the screen changes with the next tap.
        Assert.Same(before, HotdogGame.PictureOf(one.plateTxt!));
        // Every badge tells its own item's lock: slot i shows item i + 1, only the tapped one changed.
        for (var i = 0; i < one.plates.Length; i++)
        {
            var locked = new Catalogue.BaseItem { id = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), itemName = "hotdog_plate" }.isLocked;
            Assert.True(locked == one.plates[i].GetChild(0).ActiveSelf, $"plate slot {i}: badge {(locked ? "missing" : "shown")}");
            // With index 3, slot 2 stays locked although a later one was opened, and slots 0 and 1
            // were never locked.
            Assert.Equal(i >= 2 && i != index, locked);
        }

        _g.Slot(index, CatalogueSizes.Plates);
        Assert.Same(_g.Picture("hotdog/plates/" + id), HotdogGame.PictureOf(one.plateTxt!));
    }

    [Fact]
    public void Every_chosen_meat_adds_a_hint_over_the_hotdog()
    {
        _g.ToTheGrill();
        _g.CookAndReturn();
        // Chooses 0, 1, 0, so picking the same meat again must add a hint of its own.
        for (var i = 0; i < 3; i++) _g.ChooseMeat(i % 2);
        Assert.Equal(3, _g.One.SceneObject.Children.Count(c => c.Name == "PointerHint(Clone)" && c.ActiveSelf));
        _g.Host.RunSeconds(2.1); // each pulses for two seconds and removes itself
        Assert.DoesNotContain(_g.One.SceneObject.Children, c => c.Name == "PointerHint(Clone)");
    }

    [Fact]
    public void The_plates_row_pages_with_its_arrows_and_takes_taps_on_the_items_paged_in()
    {
        _g.Play();
        _g.Category(0);
        // Half the width of the row of slots plus 44 reaches an arrow; the sign of x picks the
        // right or the left one.
        var half = PickerLayout.SlotsPerPage * PickerLayout.SlotPitch / 2 + 44;
        _g.Click(half, HotdogGame.PickerY); // next page: items 4 to 10
        // Lets the row finish moving, so that the tap lands on the item that has arrived.
        _g.Host.RunSeconds(1.5);
        // With a video ready beforehand, the first tap on the locked item shows it at once.
        _g.Network.LoadVideo(_g.Services);
        _g.Slot(0, CatalogueSizes.Plates); // the first place now holds item 4
        _g.Services.VideoAdCompleted(_g.Network);
        Assert.Equal("False", _g.Game.Prefs.GetString("4_hotdog_plate", ""));

        _g.Click(-half, HotdogGame.PickerY); // back to items 1 to 7
        _g.Host.RunSeconds(1.5);
        // Slot takes a place in the visible row, not an item number: after paging back, place 1
        // holds item 2, which is unlocked and is chosen directly.
        _g.Slot(1, CatalogueSizes.Plates);
        Assert.Same(_g.Picture("hotdog/plates/2"), HotdogGame.PictureOf(_g.One.plateTxt!));
    }
}
