/*
 * Places anchors, a covering picture and the UI root in a UiScene, changes the window size or the
 * camera, runs a frame and compares the layout. Expected numbers are in virtual pixels: the
 * window's height stands for 720 of them and its width follows from the aspect ratio. Positions
 * are compared with a small tolerance.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.UI;

/// <summary>Edge anchors, covering backgrounds and the UI root's placement as the window and the camera change.</summary>
public class AnchorTests
{
    private readonly UiScene _ui = new();

    /// <summary>
    /// The new size reaches the layout through the frame run here, so callers can check positions
    /// straight afterwards.
    /// </summary>
    private void Resize(int width, int height)
    {
        _ui.Scene.ScreenWidth = width;
        _ui.Scene.ScreenHeight = height;
        _ui.Host.RunFrame();
    }

    /// <summary>
    /// Half the virtual width less the 80 offset gives x: 960 by 540 is 1280 wide, so -640 + 80 =
    /// -560; 720 by 720 gives -360 + 80 = -280; 1680 by 720 gives -840 + 80 = -760. The height
    /// stays 720, so y is 360 - 80 = 280.
    /// </summary>
    [Theory]
    [InlineData(960, 540, -560, 280, 560, -280)]
    [InlineData(720, 720, -280, 280, 280, -280)]
    [InlineData(1680, 720, -760, 280, 760, -280)]
    public void Anchors_keep_their_distance_from_the_corners_at_any_width(int width, int height, float leftX, float topY, float rightX, float bottomY)
    {
        var panel = _ui.Node("panel", x: 30, y: -20); // anchored objects need not be the root's children
        var topLeft = _ui.Node("tl", panel);
        topLeft.AddBehaviour(new UIAnchor { Point = UIAnchor.TopLeft, Offset = new Vector2(80, -80) });
        var bottomRight = _ui.Node("br", panel);
        bottomRight.AddBehaviour(new UIAnchor { Point = UIAnchor.BottomRight, Offset = new Vector2(-80, 80) });
        _ui.Host.RunFrame();
        Resize(width, height);

        var root = _ui.Root.SceneObject;
        // The local position would be relative to the shifted panel, so the world position is
        // converted to the root's space.
        Vector3 InRoot(Sizzlebun.Engine.Core.SceneObject o) => root.InverseTransformPoint(o.Position);
        Assert.Equal(new Vector3(leftX, topY, 0), InRoot(topLeft), new Vector3Comparer());
        Assert.Equal(new Vector3(rightX, bottomY, 0), InRoot(bottomRight), new Vector3Comparer());
    }

    [Fact]
    public void An_anchor_enabled_after_a_resize_is_placed_for_the_new_width()
    {
        var hidden = _ui.Node("hidden");
        hidden.AddBehaviour(new UIAnchor { Point = UIAnchor.Right, Offset = new Vector2(-50, 0) });
        hidden.SetActive(false);
        _ui.Host.RunFrame();
        Resize(720, 720);
        hidden.SetActive(true);
        // Half of 720 less 50 is 310. No frame runs after the activation, so enabling itself must
        // place the anchor.
        Assert.Equal(310, hidden.LocalPosition.X, 3);
    }

    /// <summary>
    /// The larger of the two ratios wins. At 1680 by 720 the width needs 1680 / 1280 = 1.3125; at
    /// 720 by 720 the width would need only 0.5625, but the height needs 1.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 1f)]
    [InlineData(720, 720, 1f)]
    [InlineData(1680, 720, 1.3125f)]
    public void A_cover_scales_its_picture_to_fill_the_window_keeping_its_shape(int width, int height, float scale)
    {
        var background = _ui.Picture("bg", w: 1280, h: 720);
        background.SceneObject.AddBehaviour<UICover>();
        _ui.Host.RunFrame();
        Resize(width, height);
        Assert.Equal(new Vector3(scale, scale, 1), background.SceneObject.LocalScale, new Vector3Comparer());
    }

    [Fact]
    public void The_root_follows_a_camera_that_moves_zooms_or_is_replaced()
    {
        var button = _ui.Button("b");
        _ui.Host.RunFrame();
        var camera = _ui.Scene.FindWithTag("Camera")!;
        Assert.Same(button.GetBehaviour<HitArea>(), _ui.Root.TopmostAt(UiScene.Screen(0, 0)));

        camera.LocalPosition = new Vector3(1, 0, 0); // the camera looks 360 virtual pixels to the right
        _ui.Host.RunFrame();
        Assert.Same(button.GetBehaviour<HitArea>(), _ui.Root.TopmostAt(UiScene.Screen(0, 0)));
        Assert.Equal(1, _ui.Root.SceneObject.Position.X, 4);

        camera.GetBehaviour<Camera>()!.HalfHeight = 2; // zoomed out: the UI still fills the window
        _ui.Host.RunFrame();
        // A half height of 2 shows 4 world units, which the root's virtual height has to span.
        Assert.Equal(4f / UIRoot.VirtualHeight, _ui.Root.SceneObject.LocalScale.X, 6);

        camera.Destroy();
        var other = _ui.Scene.CreateObject("Other Camera");
        // The replacement carries the same tag as the destroyed camera, and the root must move
        // over to it.
        other.Tag = "Camera";
        other.LocalPosition = new Vector3(-2, 0, 0);
        other.AddBehaviour<Camera>();
        _ui.Host.RunFrames(2);
        Assert.Equal(-2, _ui.Root.SceneObject.Position.X, 4);
        Assert.Same(button.GetBehaviour<HitArea>(), _ui.Root.TopmostAt(UiScene.Screen(0, 0)));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
