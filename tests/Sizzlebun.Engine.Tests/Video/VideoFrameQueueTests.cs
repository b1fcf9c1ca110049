/*
 * Checks the queue between a video decoder, which fills slots with BeginWrite and EndWrite, and
 * the player, which takes the frame due at a given time.
 */
using Sizzlebun.Engine.Video;

namespace Sizzlebun.Engine.Tests.Video;

public class VideoFrameQueueTests
{
    private static void Write(VideoFrameQueue q, byte value, double time)
    {
        var slot = q.BeginWrite();
        slot.Span.Fill(value);
        q.EndWrite(time);
    }

    [Fact]
    public void The_newest_due_frame_is_shown_and_older_ones_are_dropped()
    {
        var q = new VideoFrameQueue(2, 2, 4);
        Write(q, 1, 0.0);
        Write(q, 2, 0.1);
        Write(q, 3, 0.2);
        var into = new byte[q.FrameBytes];
        Assert.False(q.TryTakeDue(-0.01, into, out _));
        // At 0.15 the frames of 0.0 and 0.1 are due: the later one is copied out, the earlier one
        // is dropped, and the frame of 0.2 stays queued.
        Assert.True(q.TryTakeDue(0.15, into, out var time));
        Assert.Equal(0.1, time);
        Assert.All(into, b => Assert.Equal(2, b));
        Assert.Equal(1, q.Count);
    }

    [Fact]
    public async Task The_decoder_waits_while_the_queue_is_full_and_stops_when_closed()
    {
        var q = new VideoFrameQueue(2, 2, 2);
        Write(q, 1, 0.0);
        Write(q, 2, 0.1);
        // Both slots are taken, so BeginWrite blocks and needs a thread of its own. The delay
        // finishing first shows that it waits.
        var third = Task.Run(() => q.BeginWrite().Length);
        Assert.NotSame(third, await Task.WhenAny(third, Task.Delay(200)));
        Assert.True(q.TryTakeDue(0.0, new byte[q.FrameBytes], out _));
        Assert.Equal(q.FrameBytes, await third.WaitAsync(TimeSpan.FromSeconds(10)));
        // Completes the slot the task obtained, which fills the queue again; the next BeginWrite
        // can then end only through Close, with an empty slot.
        q.EndWrite(0.2);

        var blocked = Task.Run(() => q.BeginWrite().Length);
        q.Close();
        Assert.Equal(0, await blocked.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
