using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Physics;

/// <summary>Tracks overlapping 2D collider pairs and tells both sides when a contact begins or ends.</summary>
internal sealed class TriggerContacts(Scene scene)
{
    private readonly List<Collider2D> _colliders = [];
    private readonly HashSet<(Collider2D, Collider2D)> _touching = [];
    private readonly List<(Collider2D, Collider2D)> _ended = [];
    private readonly List<(Collider2D, Collider2D)> _began = [];

    public void Register(Collider2D c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    /// <summary>A collider switched off: its contacts end, and both sides hear of it.</summary>
    public void Unregister(Collider2D c)
    {
        _colliders.Remove(c);
        if (_touching.Count == 0) return;
        var ending = new List<(Collider2D, Collider2D)>();
        foreach (var pair in _touching)
            if (pair.Item1 == c || pair.Item2 == c) ending.Add(pair);
        foreach (var pair in ending)
        {
            _touching.Remove(pair);
            Notify(pair.Item1, pair.Item2, begin: false);
        }
    }

    /// <summary>Drops a behaviour's contacts without telling anyone (its object is going away).</summary>
    public void Forget(Behaviour b)
    {
        if (b is not Collider2D c || _touching.Count == 0) return;
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    public void Step()
    {
        if (_colliders.Count < 2 && _touching.Count == 0) return;
        _began.Clear();
        _ended.Clear();
        foreach (var pair in _touching)
        {
            var (a, b) = pair;
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled || !a.Overlaps(b)) _ended.Add(pair);
        }
        for (var i = 0; i < _colliders.Count; i++)
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var a = _colliders[i];
                var b = _colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.SceneObject == b.SceneObject) continue;
                var pair = a._order < b._order ? (a, b) : (b, a);
                if (_touching.Contains(pair) || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
                if (a.Overlaps(b)) _began.Add(pair);
            }
        foreach (var pair in _ended)
        {
            if (!_touching.Remove(pair)) continue;
            Notify(pair.Item1, pair.Item2, begin: false);
        }
        foreach (var pair in _began)
        {
            // An earlier contact's handler may have switched one of them off.
            if (!pair.Item1.IsActiveAndEnabled || !pair.Item2.IsActiveAndEnabled) continue;
            _touching.Add(pair);
            Notify(pair.Item1, pair.Item2, begin: true);
        }
    }

    private void Notify(Collider2D a, Collider2D b, bool begin)
    {
        Tell(a.SceneObject, b, begin);
        // The first side may have switched the other collider off; contacts to it then end here.
        Tell(b.SceneObject, a, begin);
    }

    private void Tell(SceneObject target, Collider2D other, bool begin)
    {
        if (target.IsDestroyed) return;
        foreach (var behaviour in target.Behaviours.ToArray())
        {
            if (!behaviour.IsActiveAndEnabled) continue;
            if (begin) scene.Guard(behaviour, b => b.RunTriggerEntered(other), behaviour);
            else scene.Guard(behaviour, b => b.RunTriggerExited(other), behaviour);
        }
    }
}
