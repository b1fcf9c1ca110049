using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Game.UI;

/// <summary>
/// Plays <see cref="frames"/> one after another on the sprite renderer of its object, or else on
/// its picture widget, <see cref="framerate"/> frames a second (a negative rate plays backwards,
/// 0 holds the frame), on real time unless told to follow game time. Without <see cref="loop"/>
/// it stops on the last frame and disables itself; <see cref="Play"/> then starts it over.
/// </summary>
public class SpriteAnimation : Behaviour
{
    public int framerate = 20;
    public bool ignoreTimeScale = true;
    public bool loop = true;
    public Texture[] frames = [];
    private SpriteRenderer? mRenderer;
    private TextureWidget? mImage;
    private int mIndex;
    private float mUpdate;

    public bool isPlaying => Enabled;

    public int framesPerSecond
    {
        get => framerate;
        set => framerate = value;
    }

    private float Now => (float)(ignoreTimeScale ? Clock.RealTime : Clock.Time);

    protected override void OnStarted() => Play();

    protected override void OnUpdate()
    {
        if (frames == null || frames.Length == 0)
        {
            Enabled = false;
            return;
        }
        if (framerate == 0 || !(mUpdate < Now)) return;
        var next = framerate < 0 ? mIndex - 1 : mIndex + 1;
        if (!loop && (next < 0 || next >= frames.Length))
        {
            Enabled = false;
            return;
        }
        mIndex = RepeatIndex(next, frames.Length);
        UpdateSprite();
    }

    public void Play()
    {
        if (frames == null || frames.Length == 0) return;
        if (!Enabled && !loop)
        {
            var next = framerate > 0 ? mIndex + 1 : mIndex - 1;
            if (next < 0 || next >= frames.Length) mIndex = framerate < 0 ? frames.Length - 1 : 0;
        }
        Enabled = true;
        UpdateSprite();
    }

    public void Pause() => Enabled = false;

    public void ResetToBeginning()
    {
        if (frames == null || frames.Length == 0) return;
        mIndex = framerate < 0 ? frames.Length - 1 : 0;
        UpdateSprite();
    }

    private static int RepeatIndex(int val, int max)
    {
        if (max < 1) return 0;
        while (val < 0) val += max;
        while (val >= max) val -= max;
        return val;
    }

    private void UpdateSprite()
    {
        if (mRenderer == null && mImage == null)
        {
            mRenderer = GetBehaviour<SpriteRenderer>();
            if (mRenderer == null) mImage = GetBehaviour<TextureWidget>();
            if (mRenderer == null && mImage == null)
            {
                Enabled = false;
                return;
            }
        }
        if (framerate != 0) mUpdate = Now + MathF.Abs(1f / framerate);
        // The frame list may have shrunk since the index was set.
        if ((uint)mIndex >= (uint)frames.Length) return;
        var frame = frames[mIndex];
        if (mRenderer != null) mRenderer.Sprite = frame;
        if (mImage != null) mImage.Texture = frame;
    }
}
