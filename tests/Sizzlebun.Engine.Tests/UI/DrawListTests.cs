/*
 * Checks the draw list that DrawListBuilder makes from a scene: where entries land on the screen,
 * their order, alpha and clipping, and what is left out. A test sets up a UiScene, runs a frame so
 * that the added behaviours have started and the root has its size, then builds a list and reads
 * its entries. Virtual units start at the screen centre with y up, while the rectangles in the
 * list are screen pixels from the top-left, so y changes sign between the two.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

public class DrawListTests
{
    private readonly UiScene _ui = new();

    /// <summary>
    /// Turns a list into names in drawing order. A mesh entry is named after its object but a
    /// widget entry after its texture, so widgets that must be told apart need a texture of their
    /// own; plain pictures would all read "white".
    /// </summary>
    private static List<string> Names(DrawList list)
    {
        var names = new List<string>();
        for (var i = 0; i < list.Count; i++)
            names.Add(list[i].Kind == DrawKind.Mesh ? list[i].Mesh!.SceneObject.Name : list[i].Texture!.Name);
        return names;
    }

    /// <summary>
    /// Gives the widget its own 1×1 texture carrying the name, because Names reads the texture and
    /// UiScene.White is shared by all tests.
    /// </summary>
    private TextureWidget Named(string name, Sizzlebun.Engine.Core.SceneObject? parent, int depth)
    {
        var w = _ui.Picture(name, parent, depth: depth);
        w.Texture = new Texture(1, 1, name);
        return w;
    }

    [Fact]
    public void The_root_maps_720_virtual_pixels_onto_the_camera_and_screen()
    {
        _ui.Host.RunFrame();
        // 720 virtual units at 1/360 each make 2 world units for the height of the screen. The
        // width follows the aspect: 960 × 720 / 540 = 1280.
        Assert.Equal(1f / 360, _ui.Root.SceneObject.LocalScale.X, 6);
        Assert.Equal(1280f, _ui.Root.VirtualWidth, 3);
        Assert.Equal(new Vector2(-640, -360), _ui.Root.ScreenToVirtual(Vector2.Zero));
        Assert.Equal(new Vector2(960, 540), _ui.Root.VirtualToScreen(new Vector2(640, 360)));

        // On a square screen the height still counts 720 units, so the width shrinks to 720 and
        // one virtual unit becomes 1000 / 720 ≈ 1.39 pixels.
        _ui.Scene.ScreenWidth = 1000;
        _ui.Scene.ScreenHeight = 1000;
        _ui.Host.RunFrame();
        Assert.Equal(720f, _ui.Root.VirtualWidth, 3);
        Assert.Equal(new Vector2(500 + 100 * 1000 / 720f, 500), _ui.Root.VirtualToScreen(new Vector2(100, 0)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 480f, 270f)]   // centred: the bottom-left corner is half a size left and below
    [InlineData(0f, 0f, 555f, 232.5f)]     // pivot at the bottom-left: that corner sits on the object
    [InlineData(1f, 1f, 405f, 307.5f)]
    public void Widgets_are_placed_by_position_size_and_pivot(float px, float py, float blX, float blY)
    {
        // The object sits at screen x 480 + 100 × 0.75 = 555 and y 270 - 50 × 0.75 = 232.5, and
        // the picture measures 150×75 pixels. With pivot 1,1 the bottom-left is therefore at 555 -
        // 150 = 405 and 232.5 + 75 = 307.5.
        var w = _ui.Picture("w", x: 100, y: 50, w: 200, h: 100);
        w.Pivot = new Vector2(px, py);
        _ui.Host.RunFrame();
        var item = _ui.Draw()[0];
        // Screen pixels from the top-left; 0.75 screen pixels per virtual pixel.
        Assert.Equal(new Vector2(blX, blY), item.BottomLeft);
        Assert.Equal(new Vector2(blX + 150, blY - 75), item.TopRight);
    }

    [Fact]
    public void Order_is_panel_depth_then_widget_depth_then_creation()
    {
        // The front panel is created first and its widget has the lowest depth, so neither
        // creation order nor widget depth alone could put "front-low" last.
        var front = _ui.Node("front");
        front.AddBehaviour(new UIPanel { Depth = 1 });
        var back = _ui.Node("back");
        back.AddBehaviour(new UIPanel { Depth = 0 });

        Named("front-low", front, -5);
        Named("back-5-first", back, 5);
        Named("back-5-second", back, 5);
        Named("back-minus-1", back, -1);
        // A widget without a panel sorts among those of the panel with depth 0: its 2 falls
        // between -1 and 5. The mesh with depth 3 takes part in the same order.
        Named("no-panel-2", null, 2);
        var mesh = _ui.Node("mesh-3");
        mesh.AddBehaviour(new MeshRenderer { Mesh = new Mesh(), Material = new Material("m") { MainTexture = UiScene.White }, Depth = 3 });
        _ui.Host.RunFrame();

        Assert.Equal(["back-minus-1", "no-panel-2", "mesh-3", "back-5-first", "back-5-second", "front-low"], Names(_ui.Draw()));
    }

    [Fact]
    public void Alpha_multiplies_through_nested_panels_and_hidden_widgets_are_left_out()
    {
        var outer = _ui.Node("outer");
        outer.AddBehaviour(new UIPanel { Alpha = 0.5f });
        var inner = _ui.Node("inner", outer);
        inner.AddBehaviour(new UIPanel { Alpha = 0.5f });
        var shown = Named("shown", inner, 0);
        shown.Alpha = 0.8f;
        // Three ways of being hidden, each tried alone: alpha 0, a disabled widget and an inactive
        // object.
        Named("transparent", inner, 0).Alpha = 0;
        Named("disabled", inner, 0).Enabled = false;
        Named("inactive", inner, 0).SceneObject.SetActive(false);
        _ui.Host.RunFrame();

        var list = _ui.Draw();
        Assert.Equal(["shown"], Names(list));
        // 0.5 × 0.5 × 0.8 = 0.2: both panels and the widget's own alpha count, and the widget
        // reports the same product as the list.
        Assert.Equal(0.2f, list[0].Alpha, 5);
        Assert.Equal(0.2f, shown.EffectiveAlpha, 5);
    }

    [Fact]
    public void Clipping_panels_cut_to_their_window_and_nest_by_intersection()
    {
        var outer = _ui.Node("outer");
        outer.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(400, 200) });
        var inner = _ui.Node("inner", outer, x: 200);
        var innerPanel = inner.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(200, 400) });
        Named("a", inner, 0);
        _ui.Host.RunFrame();

        var item = _ui.Draw()[0];
        Assert.True(item.Clipped);
        // outer: x 330..630, y 195..345 (screen, top-left); inner: x 555..705, y 120..420.
        Assert.Equal(new Vector4(555, 195, 75, 150), item.ClipRect);
        Assert.True(Vector2.Distance(new Vector2(150, 300), innerPanel.ScreenViewSize) < 0.01f);
        // A panel that does not clip reports the whole screen as its view.
        Assert.Equal(new Vector2(960, 540), _ui.Node("plain").AddBehaviour(new UIPanel()).ScreenViewSize);
    }

    /// <summary>
    /// A picture reaches 50 units to each side of its position. At x = 691 its left edge is at 641,
    /// just past 640; at y = -411 its top edge is at -361, just below -360.
    /// </summary>
    public static TheoryData<string, float, float, bool> OffScreenCases => new()
    {
        // what (a 100×100 picture; the screen spans x ±640, y ±360 virtual), where, drawn?
        { "in the middle", 0, 0, true },
        { "half over the right edge", 680, 0, true },
        { "just past the right edge", 691, 0, false },
        { "past the left edge", -800, 0, false },
        { "above the top", 0, 420, false },
        { "below the bottom", 0, -411, false },
        { "inside the screen, outside its clipping panel", 300, 0, false },
        { "over the clipping panel's edge", 240, 0, true },
    };

    [Theory]
    [MemberData(nameof(OffScreenCases))]
    public void What_lies_off_the_screen_or_outside_its_clip_is_not_drawn(string what, float x, float y, bool drawn)
    {
        // The description also chooses the setup: a text containing "clip" puts the picture under
        // a panel whose window is ±200. At x = 240 the left edge is at 190 and still shows; at 300
        // it is at 250 and does not. Rewording a case can change what it tests.
        var parent = what.Contains("clip", StringComparison.Ordinal) ? _ui.Node("clip") : null;
        parent?.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(400, 400) });
        var w = Named("w", parent, 0);
        w.SceneObject.LocalPosition = new Vector3(x, y, 0);
        _ui.Host.RunFrame();
        Assert.Equal(drawn, Names(_ui.Draw()).Contains("w"));
    }

    /// <summary>
    /// The 100-wide box lies wholly off the screen in these cases, so only text running out of it
    /// can reach the edge at ±640. Centred text spreads both ways from 900, left-aligned text runs
    /// right from -950, and right-aligned text ends at -850 however long it is.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Center, 900f, "a short line", false)]
    [InlineData(TextAlignment.Center, 900f, "a line long enough to reach back onto the screen from there", true)]
    [InlineData(TextAlignment.Left, -900f, "a line long enough to reach onto the screen from the left", true)]
    [InlineData(TextAlignment.Right, -900f, "a line long enough, but it ends at its box", false)]
    public void A_label_is_drawn_while_its_text_may_reach_the_screen(TextAlignment alignment, float x, string text, bool drawn)
    {
        var label = _ui.Node("label", x: x).AddBehaviour(new Label { Text = text, FontSize = 20, Alignment = alignment, Width = 100, Height = 30 });
        _ui.Host.RunFrame();
        var list = _ui.Draw();
        var found = false;
        for (var i = 0; i < list.Count; i++) found |= list[i].Label == label;
        Assert.Equal(drawn, found);
    }

    [Fact]
    public void Rebuilding_reuses_the_buffers_and_leaves_the_scene_alone()
    {
        // Seven depths for 300 widgets give many ties, so the check below also covers the creation
        // order within one depth.
        for (var i = 0; i < 300; i++) Named("w" + i, null, i % 7);
        _ui.Host.RunFrame();
        // One builder is kept for all the builds here, since UiScene.Draw makes a new one on each
        // call and could not show any reuse. The first build sizes the buffer that the ten later
        // ones must keep.
        var builder = new DrawListBuilder();
        builder.Build(_ui.Scene);
        var positions = _ui.Scene.Objects.Select(o => o.LocalPosition).ToArray();
        var items = builder.List._items;
        for (var i = 0; i < 10; i++) builder.Build(_ui.Scene);

        // Same buffer every frame; what that saves is measured in the frame benchmark.
        var list = builder.List;
        Assert.Same(items, list._items);
        Assert.Equal(300, list.Count);
        for (var i = 1; i < list.Count; i++)
            Assert.True(list[i - 1].Depth < list[i].Depth || (list[i - 1].Depth == list[i].Depth && list[i - 1].Order < list[i].Order));
        Assert.Equal(positions, _ui.Scene.Objects.Select(o => o.LocalPosition).ToArray());
    }
}
