/*
 * Checks what DrawListChanges reports between one draw list and the next, on a small scene with a
 * picture, a label, a clipped picture and a mesh. A frame runs in the host, the shared builder
 * makes the list, and the shared tracker compares it with the list it was given before. Since the
 * first list counts as changed, a test runs a frame or more to settle, makes an edit, and then
 * reads the next answer. The tests begin with whether anything changed, go on to which items did,
 * and end with which texels inside an item, down to the texture calls that supply them.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

public class DrawListChangesTests
{
    private readonly UiScene _ui = new();
    private readonly DrawListBuilder _builder = new();
    /// <summary>
    /// Remembers the last list it was given, so an extra Changed call in a test uses up a change
    /// that is still waiting.
    /// </summary>
    private readonly DrawListChanges _changes = new();
    private readonly TextureWidget _picture;
    private readonly Label _label;
    private readonly MeshRenderer _mesh;
    private readonly UIPanel _view;

    public DrawListChangesTests()
    {
        _picture = _ui.Picture("picture", x: 10, y: 20);
        // A texture of its own lets the tests find this picture's place in the list by comparing
        // textures.
        _picture.Texture = new Texture(4, 4, "picture");
        _label = _ui.Node("label").AddBehaviour(new Label { Text = "Play", Width = 200, Height = 50 });
        // A unit square around the origin, its two triangles sharing the diagonal from corner 0 to
        // corner 2.
        var quad = new Mesh
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        // A picture in a clipping view (a picker's row of slots).
        var view = _ui.Node("view", x: -200);
        _view = view.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(120, 120) });
        _ui.Picture("in view", view);
        _mesh = _ui.Scene.CreateObject("canvas").AddBehaviour(new MeshRenderer { Mesh = quad, Material = new Material("canvas") { MainTexture = new Texture(4, 4, "canvas") } });
    }

    /// <summary>
    /// Runs one host frame and compares the new list with the one given before. A true answer is
    /// used up: asked again on a still scene, it is false.
    /// </summary>
    private bool Frame()
    {
        _ui.Host.RunFrame();
        return _changes.Changed(_builder.Build(_ui.Scene));
    }

    /// <summary>
    /// Each name needs a case of the same spelling in Apply. That switch has no default, so an
    /// unmatched name edits nothing and the test fails on its next frame.
    /// </summary>
    public static TheoryData<string> Edits => new()
    {
        "move", "alpha", "tint", "text", "font size", "upload", "other texture", "hide", "add", "resize", "mesh version", "mesh edited in place", "mesh moved", "camera",
        "clip window moved", "clip window resized", "clip switched off",
    };

    private void Apply(string edit)
    {
        switch (edit)
        {
            case "move": _picture.SceneObject.LocalPosition += new Vector3(1, 0, 0); break;
            case "alpha": _picture.Alpha = 0.5f; break;
            case "tint": _picture.Tint = new Color32(255, 0, 0, 255); break;
            case "text": _label.Text = "Pl" + "ay!"; break;
            case "font size": _label.FontSize = 40; break;
            // No texel differs here: the upload call by itself has to count as a change.
            case "upload": _picture.Texture!.Apply(); break;
            case "other texture": _picture.Texture = new Texture(4, 4, "other"); break;
            case "hide": _picture.Enabled = false; break;
            case "add": _ui.Picture("new"); break;
            case "resize": _ui.Scene.ScreenWidth = 1280; break;
            case "mesh version": _mesh.Mesh!.MarkChanged(); break;
            // Written straight into the vertices without MarkChanged, unlike the case above, so
            // the change has to be noticed without that call.
            case "mesh edited in place": _mesh.Mesh!.Vertices[0] = new Vector3(-0.6f, -0.5f, 0); break;
            case "mesh moved": _mesh.SceneObject.LocalPosition = new Vector3(0.1f, 0, 0); break;
            case "camera": _ui.Scene.FindWithTag("Camera")!.GetBehaviour<Camera>()!.HalfHeight = 2; break;
            case "clip window moved": _view.ClipOffset = new Vector2(10, 0); break;
            case "clip window resized": _view.ViewSize = new Vector2(80, 120); break;
            case "clip switched off": _view.Clip = false; break;
        }
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_still_screen_is_unchanged_until_something_drawn_changes(string edit)
    {
        Assert.True(Frame()); // nothing drawn yet
        for (var i = 0; i < 5; i++) Assert.False(Frame());

        Apply(edit);

        // Reported once only: the second frame is compared with the edited list and finds nothing
        // new.
        Assert.True(Frame());
        Assert.False(Frame());
    }

    [Fact]
    public void Forgetting_draws_the_next_frame_even_when_nothing_changed()
    {
        Frame();
        Assert.False(Frame());
        _changes.Forget();
        Assert.True(Frame());
        Assert.False(Frame());
    }

    [Fact]
    public void A_pulsing_widget_changes_every_frame_while_it_plays()
    {
        _picture.SceneObject.AddBehaviour(new Sizzlebun.Engine.Tweens.ScaleTween { From = Vector3.One, To = new Vector3(1.2f), Duration = 1, Style = Sizzlebun.Engine.Tweens.TweenStyle.PingPong });
        // The first frame counts as changed with or without a tween, so its answer is dropped.
        Frame();
        for (var i = 0; i < 30; i++) Assert.True(Frame());
    }

    [Theory]
    [InlineData("move", false)]
    [InlineData("alpha", false)]
    [InlineData("tint", false)]
    [InlineData("upload", false)]
    [InlineData("other texture", false)]
    [InlineData("resize", true)]
    [InlineData("camera", true)]
    public void Only_the_edited_place_in_the_list_is_reported_changed_unless_the_whole_screen_is(string edit, bool whole)
    {
        // The first frame takes in the whole new scene and the second leaves a still list, so what
        // is reported later comes from the edit alone.
        Frame();
        Frame();
        Apply(edit);
        // Frame's steps are written out because the list itself is needed to look up the picture's
        // place.
        _ui.Host.RunFrame();
        var list = _builder.Build(_ui.Scene);
        Assert.True(_changes.Changed(list));
        Assert.Equal(whole, _changes.WholeChanged);
        // Stays -1 if the picture is not in the list, which no reported place can equal. The
        // texture is read after the edit, so "other texture" looks for the new one.
        var picture = -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Texture == _picture.Texture) picture = i;
        if (whole) Assert.Equal(list.Count, _changes.ChangedItems.Length);
        else Assert.Equal([picture], _changes.ChangedItems.ToArray());
        Assert.False(Frame());
        Assert.Empty(_changes.ChangedItems.ToArray());
    }

    [Fact]
    public void An_item_gone_from_the_end_leaves_the_longer_count_to_draw_over()
    {
        var extra = _ui.Picture("extra", x: 300, y: 0);
        extra.Texture = new Texture(4, 4, "extra");
        // A large depth puts this picture last, so hiding it shortens the list without shifting
        // the other items.
        extra.Depth = 1000;
        Frame();
        var before = _builder.Build(_ui.Scene).Count;
        _changes.Changed(_builder.Build(_ui.Scene));
        extra.Enabled = false;
        Assert.True(Frame());
        Assert.False(_changes.WholeChanged);
        // The list is now shorter than before; the earlier count tells a host how far the previous
        // frame's items reached.
        Assert.Equal(before, _changes.PreviousCount);
    }

    /// <summary>
    /// Builds the list again without giving it to the tracker, so the results of the last Frame
    /// call still stand.
    /// </summary>
    private int PlaceOf(Texture texture)
    {
        var list = _builder.Build(_ui.Scene);
        for (var i = 0; i < list.Count; i++)
            if (list[i].Texture == texture) return i;
        throw new InvalidOperationException("not in the list");
    }

    // What a host does once a frame is drawn: its uploads start the count of changes afresh.
    private bool FrameUploaded()
    {
        var changed = Frame();
        _picture.Texture!.ChangesUploaded();
        _mesh.Material!.MainTexture!.ChangesUploaded();
        return changed;
    }

    public static TheoryData<string, int, int, int, int> PartEdits => new()
    {
        // edit, then the texels reported (x, y, width, height); width −1: not known in part
        { "one bite", 1, 0, 2, 3 },
        { "two bites in a frame", 0, 0, 3, 4 },
        { "a bite past the edge", 2, 2, 2, 2 },
        { "a bite off the picture", 0, 0, 0, 0 },
        { "a bite and a whole upload", 0, 0, -1, 0 },
        { "a bite and a resize", 0, 0, -1, 0 },
        { "a bite and a move", 0, 0, -1, 0 },
        { "a new picture", 0, 0, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(PartEdits))]
    public void A_bite_reports_only_its_texels_and_anything_else_the_whole_item(string edit, int x, int y, int width, int height)
    {
        foreach (var texture in new[] { _picture.Texture!, _mesh.Material!.MainTexture! })
        {
            FrameUploaded();
            FrameUploaded();
            switch (edit)
            {
                case "one bite": texture.Apply(1, 0, 2, 3); break;
                // The first bite covers x 1 to 2 and y 0 to 2, the second x 0 and y 2 to 3. The
                // box around both is (0, 0, 3, 4).
                case "two bites in a frame": texture.Apply(1, 0, 2, 3); texture.Apply(0, 2, 1, 2); break;
                // Cut to the 4 by 4 texture: from (2, 2) only 2 columns and 2 rows remain.
                case "a bite past the edge": texture.Apply(2, 2, 9, 9); break;
                // Column 5 lies beyond the width of 4, so the part is known but empty; the frame
                // still counts as changed.
                case "a bite off the picture": texture.Apply(5, 0, 2, 2); break;
                case "a bite and a whole upload": texture.Apply(1, 0, 2, 3); texture.Apply(); break;
                case "a bite and a resize": texture.Apply(1, 0, 2, 3); texture.Resize(8, 8); texture.Apply(1, 0, 2, 3); break;
                // Both objects move, so the case holds whichever of the two textures the loop is
                // on.
                case "a bite and a move": texture.Apply(1, 0, 2, 3); _picture.SceneObject.LocalPosition += new Vector3(1, 0, 0); _mesh.SceneObject.LocalPosition += new Vector3(0.1f, 0, 0); break;
                case "a new picture": texture.Apply(1, 0, 2, 3); _picture.Texture = new Texture(4, 4, "new"); _mesh.Material.MainTexture = _picture.Texture; _picture.Texture.Apply(1, 0, 2, 3); break;
            }
            Assert.True(Frame());
            var place = PlaceOf(edit == "a new picture" ? _picture.Texture! : texture);
            Assert.Contains(place, _changes.ChangedItems.ToArray());
            var known = _changes.OnlyTexelsChanged(place, out var texels);
            Assert.Equal(width >= 0, known);
            if (known) Assert.Equal((x, y, width, height), texels);
            // Drawn and uploaded: the next frame has nothing new.
            _picture.Texture!.ChangesUploaded();
            _mesh.Material!.MainTexture!.ChangesUploaded();
            Assert.False(Frame());
            // Both objects now share the new texture, so the mesh's old one, next in the loop, is
            // no longer drawn.
            if (edit == "a new picture") return;
        }
    }

    [Fact]
    public void A_frame_not_uploaded_reports_every_bite_since_the_last_upload()
    {
        var texture = _picture.Texture!;
        FrameUploaded();
        texture.Apply(0, 0, 1, 1);
        Assert.True(Frame()); // drawn without an upload (the picture lay outside the region)
        texture.Apply(3, 3, 1, 1);
        Assert.True(Frame());
        Assert.True(_changes.OnlyTexelsChanged(PlaceOf(texture), out var texels));
        // Texels (0, 0) and (3, 3) are opposite corners, so the one box around them is the whole 4
        // by 4 picture.
        Assert.Equal((0, 0, 4, 4), texels);
        // A texture never uploaded is not known in part, nor one asked about from before its count.
        Assert.False(new Texture(4, 4).ChangedSince(0, out _));
        texture.ChangesUploaded();
        Assert.False(texture.ChangedSince(texture.Version - 1, out _));
        // Asked from the current version the answer is known and empty, not unknown.
        Assert.True(texture.ChangedSince(texture.Version, out var none));
        Assert.Equal(default, none);
    }

    [Fact]
    public void A_part_is_copied_out_row_by_row_from_its_bottom_row()
    {
        var t = new Texture(3, 3);
        // Red holds the column and green the row, so each copied texel tells where it came from.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++) t.SetPixel(x, y, new Color32((byte)x, (byte)y, 7, 255));
        var into = new byte[2 * 2 * 4];
        t.CopyTexels(1, 1, 2, 2, into);
        Assert.Equal(new byte[] { 1, 1, 7, 255, 2, 1, 7, 255, 1, 2, 7, 255, 2, 2, 7, 255 }, into);
        // Columns 2 and 3 are asked of a texture 3 wide. Copying throws here, where Apply cuts the
        // part to fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.CopyTexels(2, 2, 2, 1, into));
    }
}
