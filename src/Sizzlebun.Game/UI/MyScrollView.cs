using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Shell;

namespace Sizzlebun.Game.UI;

/// <summary>
/// Turns a scrolling grid into pages: the arrows move the list a whole page of cells with a
/// spring, and after every frame each arrow shows only while there is content beyond its side.
/// Sits on the grid object inside a scroll view; the two page operations are bound to the arrows.
/// </summary>
public class MyScrollView : Behaviour
{
    public enum Movement
    {
        Horizontal = 0,
        Vertical = 1,
        Unrestricted = 2,
        Custom = 3,
    }

    public float springStrength = 8f;
    public ScrollView? scrollView;
    public int elementsPerPage;
    public int currentScrolledElements;
    public Vector3 startingScrollPosition;
    public Grid? grid;
    // Any widget serves as an arrow (a picture or an atlas sprite); only its object is shown and hidden.
    public Widget? previousArrow;
    public Widget? nextArrow;
    public Movement movement;
    public Vector3 firstItemPosition;
    public Vector3 lastItemPosition;
    public Camera? SceneCamera;

    protected override void OnStarted()
    {
        SceneCamera = Scene.FindObjectOfType<Camera>();
        scrollView = SceneObject.GetBehaviourInParent<ScrollView>();
        if (scrollView == null)
        {
            Log.Warning(GetType().Name + " requires " + nameof(ScrollView) + " object in order to work");
            Enabled = false;
            return;
        }
        grid = GetBehaviour<Grid>();
        currentScrolledElements = 0;
        var panel = scrollView.Panel;
        if (panel != null) startingScrollPosition = panel.SceneObject.LocalPosition;
    }

    public void NextPage()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        if (scrollView?.Panel == null) return;
        currentScrolledElements += elementsPerPage;
        var cells = SceneObject.ChildCount;
        if (currentScrolledElements > cells - elementsPerPage) currentScrolledElements = cells - elementsPerPage;
        if (currentScrolledElements < 0) currentScrolledElements = 0;
        MoveBy(new Vector3(CellWidth * currentScrolledElements, 0, 0));
    }

    public void PreviousPage()
    {
        Singleton<SoundManager>.Instance?.PlayButtonClickSound();
        if (scrollView?.Panel == null) return;
        currentScrolledElements = Math.Max(0, currentScrolledElements - elementsPerPage);
        MoveBy(new Vector3(CellWidth * currentScrolledElements, 0, 0));
    }

    // Without a grid there is no step to page by; the index still moves, the list stays.
    private float CellWidth => grid?.CellWidth ?? 0f;

    private void MoveBy(Vector3 target)
    {
        var panel = scrollView?.Panel;
        if (panel == null) return;
        SpringPosition.Begin(panel.SceneObject, startingScrollPosition - target, springStrength);
    }

    protected override void OnLateUpdate() => resetArrows();

    private void resetArrows()
    {
        var cells = SceneObject;
        if (cells.ChildCount == 0) return;
        firstItemPosition = ThroughCamera(cells.GetChild(0).Position);
        lastItemPosition = ThroughCamera(cells.GetChild(cells.ChildCount - 1).Position);
        switch (movement)
        {
            case Movement.Horizontal:
                previousArrow?.SceneObject.SetActive(firstItemPosition.X < 0);
                nextArrow?.SceneObject.SetActive(lastItemPosition.X > 0);
                break;
            case Movement.Vertical:
                previousArrow?.SceneObject.SetActive(firstItemPosition.Y > 0);
                nextArrow?.SceneObject.SetActive(lastItemPosition.Y < 0);
                break;
        }
    }

    private Vector3 ThroughCamera(Vector3 world) => SceneCamera == null ? world : SceneCamera.SceneObject.TransformPoint(world);
}
