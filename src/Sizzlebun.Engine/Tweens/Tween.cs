using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Tweens;

/// <summary>
/// Animates one property of its object from <c>From</c> to <c>To</c>. Progress is a pure
/// function of when the current play began, the direction and the clock, so rewinding and
/// reversing need no bookkeeping. Runs on game time unless <see cref="IgnoreTimeScale"/>.
/// A tween plays forward when its object becomes active if <see cref="PlayOnEnable"/>.
/// </summary>
public abstract class Tween : Behaviour
{
    private double _startTime;
    private float _startFactor;
    private bool _forward = true;

    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public Easing Easing { get; set; } = Easing.Linear;
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public bool IgnoreTimeScale { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Progress 0..1 (before easing).</summary>
    public float Factor { get; private set; }

    public bool IsPlaying { get; private set; }
    public bool PlaysForward => _forward;

    /// <summary>Handlers run each time a Once tween reaches the end of the direction it plays in.</summary>
    public List<Action> OnFinished { get; private set; } = [];

    private double Now => IgnoreTimeScale ? Clock.RealTime : Clock.Time;

    public void PlayForward() => Play(true);
    public void PlayBackward() => Play(false);

    /// <summary>Plays from the current progress towards the end of the given direction.</summary>
    public void Play(bool forward)
    {
        _forward = forward;
        _startFactor = Factor;
        _startTime = Now + Delay;
        IsPlaying = true;
    }

    /// <summary>Stops where it is; the next enable or play starts it again.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Rewinds to the start of the current direction and shows that value.</summary>
    public void ResetToBeginning()
    {
        Factor = _forward ? 0f : 1f;
        _startFactor = Factor;
        _startTime = Now + Delay;
        Sample(Factor);
    }

    /// <summary>Shows the value at progress <paramref name="factor"/>.</summary>
    public void Sample(float factor)
    {
        Factor = Math.Clamp(factor, 0f, 1f);
        Apply(Ease(Easing, Factor));
    }

    protected abstract void Apply(float easedFactor);

    protected override void OnEnabled()
    {
        // Forward, whichever way it last played: a popup that shrank away grows again when shown.
        if (PlayOnEnable && !IsPlaying) Play(true);
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        var elapsed = Now - _startTime;
        if (elapsed < 0) return;
        var step = Duration <= 0 ? 1f : (float)(elapsed / Duration);
        var target = _forward ? 1f : 0f;
        var span = MathF.Abs(target - _startFactor);
        float f;
        switch (Style)
        {
            case TweenStyle.Loop:
                f = _forward ? step % 1f : 1f - step % 1f;
                Sample(f);
                return;
            case TweenStyle.PingPong:
                var p = step % 2f;
                f = p <= 1f ? p : 2f - p;
                Sample(_forward ? f : 1f - f);
                return;
        }
        var done = step >= span;
        f = done ? target : _startFactor + (_forward ? step : -step);
        Sample(f);
        if (!done) return;
        IsPlaying = false;
        foreach (var h in OnFinished.ToArray()) h();
    }

    protected override void OnCopied(CopyMap map) => OnFinished = [.. OnFinished];

    public static float Ease(Easing easing, float t) => easing switch
    {
        Easing.EaseIn => t * t,
        Easing.EaseOut => 1 - (1 - t) * (1 - t),
        Easing.EaseInOut => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Easing.BounceIn => 1 - BounceOut(1 - t),
        Easing.BounceOut => BounceOut(t),
        Easing.SpringOut => SpringOut(t),
        _ => t,
    };

    private static float SpringOut(float t)
    {
        // A damped swing: passes the end by about 10 % and settles at exactly 1.
        if (t >= 1) return 1;
        return 1 - MathF.Exp(-6 * t) * MathF.Cos(t * MathF.PI * 2.5f) * (1 - t);
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
