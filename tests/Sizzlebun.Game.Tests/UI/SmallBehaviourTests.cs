/*
 * Runs small UI behaviours in a headless scene and checks what they do to their objects as time
 * passes. xUnit makes a new instance of the class for each test, so no test sees another's scene
 * or clock. A test builds objects in _host.Scene, advances time through the host and reads the
 * objects back; time moves only in those host calls, so their order is part of each expected
 * value.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Hosting;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.UI;

namespace Sizzlebun.Game.Tests.UI;

public class SmallBehaviourTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so steps add up without drift: a quarter second is
    /// two steps.
    /// </summary>
    private readonly HeadlessHost _host = new(timeStep: 0.125);

    [Fact]
    public void Rotate_turns_a_quarter_a_second_of_game_time_and_stands_still_while_it_is_stopped()
    {
        var o = _host.Scene.CreateObject("spinner");
        o.LocalAngle = 10;
        o.AddBehaviour(new Rotate { speed = 90 });
        _host.RunSeconds(1);
        Assert.Equal(100f, o.LocalAngle, 3);

        _host.Scene.Clock.TimeScale = 0;
        _host.RunSeconds(1);
        Assert.Equal(100f, o.LocalAngle, 3);
    }

    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(0.5f, 4.0)]
    public void MyDestroyObject_removes_its_object_and_children_after_its_game_time(float timeScale, double realSeconds)
    {
        _host.Scene.Clock.TimeScale = timeScale;
        var hint = _host.Scene.CreateObject("hint");
        var child = _host.Scene.CreateObject("hand", hint);
        hint.AddBehaviour(new MyDestroyObject { destroyTime = 2 });
        // The checks fall a quarter second of real time either side of the end. At half speed,
        // 3.75 s is 1.875 s of game time, short of the 2 s destroyTime, and 4.25 s is 2.125 s,
        // past it.
        _host.RunSeconds(realSeconds - 0.25);
        Assert.False(hint.IsDestroyed);

        _host.RunSeconds(0.5);
        Assert.True(hint.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void ScaleUpDown_pulses_a_second_a_cycle_and_restarts_from_the_small_step_on_activation()
    {
        var hand = _host.Scene.CreateObject("hand");
        hand.AddBehaviour<ScaleUpDown>();
        float At(double seconds)
        {
            _host.RunSeconds(seconds);
            return hand.LocalScale.X;
        }

        // The array fills from left to right and each At call advances the scene, so these are six
        // samples in a row: half a second from 1 down to 0.9, then half a second back.
        Assert.Equal([0.95f, 0.9f, 0.95f, 1f, 0.95f, 0.9f], new[] { At(0.25), At(0.25), At(0.25), At(0.25), At(0.25), At(0.25) }, new Near());
        At(0.25); // growing again, at 0.95
        hand.SetActive(false);
        hand.SetActive(true);
        // Activation begins a new half-second shrink from the 0.95 the hand stands at: 0.925
        // halfway, 0.9 at the end, then 0.95 on the way up. Had the old cycle gone on, the first
        // sample would be 1.
        Assert.Equal([0.925f, 0.9f, 0.95f], new[] { At(0.25), At(0.25), At(0.25) }, new Near());
        Assert.Single(hand.Behaviours.OfType<TableTween>());
    }

    [Fact]
    public void SetRenderQueue_draws_through_its_own_copy_and_follows_a_changed_queue_next_frame()
    {
        var shared = new Material("sprites");
        var sprite = _host.Scene.CreateObject("smoke").AddBehaviour(new SpriteRenderer { Sprite = new Texture(4, 4, "smoke"), Material = shared, Depth = 0 });
        var neighbour = _host.Scene.CreateObject("neighbour").AddBehaviour(new SpriteRenderer { Material = shared });
        // The plate's depth of 10 lies between the two queues used below, so the smoke draws after
        // it at 40 and before it at 5. The neighbour has no sprite and adds nothing to the list.
        _host.Scene.CreateObject("plate").AddBehaviour(new TextureWidget { Texture = new Texture(4, 4, "plate"), Depth = 10 });
        var fixer = sprite.SceneObject.AddBehaviour(new SetRenderQueue { renderQueue = 40 });
        var draw = new DrawListBuilder();
        string[] Order()
        {
            var list = draw.Build(_host.Scene);
            return [.. Enumerable.Range(0, list.Count).Select(i => list[i].Texture!.Name)];
        }

        _host.RunFrame();
        var copy = sprite.Material;
        Assert.NotSame(shared, copy);
        Assert.Equal((40, Material.RendererDepth), (copy!.RenderQueue, shared.RenderQueue));
        Assert.Same(shared, neighbour.Material);
        Assert.Equal(["plate", "smoke"], Order());

        fixer.renderQueue = 5;
        // Setting the field changes nothing yet; the copy takes the new queue when a frame runs.
        Assert.Equal(["plate", "smoke"], Order());
        _host.RunFrame();
        Assert.Equal(["smoke", "plate"], Order());
        Assert.Same(copy, sprite.Material); // no new copy while the renderer keeps it

        var other = new Material("other");
        sprite.Material = other;
        _host.RunFrame();
        Assert.NotSame(other, sprite.Material);
        Assert.Equal((5, Material.RendererDepth), (sprite.Material!.RenderQueue, other.RenderQueue));
    }

    [Fact]
    public void SetRenderQueue_reaches_a_particle_effect_and_ignores_an_object_with_nothing_to_draw()
    {
        var effect = _host.Scene.CreateObject("fire").AddBehaviour<ParticleSystem>();
        effect.SceneObject.AddBehaviour(new SetRenderQueue { renderQueue = 7 });
        var bare = _host.Scene.CreateObject("bare").AddBehaviour(new SetRenderQueue { renderQueue = 7 });
        _host.RunFrames(2);

        Assert.Equal(7, effect.Renderer.Material!.RenderQueue);
        Assert.Null(bare.ren);
        Assert.True(bare.Enabled);
    }

    [Fact]
    public void HVResetAndPlayComponents_replays_every_listed_tween_from_its_start_on_each_activation()
    {
        var popup = _host.Scene.CreateObject("popup");
        var scale = popup.AddBehaviour(new ScaleTween { From = new Vector3(0.5f), To = Vector3.One, Duration = 1, PlayOnEnable = false });
        var move = popup.AddBehaviour(new PositionTween { From = new Vector3(0, -100, 0), To = Vector3.Zero, Duration = 1, PlayOnEnable = false });
        var turn = popup.AddBehaviour(new RotationTween { From = -90, To = 0, Duration = 1, PlayOnEnable = false });
        var fade = popup.AddBehaviour(new AlphaTween { From = 0, To = 1, Duration = 1, PlayOnEnable = false });
        popup.AddBehaviour<TextureWidget>();
        // Hidden before the replaying behaviour is added, so the loop's first SetActive(true) is
        // its first activation. With PlayOnEnable off, the tweens do not start by themselves.
        popup.SetActive(false);
        popup.AddBehaviour(new HVResetAndPlayComponents
        {
            tweenScaleComponents = [scale],
            tweenPositionComponents = [move],
            tweenRotationComponents = [turn],
            tweenAlphaComponents = [fade],
        });
        Tween[] all = [scale, move, turn, fade];
        _host.RunFrame(); // the scene runs with the popup hidden

        for (var showing = 0; showing < 2; showing++)
        {
            popup.SetActive(true);
            // No frame has run since SetActive, so the rewind must happen inside it. The second
            // time round the tweens come from their ends, where the factor is 1.
            Assert.All(all, t => Assert.Equal((0f, true), (t.Factor, t.IsPlaying)));
            _host.RunSeconds(0.5);
            Assert.All(all, t => Assert.Equal(0.5f, t.Factor, 3));
            _host.RunSeconds(1);
            Assert.Equal((1f, 0f), (popup.LocalScale.X, popup.LocalAngle));
            popup.SetActive(false);
        }
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash, and 0.9 and 0.90005 are equal here, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
