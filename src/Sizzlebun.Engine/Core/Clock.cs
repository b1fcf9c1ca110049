namespace Sizzlebun.Engine.Core;

/// <summary>
/// The game clock. Game time advances by the frame's real step times <see cref="TimeScale"/>;
/// at time scale 0 game time stands still and every game-time wait is frozen, while real
/// time keeps running. All values are read on the main thread and change only between frames.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds the current frame advanced (real step × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the scene started, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Real seconds the current frame advanced.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes it. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        // A long stall (debugger, window dragged) must not turn into one giant game step.
        var step = Math.Min(realSeconds, 0.25);
        FrameCount++;
        RealDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        DeltaTime = (float)(step * _timeScale);
        Time += step * _timeScale;
    }
}
