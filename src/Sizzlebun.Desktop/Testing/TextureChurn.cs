using System.Collections;
using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Diagnostics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.MonoGame;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Desktop.Testing;

/// <summary>
/// For the window tests: reads the screen back into a new texture each frame and shows it for a
/// frame, as the final screen does once per eating phase. Every other one is destroyed when the
/// next one replaces it, the rest are only dropped (left to the garbage collector). Then it logs
/// how many device textures are alive before and after.
/// </summary>
public sealed class TextureChurn(int count) : Behaviour
{
    protected override void OnStarted() => StartRoutine(Churn());

    private IEnumerator Churn()
    {
        var stats = Scene.Services.Get<RendererStats>();
        // A few frames first, so the game's own textures are all on the device.
        for (var i = 0; i < 10; i++) yield return null;
        var before = stats?.LiveTextures ?? -1;
        var onDeviceBefore = stats?.DeviceTextures ?? -1;
        var (packaged, holding) = stats?.PackagedPictures() ?? (-1, -1);
        Log.Info($"test: packaged pictures on the device {packaged}, holding pixels {holding}");
        var shown = SceneObject.AddBehaviour(new TextureWidget { Width = 64, Height = 36, Depth = 1000 });
        Texture? previous = null;
        for (var i = 0; i < count; i++)
        {
            yield return WaitEndOfFrame.Instance;
            var shot = new Texture(Scene.ScreenWidth, Scene.ScreenHeight, "screenshot " + i);
            Scene.ScreenReader?.ReadPixels(0, 0, shot.Width, shot.Height, shot, 0, 0);
            shot.Apply();
            shown.Texture = shot;
            if (i % 2 == 1) previous?.Destroy();
            previous = shot;
            yield return null;
        }
        shown.Texture = null;
        previous?.Destroy();
        previous = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Dropped textures are swept every couple of seconds.
        for (var i = 0; i < 150; i++) yield return null;
        Log.Info($"test: texture churn of {count} screenshots: live device textures {before} before, {stats?.LiveTextures ?? -1} after; "
            + $"held by the device {onDeviceBefore} before, {stats?.DeviceTextures ?? -1} after");
    }
}
