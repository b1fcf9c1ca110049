/*
 * Checks the pager that moves a grid of cells page by page inside a clipping scroll view. The
 * constructor builds what all tests share: a camera, a UI root and a sound manager whose clicks
 * are recorded. Picker then adds the view, the grid, the cells and the pager, and runs one frame
 * so that they start. The tests press through NextPage and PreviousPage, let frames pass while the
 * spring moves the view, and compare the cell index, the view's position and the arrows.
 */
using System.Numerics;
using Sizzlebun.Engine.Audio;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Tests.UI;

public class MyScrollViewTests : IDisposable
{
    private const float Cell = 100;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scene and recorder are
    /// never shared, and Dispose ends the fixture after each case.
    /// </summary>
    private readonly GameFixture _game = new();
    private readonly RecordingAudio _audio = new();
    private readonly SceneObject _root;

    public MyScrollViewTests()
    {
        // The recorder is put in before the audio source is added, so that no sound goes to
        // another backend.
        _game.Scene.Audio = new AudioSystem(_audio);
        var camera = _game.Scene.CreateObject("Main Camera");
        camera.Tag = "Camera";
        camera.AddBehaviour<Camera>();
        _root = _game.Scene.CreateObject("UI Root");
        _root.AddBehaviour<UIRoot>();
        var sound = _game.Scene.CreateObject("SoundManager");
        sound.AddBehaviour<AudioSource>();
        sound.AddBehaviour<SoundManager>().buttonClickSound = new AudioClip("click", 8000, 1, new short[80]);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A clipping scroll view at a virtual point, holding a grid of <paramref name="cells"/> cells with the pager on it.</summary>
    private (MyScrollView Pager, SceneObject View) Picker(int cells, int perPage, float x = 0, float y = 0,
        MyScrollView.Movement movement = MyScrollView.Movement.Horizontal, bool withScrollView = true)
    {
        var view = _game.Scene.CreateObject("Scroll View", _root);
        view.LocalPosition = new Vector3(x, y, 0);
        // The window is four cells wide and one high, which matches the four cells per page used
        // in the tests.
        view.AddBehaviour(new UIPanel { Clip = true, ViewSize = new Vector2(4 * Cell, Cell) });
        if (withScrollView) view.AddBehaviour<ScrollView>();
        var grid = _game.Scene.CreateObject("Grid", view);
        var arrangement = movement == MyScrollView.Movement.Vertical ? GridArrangement.Vertical : GridArrangement.Horizontal;
        grid.AddBehaviour(new Grid { CellWidth = Cell, CellHeight = Cell, Arrangement = arrangement });
        for (var i = 0; i < cells; i++) _game.Scene.CreateObject((i + 1).ToString(), grid);
        var pager = grid.AddBehaviour(new MyScrollView
        {
            elementsPerPage = perPage,
            movement = movement,
            previousArrow = Arrow("previous"),
            nextArrow = Arrow("next"),
        });
        // The cells are in place before this frame, in which the grid and the pager start.
        _game.Host.RunFrame();
        return (pager, view);
    }

    /// <summary>
    /// Arrows begin active, so a mode that leaves them alone reads as shown for both.
    /// </summary>
    private TextureWidget Arrow(string name) => _game.Scene.CreateObject(name, _root).AddBehaviour(new TextureWidget { Texture = new Texture(2, 2) });

    /// <summary>
    /// The index never passes cells minus page size, nor falls below 0. With 10 cells and 4 per
    /// page it goes 4, then 6 instead of 8, stays at 6, and returns by 2 to 0. Three cells do not
    /// fill a page, so it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 4, "NNNPPP", new[] { 4, 6, 6, 2, 0, 0 })]
    [InlineData(3, 4, "NP", new[] { 0, 0 })]
    [InlineData(8, 4, "NNP", new[] { 4, 4, 0 })]
    public void Pages_stay_within_the_cells_and_the_spring_retargets_to_the_last_page(int cells, int perPage, string presses, int[] expected)
    {
        var (pager, view) = Picker(cells, perPage);
        var start = view.LocalPosition;
        var indices = new List<int>();
        foreach (var press in presses)
        {
            if (press == 'N') pager.NextPage();
            else pager.PreviousPage();
            indices.Add(pager.currentScrolledElements);
            _game.Host.RunFrames(2); // presses land while the spring still moves
        }
        _game.Host.RunSeconds(2);

        Assert.Equal(expected, indices);
        // Every row ends on index 0, so the view has to come back exactly to its start, although
        // the presses cut the earlier movements short.
        Assert.Equal(start - new Vector3(Cell * expected[^1], 0, 0), view.LocalPosition);
        Assert.Equal(presses.Length, _audio.Played.Count(n => n == "click")); // a click even where the page stays
    }

    [Fact]
    public void A_press_during_the_movement_retargets_it()
    {
        var (pager, view) = Picker(12, 4);
        pager.NextPage();
        _game.Host.RunFrames(3);
        var between = view.LocalPosition.X;
        pager.NextPage();
        _game.Host.RunSeconds(2);

        Assert.InRange(between, -399f, -1f); // still on the way to the first page
        // The second press counts from the first target and not from where the view happened to
        // be: 8 cells of 100 give -800.
        Assert.Equal(-8 * Cell, view.LocalPosition.X);
    }

    /// <summary>
    /// Columns are the mode, the view's x and y, and whether the previous and next arrows show. Ten
    /// cells span 900 from first to last: from x = 100 they end at 1000, with nothing left of the
    /// centre, and from -1100 they end at -200, with nothing right of it. A vertical list runs
    /// downwards, so from y = 950 its last cell is at 50, still above the centre, and next is
    /// hidden.
    /// </summary>
    public static TheoryData<MyScrollView.Movement, float, float, bool, bool> ArrowCases => new()
    {
        // Horizontal: a list starting right of the centre has nothing to the left yet.
        { MyScrollView.Movement.Horizontal, 100, 0, false, true },
        { MyScrollView.Movement.Horizontal, -1100, 0, true, false },
        { MyScrollView.Movement.Horizontal, -400, 0, true, true },
        // Vertical: the first cell above the centre means content above.
        { MyScrollView.Movement.Vertical, 0, 50, true, true },
        { MyScrollView.Movement.Vertical, 0, -50, false, true },
        { MyScrollView.Movement.Vertical, 0, 950, true, false },
        // The other modes leave the arrows as they were laid out.
        { MyScrollView.Movement.Unrestricted, 100, 0, true, true },
        { MyScrollView.Movement.Custom, -1100, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(ArrowCases))]
    public void Arrows_show_while_content_lies_beyond_the_centre(MyScrollView.Movement movement, float x, float y, bool previous, bool next)
    {
        var (pager, _) = Picker(10, 4, x, y, movement);
        _game.Host.RunFrame();

        Assert.Equal((previous, next), (pager.previousArrow!.SceneObject.ActiveSelf, pager.nextArrow!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_previous_arrow_appears_once_the_first_cell_passes_the_centre()
    {
        var (pager, _) = Picker(10, 4, x: 100);
        var previous = pager.previousArrow!.SceneObject;
        pager.NextPage();
        // One frame of movement is not enough to carry the first cell from 100 past the centre, so
        // the arrow is still hidden.
        _game.Host.RunFrame();
        Assert.False(previous.ActiveSelf);

        var first = pager.SceneObject.GetChild(0);
        Assert.True(_game.Host.RunUntil(() => previous.ActiveSelf, 120));
        Assert.InRange(first.Position.X, -0.1f, 0f); // shown in the frame it crossed, not before
        Assert.True(pager.firstItemPosition.X < 0);
    }

    [Fact]
    public void Without_a_scroll_view_it_warns_disables_itself_and_presses_only_click()
    {
        var (pager, view) = Picker(10, 4, withScrollView: false);
        // The methods can still be called on the disabled pager: each press clicks, but the index
        // and the view stay where they are.
        pager.NextPage();
        pager.PreviousPage();
        _game.Host.RunSeconds(1);

        Assert.Contains("MyScrollView requires ScrollView object in order to work", _game.Lines(LogLevel.Warning));
        Assert.False(pager.Enabled);
        Assert.Equal(0, pager.currentScrolledElements);
        Assert.Equal(Vector3.Zero, view.LocalPosition);
        Assert.Equal(2, _audio.Played.Count(n => n == "click"));
    }
}
