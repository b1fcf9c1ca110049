/*
 * Plays the game to the eating canvas, bites into it with clicks and checks the crumbs that fly
 * off. ToEating must run first, because the canvas is enabled only on that screen. Live gathers
 * the particles of all emitters into the panel's virtual pixels, where a bite's position can be
 * compared with them directly. The second test compares the canvas bytes before and after a bite.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Game.Eating;
using Sizzlebun.Game.Scenes;
using static Sizzlebun.Game.Shell.GameNavigationController;

namespace Sizzlebun.Game.Tests.Scenes;

/// <summary>The crumbs of a bite, played through the whole game to the eating canvas.</summary>
public class BiteCrumbsTests : IDisposable
{
    private readonly HotdogGame _g = new();

    public void Dispose() => _g.Dispose();

    private ToppingSceneThree_Sizzlebun Final => _g.Navigation.panels.OfType<ToppingSceneThree_Sizzlebun>().Single();

    private EatingPaint Canvas => Final.mpaint!;

    private BiteCrumbs Crumbs => Canvas.crumbs!;

    private void ToEating()
    {
        _g.ToTheSecondScreen();
        // A tap on the same spot right after a screen change is a double tap's second half: wait.
        _g.Host.RunSeconds(0.6);
        _g.Click(HotdogGame.NextButton);
        _g.Host.RunSeconds(0.6);
        Assert.Equal(GameState.Decoration3, _g.Top);
        _g.Click(HotdogGame.NextButton);
        _g.Host.RunSeconds(0.3);
        Assert.True(Canvas.Enabled);
    }

    // Every live crumb, in virtual pixels.
    private List<Vector2> Live()
    {
        var all = new List<Vector2>();
        foreach (var e in Crumbs.emitters)
            for (var i = 0; i < e.ParticleCount; i++)
            {
                // Particle positions are local to their emitter, so they go through world space
                // into the final panel's space, the one in which clicks are given.
                var world = e.SceneObject.TransformPoint(new Vector3(e.GetParticle(i).Position, 0));
                var local = Final.SceneObject.InverseTransformPoint(world);
                all.Add(new Vector2(local.X, local.Y));
            }
        return all;
    }

    [Fact]
    public void Each_bite_throws_crumbs_from_its_lower_edge_that_fall_and_are_gone_within_two_seconds()
    {
        ToEating();
        var bite = new Vector2(-60, -30);
        _g.Click(bite);
        var crumbs = Live();
        Assert.Equal(BiteCrumbs.CrumbsPerBite, crumbs.Count);
        var radius = Canvas.customBrushWidth / 2f / 0.75f; // brush pixels on the 960 × 540 screen, in virtual pixels
        Assert.All(crumbs, c =>
        {
            // A crumb may start anywhere across the brush's width but only in its lower half,
            // since y grows upwards.
            Assert.InRange(c.X, bite.X - radius, bite.X + radius);
            Assert.InRange(c.Y, bite.Y - radius, bite.Y);
        });

        _g.Host.RunSeconds(0.6);
        // Averages are compared because single crumbs may still be rising or may already have
        // ended.
        Assert.True(Live().Average(c => c.Y) < crumbs.Average(c => c.Y) - 20, "the crumbs fall");
        _g.Click(60, -30); // a second bite while the first one's crumbs still fly: both bursts
        Assert.True(Live().Count > BiteCrumbs.CrumbsPerBite);
        _g.Host.RunSeconds(2);
        Assert.Empty(Live());
    }

    [Fact]
    public void Crumbs_leave_the_canvas_pixels_as_the_bite_paints_them()
    {
        ToEating();
        // A copy is needed, since the bite paints into this same array.
        var before = (byte[])Canvas.pixels!.Clone();
        var at = HotdogGame.Screen(new Vector2(0, 40));
        _g.Click(new Vector2(0, 40));
        _g.Host.RunSeconds(0.5);
        Assert.NotEmpty(Live());
        // Half the brush plus one pixel of tolerance for rounding at its edge.
        var half = Canvas.customBrushWidth / 2 + 1;
        var changedOutside = 0;
        for (var y = 0; y < Canvas.texHeight; y++)
            for (var x = 0; x < Canvas.texWidth; x++)
            {
                if (Math.Abs(x - at.X) <= half && Math.Abs(y - at.Y) <= half) continue;
                // Four bytes per pixel, row after row: pixel (3, 2) starts at (3 + 2 × texWidth) ×
                // 4.
                var i = (x + y * Canvas.texWidth) * 4;
                if (Canvas.pixels![i] != before[i] || Canvas.pixels[i + 1] != before[i + 1] || Canvas.pixels[i + 2] != before[i + 2] || Canvas.pixels[i + 3] != before[i + 3]) changedOutside++;
            }
        Assert.Equal(0, changedOutside);
    }
}
