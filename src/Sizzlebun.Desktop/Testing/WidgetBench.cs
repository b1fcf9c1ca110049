/*
 * Builds a scene with a chosen number of widgets and measures how fast it is drawn. Build adds
 * panels of slots until the count is reached, then a FrameRateMeter. The meter takes a first
 * reading of clock and renderer after the warm-up, a second one when the span is over, logs the
 * differences and quits the scene.
 */
using System.Numerics;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.MonoGame;
using Sizzlebun.Engine.Resources;
using Sizzlebun.Engine.Tweens;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Desktop.Testing;

/// <summary>
/// The measuring frame for the renderer: picker pages like the game's, four widgets a slot
/// (frame sprite, item picture, lock badge, price label) in five panels, every tenth slot
/// pulsing, until the widget count is reached. Drawn uncapped; after a second of warm-up it
/// counts frames for four seconds, logs the rate and quits.
/// </summary>
public static class WidgetBench
{
    public static Scene Build(Scene scene, ResourceLoader resources, int widgets)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "Camera";
        camera.AddBehaviour<Camera>();
        var root = scene.CreateObject("UI Root");
        root.AddBehaviour<UIRoot>();
        var atlas = resources.LoadAtlas("ui");
        // The fixed seed gives the same layout on every run, so results can be compared.
        var random = new Random(7);
        var made = 0;
        // A full panel holds 25 slots of 4 widgets, 100 in all. For 250 widgets this makes three
        // panels, the last with 13 slots, of which the final one gets just 2 parts.
        for (var p = 0; made < widgets; p++)
        {
            var panel = scene.CreateObject("Panel" + p, root);
            panel.AddBehaviour(new UIPanel { Depth = p, Clip = p % 2 == 0, ViewSize = new Vector2(1200, 700) });
            for (var slot = 0; slot < 25 && made < widgets; slot++)
            {
                var o = scene.CreateObject($"Slot{p}-{slot}", panel);
                o.LocalPosition = new Vector3(random.Next(-560, 560), random.Next(-300, 300), 0);
                if (slot % 10 == 0) o.AddBehaviour(new ScaleTween { From = new Vector3(0.9f), To = Vector3.One, Duration = 0.6f, Style = TweenStyle.PingPong });
                var parts = new Widget[]
                {
                    new SpriteWidget { Atlas = atlas, SpriteName = "button_wide_blue", Width = 120, Height = 90, Depth = 1 },
                    new TextureWidget { Texture = resources.LoadTexture("hotdog/adons/" + (1 + slot % 9)), Width = 80, Height = 80, Depth = 2 },
                    new SpriteWidget { Atlas = atlas, SpriteName = "lock_badge", Width = 36, Height = 36, Depth = 3 },
                    new Label { Text = (slot * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 24, Width = 80, Height = 30, Depth = 4, Tint = new Color32(40, 20, 0, 255) },
                };
                foreach (var w in parts)
                {
                    // Checks the count before adding, so the total is exact even when it ends in
                    // the middle of a slot.
                    if (made++ >= widgets) break;
                    var child = scene.CreateObject(w.GetType().Name, o);
                    child.AddBehaviour(w);
                }
            }
        }
        scene.CreateObject("FrameRate").AddBehaviour(new FrameRateMeter(widgets));
        return scene;
    }

    private sealed class FrameRateMeter(int widgets) : Behaviour
    {
        private const double WarmUp = 1, Span = 4;
        /// <summary>
        /// −1 means that the warm-up is not over and no first reading was taken.
        /// </summary>
        private long _startFrame = -1;
        private double _startTime;
        private double _startDraw;
        private long _startDrawn;

        protected override void OnUpdate()
        {
            var now = Clock.RealTime;
            if (_startFrame < 0)
            {
                if (now < WarmUp) return;
                _startFrame = Clock.FrameCount;
                _startTime = now;
                // Later figures are differences from this reading, which keeps loading and warm-up
                // out of the result.
                var at = Scene.Services.Get<RendererStats>();
                (_startDraw, _startDrawn) = (at?.DrawSeconds ?? 0, at?.Frames ?? 0);
                return;
            }
            if (now - _startTime < Span) return;
            var frames = Clock.FrameCount - _startFrame;
            var stats = Scene.Services.Get<RendererStats>();
            // At least 1, so the division below is defined even when no frame was drawn or there
            // are no stats.
            var drawn = Math.Max(1, (stats?.Frames ?? 0) - _startDrawn);
            // Seconds to milliseconds per drawn frame: 1.2 s over 2400 frames gives 0.50.
            var submit = ((stats?.DrawSeconds ?? 0) - _startDraw) / drawn * 1000;
            Log.Info($"bench: {widgets} widgets, {stats?.DrawCalls ?? -1} draw calls a frame: {frames / (now - _startTime):0} frames per second ({frames} frames in {now - _startTime:0.00} s), renderer {submit:0.00} ms a frame");
            Scene.Quit();
        }
    }
}
