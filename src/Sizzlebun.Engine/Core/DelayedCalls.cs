/*
 * Keeps a list of pending calls that RunDue works through once per frame, after the clock has
 * advanced. Schedule resolves the method name and stores a due time; RunDue moves the due calls
 * into a second list, sorts it and invokes each through the scene's Guard, which disables a
 * behaviour that throws. Called methods may schedule or cancel while that batch runs, so new calls
 * go to the pending list and Cancel has to look at both.
 */
using System.Reflection;

namespace Sizzlebun.Engine.Core;

/// <summary>
/// Method calls by name after a delay of game time. They run in the delayed-call phase (before
/// updates), ordered by due time and then by when they were scheduled; they still run while the
/// object is inactive; destroying the object cancels them.
/// </summary>
internal sealed class DelayedCalls(Scene scene)
{
    private struct Call
    {
        public Behaviour Target;
        public MethodInfo Method;
        public string Name;
        public double Due;
        public float Repeat;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly List<Call> _calls = [];
    private readonly List<Call> _due = [];
    private long _sequence;

    /// <summary>
    /// Sequence breaks ties, because List.Sort is not stable and RunDue collects the calls back to
    /// front.
    /// </summary>
    private static readonly Comparison<Call> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);

    public int Count => _calls.Count;

    public void Schedule(Behaviour target, string methodName, float seconds, float repeat)
    {
        // The name is resolved now, so an unknown one is logged here and nothing is queued.
        var method = MethodCache.Find(target.GetType(), methodName);
        if (method == null)
        {
            Diagnostics.Log.Error($"'{target.SceneObject.Name}' ({target.GetType().Name}) has no method {methodName} to call later");
            return;
        }
        _calls.Add(new Call
        {
            Target = target,
            Method = method,
            Name = methodName,
            Due = scene.Clock.Time + Math.Max(0, seconds),
            Repeat = repeat,
            Sequence = _sequence++,
        });
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        for (var i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Target == target && (methodName == null || _calls[i].Name == methodName)) _calls.RemoveAt(i);
        // RunDue may be walking this list by index, so entries are marked, not removed. Call is a
        // struct, hence the write-back of the changed copy.
        for (var i = 0; i < _due.Count; i++)
            if (_due[i].Target == target && (methodName == null || _due[i].Name == methodName))
            {
                var c = _due[i];
                c.Cancelled = true;
                _due[i] = c;
            }
    }

    public bool IsPending(Behaviour target, string? methodName)
    {
        foreach (var c in _calls)
            if (c.Target == target && (methodName == null || c.Name == methodName)) return true;
        return false;
    }

    public void RunDue()
    {
        var now = scene.Clock.Time;
        _due.Clear();
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Due > now) continue;
            _due.Add(_calls[i]);
            _calls.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(ByDue);
        for (var i = 0; i < _due.Count; i++)
        {
            var c = _due[i];
            if (c.Cancelled || c.Target.SceneObject.IsDestroyed) continue;
            if (c.Repeat > 0)
            {
                // The next round is queued before the method runs, so that the method can cancel
                // its own repetition.
                var next = c;
                next.Due = c.Due + c.Repeat;
                // Rounds missed in a long frame are skipped, not made up: due 1.0, repeat 0.5
                // gives 1.5 when now is 1.2, but 2.2 when now is 1.7.
                if (next.Due <= now) next.Due = now + c.Repeat;
                next.Sequence = _sequence++;
                _calls.Add(next);
            }
            scene.Guard(c.Target, c.Method);
        }
        _due.Clear();
    }
}
