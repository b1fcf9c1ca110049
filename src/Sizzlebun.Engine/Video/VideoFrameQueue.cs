namespace Sizzlebun.Engine.Video;

/// <summary>
/// A bounded queue of decoded RGBA frames between a decoder thread and the main thread. Its
/// frame buffers are allocated once and go round: the decoder fills a free slot
/// (<see cref="BeginWrite"/>, <see cref="EndWrite"/>) and waits while every slot is full; the
/// main thread copies the newest frame that is due and frees the older ones. Nothing is
/// allocated per frame.
/// </summary>
public sealed class VideoFrameQueue
{
    private readonly object _gate = new();
    private readonly byte[][] _slots;
    private readonly double[] _times;
    private int _head;
    private int _count;
    private bool _writing;
    private bool _closed;

    public VideoFrameQueue(int width, int height, int capacity)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"frame size {width}x{height} is not positive");
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Width = width;
        Height = height;
        FrameBytes = checked(width * height * 4);
        _slots = new byte[capacity][];
        for (var i = 0; i < capacity; i++) _slots[i] = new byte[FrameBytes];
        _times = new double[capacity];
    }

    public int Width { get; }
    public int Height { get; }
    public int FrameBytes { get; }
    public int Capacity => _slots.Length;

    /// <summary>Frames decoded and not yet shown or dropped.</summary>
    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>
    /// Decoder side: waits for a free slot and returns it to be filled with one frame (bottom
    /// row first); empty once the queue is closed.
    /// </summary>
    public Memory<byte> BeginWrite(CancellationToken token = default)
    {
        lock (_gate)
        {
            while (_count == _slots.Length && !_closed && !token.IsCancellationRequested) Monitor.Wait(_gate, 50);
            if (_closed || token.IsCancellationRequested) return Memory<byte>.Empty;
            _writing = true;
            return _slots[(_head + _count) % _slots.Length];
        }
    }

    /// <summary>Decoder side: publishes the slot filled since <see cref="BeginWrite"/>, shown at <paramref name="time"/> seconds.</summary>
    public void EndWrite(double time)
    {
        lock (_gate)
        {
            if (!_writing || _closed) return;
            _writing = false;
            _times[(_head + _count) % _slots.Length] = time;
            _count++;
        }
    }

    /// <summary>
    /// Main-thread side: copies the newest frame whose time is at or before
    /// <paramref name="time"/> into <paramref name="destination"/> and frees it and every older
    /// frame. False, copying nothing, when no frame is due yet.
    /// </summary>
    public bool TryTakeDue(double time, Span<byte> destination, out double frameTime)
    {
        lock (_gate)
        {
            frameTime = 0;
            var due = -1;
            for (var i = 0; i < _count; i++)
            {
                if (_times[(_head + i) % _slots.Length] > time) break;
                due = i;
            }
            if (due < 0) return false;
            var slot = (_head + due) % _slots.Length;
            frameTime = _times[slot];
            _slots[slot].AsSpan(0, FrameBytes).CopyTo(destination);
            _head = (_head + due + 1) % _slots.Length;
            _count -= due + 1;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Wakes and stops the decoder side; later writes are ignored.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }
}
