/*
 * Checks where a sprite lands on the screen and in which order different renderers draw. Each test
 * places objects in a UI scene, runs a frame and reads the resulting draw list, either by the
 * corners and tint of its first item or, through Names, by the texture names in drawing order.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Tests.UI;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.Graphics;

public class SpriteRendererTests
{
    private readonly UiScene _ui = new();

    /// <summary>
    /// The world origin falls on screen point (480, 270) and screen Y grows downwards. In the first
    /// row the centred sprite spans world x 0 to 1, so 480 to 750, and y ±0.25, so 270 ± 67.5. A
    /// zero size takes the size from the pixels; the third row's 2 × 1 overrides it, giving x from
    /// 480 - 135 = 345 to 480 + 405 = 885.
    /// </summary>
    [Theory]
    // 100×50 texture pixels at 100 a unit: 1 × 0.5 world units, 270 screen pixels a unit, object at x 0.5.
    [InlineData(0f, 0f, 0.5f, 0.5f, 480f, 337.5f, 750f, 202.5f)]
    [InlineData(0f, 0f, 0f, 0f, 615f, 270f, 885f, 135f)]
    [InlineData(2f, 1f, 0.5f, 0.5f, 345f, 405f, 885f, 135f)]
    public void A_sprite_sits_in_world_units_by_its_pixels_or_size_and_pivot(float sizeX, float sizeY, float px, float py, float blX, float blY, float trX, float trY)
    {
        var o = _ui.Scene.CreateObject("sausage");
        o.Position = new Vector3(0.5f, 0, 0);
        o.AddBehaviour(new SpriteRenderer { Sprite = new Texture(100, 50, "sausage"), Size = new Vector2(sizeX, sizeY), Pivot = new Vector2(px, py), Color = new Color32(255, 0, 0, 255) });
        _ui.Host.RunFrame();
        var item = _ui.Draw()[0];

        Assert.Equal((DrawKind.Picture, "sausage"), (item.Kind, item.Texture!.Name));
        Assert.Equal(new Vector2(blX, blY), item.BottomLeft);
        Assert.Equal(new Vector2(trX, trY), item.TopRight);
        Assert.Equal(new Color32(255, 0, 0, 255), item.Tint);
    }

    [Fact]
    public void A_material_render_queue_stands_in_for_the_depth_of_every_kind_of_renderer()
    {
        _ui.Picture("widget-10", depth: 10).Texture = new Texture(1, 1, "widget-10");
        var mesh = _ui.Node("mesh").AddBehaviour(new MeshRenderer { Mesh = new Mesh(), Material = new Material("m") { MainTexture = UiScene.White }, Depth = 20 });
        var sprite = _ui.Node("sprite").AddBehaviour(new SpriteRenderer { Sprite = new Texture(1, 1, "sprite"), Size = Vector2.One, Depth = 20 });
        var fire = _ui.Node("fire").AddBehaviour(new ParticleSystem { EmissionRate = 0 });
        fire.Renderer.Material!.MainTexture = new Texture(1, 1, "particle");
        fire.Renderer.Depth = 20;
        _ui.Host.RunFrame();
        fire.Emit(1);
        // Depth 10 draws before depth 20, and the three renderers that tie at 20 come out in the
        // order they were created.
        Assert.Equal(["widget-10", "white", "sprite", "particle"], Names(_ui.Draw()));

        // The queues 3, 2 and 1 are compared with the widget's depth of 10, so all three now draw
        // before it, and in reverse of their creation order.
        mesh.Material!.RenderQueue = 3;
        sprite.Material!.RenderQueue = 2;
        fire.Renderer.Material.RenderQueue = 1;
        Assert.Equal(["particle", "sprite", "white", "widget-10"], Names(_ui.Draw()));
    }

    /// <summary>
    /// Textures serve as labels here, so each item drawn needs a texture with a name of its own;
    /// the mesh shows up as "white".
    /// </summary>
    private static List<string> Names(DrawList list) => [.. Enumerable.Range(0, list.Count).Select(i => list[i].Texture!.Name)];
}
