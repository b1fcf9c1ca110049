/*
 * Checks which frame a SpriteAnimation shows, when it changes and when it stops, by running a
 * headless scene frame by frame. Animated puts a renderer and an animation on one object, and
 * Watch runs the scene and records each change of the renderer's sprite as an index into _frames.
 * Watch advances the shared clock itself, so whatever a test does before calling it shifts where
 * the recording begins.
 */
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Tests.UI;

public class SpriteAnimationTests
{
    /// <summary>
    /// A power of two keeps the clock sums exact. A tenth of a second is 6.4 steps, so at 10 frames
    /// a second the picture changes every seventh step.
    /// </summary>
    private const double Step = 1.0 / 64;
    private readonly HeadlessHost _host = new(timeStep: Step);
    private readonly Texture[] _frames = [.. Enumerable.Range(0, 5).Select(i => new Texture(1, 1, "frame" + i))];

    private (SpriteAnimation Animation, SpriteRenderer Renderer) Animated(int framerate, bool loop)
    {
        var o = _host.Scene.CreateObject("sparkle");
        var renderer = o.AddBehaviour<SpriteRenderer>();
        var animation = o.AddBehaviour(new SpriteAnimation { framerate = framerate, loop = loop, frames = _frames });
        return (animation, renderer);
    }

    /// <summary>Each frame change as (frame index, seconds since the animation showed its first frame).</summary>
    private List<(int Frame, double At)> Watch(SpriteRenderer renderer, double seconds)
    {
        var seen = new List<(int, double)>();
        Texture? last = null;
        double? start = null;
        // The cast drops a partial step: 0.69 s is 44.16 steps, so 44 frames run. A sprite that is
        // still null equals the initial last and is not recorded, so time counts from the first
        // picture shown.
        for (var i = 0; i < (int)(seconds / Step); i++)
        {
            _host.RunFrame();
            if (renderer.Sprite == last) continue;
            last = renderer.Sprite;
            start ??= _host.Scene.Clock.RealTime;
            seen.Add((Array.IndexOf(_frames, last), _host.Scene.Clock.RealTime - start.Value));
        }
        return seen;
    }

    [Fact]
    public void Once_it_shows_every_frame_a_tenth_of_a_second_apart_stops_on_the_last_and_plays_again_from_the_first()
    {
        var (animation, renderer) = Animated(10, loop: false);
        var seen = Watch(renderer, 1.0);

        Assert.Equal([0, 1, 2, 3, 4], seen.Select(s => s.Frame));
        // The next change is due a tenth after each shown frame, so it lands on the first frame past that.
        for (var i = 1; i < seen.Count; i++) Assert.InRange(seen[i].At - seen[i - 1].At, 0.1, 0.1 + Step + 1e-9);
        Assert.False(animation.isPlaying);

        // Play shows the first frame at once; no scene frame runs before the sprite is checked.
        animation.Play();
        Assert.True(animation.isPlaying);
        Assert.Same(_frames[0], renderer.Sprite);
    }

    [Theory]
    [InlineData(10, true, new[] { 0, 1, 2, 3, 4, 0, 1 })]
    [InlineData(-10, true, new[] { 4, 3, 2, 1, 0, 4, 3 })]
    [InlineData(-10, false, new[] { 4, 3, 2, 1, 0 })]
    [InlineData(0, true, new[] { 0 })]
    public void After_a_reset_it_runs_in_the_direction_of_its_rate_and_wraps_when_looping(int framerate, bool loop, int[] expected)
    {
        var (animation, renderer) = Animated(framerate, loop);
        _host.RunFrame();
        animation.ResetToBeginning();

        // The 44 steps hold six changes of seven steps each, so a looping animation shows seven
        // frames: forwards 0 to 4, then 0 and 1. Without looping it stops after five.
        Assert.Equal(expected, Watch(renderer, 0.69).Select(s => s.Frame));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_game_time_stopped_only_a_real_time_animation_moves(bool ignoreTimeScale, bool moves)
    {
        var (animation, renderer) = Animated(10, loop: true);
        animation.ignoreTimeScale = ignoreTimeScale;
        _host.RunFrame();
        _host.Scene.Clock.TimeScale = 0;
        // Half a second is 32 steps, enough for four changes and so the last frame. A longer run
        // could wrap round to frame 0 and look as if nothing had moved.
        _host.RunSeconds(0.5);

        Assert.Equal(moves, renderer.Sprite != _frames[0]);
    }

    [Fact]
    public void It_shows_frames_on_a_picture_widget_and_disables_itself_with_nothing_to_show()
    {
        var image = _host.Scene.CreateObject("image").AddBehaviour<TextureWidget>();
        image.SceneObject.AddBehaviour(new SpriteAnimation { frames = _frames });
        var bare = _host.Scene.CreateObject("bare").AddBehaviour(new SpriteAnimation { frames = _frames });
        var empty = _host.Scene.CreateObject("empty");
        empty.AddBehaviour<SpriteRenderer>();
        var noFrames = empty.AddBehaviour(new SpriteAnimation());
        _host.RunSeconds(0.2);

        Assert.Equal(3, Array.IndexOf(_frames, image.Texture)); // 20 a second by default: a change every fourth frame here
        Assert.False(bare.isPlaying);
        Assert.False(noFrames.isPlaying);
    }
}
