using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

public class DrawListChangesTests
{
    private readonly UiScene _ui = new();
    private readonly DrawListBuilder _builder = new();
    private readonly DrawListChanges _changes = new();
    private readonly TextureWidget _picture;
    private readonly Label _label;
    private readonly MeshRenderer _mesh;
    private readonly UIPanel _view;

    public DrawListChangesTests()
    {
        _picture = _ui.Picture("picture", x: 10, y: 20);
        _picture.Texture = new Texture(4, 4, "picture");
        _label = _ui.Node("label").AddBehaviour(new Label { Text = "Play", Width = 200, Height = 50 });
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

    private bool Frame()
    {
        _ui.Host.RunFrame();
        return _changes.Changed(_builder.Build(_ui.Scene));
    }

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
            case "upload": _picture.Texture!.Apply(); break;
            case "other texture": _picture.Texture = new Texture(4, 4, "other"); break;
            case "hide": _picture.Enabled = false; break;
            case "add": _ui.Picture("new"); break;
            case "resize": _ui.Scene.ScreenWidth = 1280; break;
            case "mesh version": _mesh.Mesh!.MarkChanged(); break;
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
        Frame();
        Frame();
        Apply(edit);
        _ui.Host.RunFrame();
        var list = _builder.Build(_ui.Scene);
        Assert.True(_changes.Changed(list));
        Assert.Equal(whole, _changes.WholeChanged);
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
        extra.Depth = 1000;
        Frame();
        var before = _builder.Build(_ui.Scene).Count;
        _changes.Changed(_builder.Build(_ui.Scene));
        extra.Enabled = false;
        Assert.True(Frame());
        Assert.False(_changes.WholeChanged);
        Assert.Equal(before, _changes.PreviousCount);
    }
}
