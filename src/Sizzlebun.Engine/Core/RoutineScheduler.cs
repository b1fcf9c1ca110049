/*
 * Runs routines as stacks of enumerators held in reusable slots. Start takes a slot and calls
 * Step, which advances the top enumerator until it yields something to wait for, then records the
 * kind of wait with a frame number or a time. Scene.Update calls ResumeDue and Scene.EndFrame
 * calls ResumeEndOfFrame; both compare those records with the clock and call Step again. Kill ends
 * a routine and frees its slot, whether it finished, threw or was stopped. Routine code can start
 * and stop routines while it is being stepped, so slots are never removed from the list and
 * generations tell successive users of a slot apart.
 */
using System.Collections;

namespace Sizzlebun.Engine.Core;

/// <summary>
/// Steps resumable routines. A routine's first step runs when it is started; afterwards it is
/// resumed in the routine phase (after updates) or, for end-of-frame waits, after drawing.
/// Yield values: null (next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="WaitEndOfFrame"/>, an <see cref="IWaitCondition"/> (a web request), a nested
/// <see cref="IEnumerator"/> (run to its end first) or a <see cref="RoutineHandle"/> (wait until
/// that routine ends). Anything else waits one frame. A routine that throws is logged with its
/// object's name and ends; the frame goes on.
/// </summary>
internal sealed class RoutineScheduler(Scene scene)
{
    private enum WaitKind { Frame, GameTime, RealTime, EndOfFrame, Condition, Routine }

    private sealed class Routine
    {
        public Behaviour? Owner;
        /// <summary>
        /// The innermost nested enumerator is on top; the routine ends when the stack is empty.
        /// </summary>
        public readonly Stack<IEnumerator> Stack = new(4);
        public int Generation;
        public bool Alive;
        public WaitKind Kind;
        /// <summary>
        /// Earliest frame to resume in, for all kinds except the two timed ones, which use Until.
        /// </summary>
        public long Frame;
        public double Until;
        public IWaitCondition? Condition;
        public RoutineHandle Awaited;
    }

    private readonly List<Routine> _slots = [];
    private readonly Stack<int> _free = new();
    private int _aliveCount;

    public int Count => _aliveCount;

    public RoutineHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var obj = owner.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            Diagnostics.Log.Warning($"routine not started: '{obj.Name}' is inactive");
            return RoutineHandle.None;
        }
        int slot;
        Routine r;
        if (_free.Count > 0) { slot = _free.Pop(); r = _slots[slot]; }
        else { slot = _slots.Count; r = new Routine(); _slots.Add(r); }
        // If the routine in slot 0 with generation 1 ends, the next user of the slot gets
        // generation 2, and the old handle no longer passes IsRunning.
        r.Generation++;
        r.Owner = owner;
        r.Alive = true;
        r.Stack.Clear();
        r.Stack.Push(routine);
        _aliveCount++;
        var handle = new RoutineHandle(slot, r.Generation);
        // The first step runs inside Start, so the routine may already have ended when the caller
        // receives the handle.
        Step(slot, r);
        return handle;
    }

    public bool IsRunning(RoutineHandle h) =>
        h.Slot >= 0 && h.Slot < _slots.Count && _slots[h.Slot] is { Alive: true } r && r.Generation == h.Generation;

    public void Stop(Behaviour owner, RoutineHandle h)
    {
        if (!IsRunning(h)) return;
        var r = _slots[h.Slot];
        if (r.Owner == owner) Kill(h.Slot, r);
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _slots.Count; i++)
            if (_slots[i] is { Alive: true } r && r.Owner == owner) Kill(i, r);
    }

    /// <summary>Resumes every routine whose wait is over, except end-of-frame waits.</summary>
    public void ResumeDue()
    {
        var clock = scene.Clock;
        // Slots appended while stepping lie beyond this count and are left for a later pass.
        var n = _slots.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _slots[i];
            if (!r.Alive) continue;
            var due = r.Kind switch
            {
                WaitKind.Frame => clock.FrameCount >= r.Frame,
                WaitKind.GameTime => clock.Time >= r.Until,
                WaitKind.RealTime => clock.RealTime >= r.Until,
                WaitKind.Condition => clock.FrameCount >= r.Frame && r.Condition!.IsComplete,
                WaitKind.Routine => clock.FrameCount >= r.Frame && !IsRunning(r.Awaited),
                _ => false,
            };
            if (due) Step(i, r);
        }
    }

    public void ResumeEndOfFrame()
    {
        var frame = scene.Clock.FrameCount;
        var n = _slots.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _slots[i];
            if (r.Alive && r.Kind == WaitKind.EndOfFrame && r.Frame <= frame) Step(i, r);
        }
    }

    private void Step(int slot, Routine r)
    {
        using var work = scene.Work();
        // MoveNext can stop this routine and start another that takes over the freed slot. Alive
        // would then be true again, and only the generation shows that this loop must let go.
        var generation = r.Generation;
        while (r.Alive && r.Generation == generation)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"routine on '{r.Owner?.SceneObject.Name}' ({r.Owner?.GetType().Name}) failed: {e}");
                Kill(slot, r);
                return;
            }
            // The routine may have stopped itself (or its object) while stepping.
            if (!r.Alive || r.Generation != generation) return;
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Kill(slot, r); return; }
                continue; // the enclosing routine goes on in the same frame
            }
            var clock = scene.Clock;
            switch (top.Current)
            {
                case null:
                    // A null yielded in frame 10 stores 11, so the routine phase of frame 10
                    // passes it over.
                    Wait(r, WaitKind.Frame, clock.FrameCount + 1);
                    return;
                case WaitSeconds w:
                    r.Kind = WaitKind.GameTime;
                    r.Until = clock.Time + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.Kind = WaitKind.RealTime;
                    r.Until = clock.RealTime + w.Seconds;
                    return;
                case WaitEndOfFrame:
                    // Yielded during the updates of frame 10, this resumes after frame 10 is
                    // drawn; yielded in the end-of-frame phase itself, it waits for frame 11.
                    Wait(r, WaitKind.EndOfFrame, scene.InEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount);
                    return;
                // Tested before IEnumerator, so an object that is both is waited on, not stepped.
                case IWaitCondition c:
                    r.Condition = c;
                    Wait(r, WaitKind.Condition, clock.FrameCount + 1);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    // The nested enumerator takes its first step in the same frame.
                    continue;
                case RoutineHandle h:
                    r.Awaited = h;
                    Wait(r, WaitKind.Routine, clock.FrameCount + 1);
                    return;
                default:
                    Wait(r, WaitKind.Frame, clock.FrameCount + 1);
                    return;
            }
        }
    }

    private static void Wait(Routine r, WaitKind kind, long frame)
    {
        r.Kind = kind;
        r.Frame = frame;
    }

    private void Kill(int slot, Routine r)
    {
        // Freeing a slot twice would hand it to two routines at once. Clearing the references
        // keeps an idle slot from holding on to its last owner.
        if (!r.Alive) return;
        r.Alive = false;
        r.Owner = null;
        r.Condition = null;
        r.Stack.Clear();
        _aliveCount--;
        _free.Push(slot);
    }
}
