namespace MergeSquad.Engine.Tweening;

/// <summary>Advances every tween once per frame: all updates first, then the completions in order.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _completed = new();

    internal TweenManager()
    {
    }

    public int Count => _tweens.Count;

    internal void Add(Tween t) => _tweens.Add(t);

    internal void Update(float dt)
    {
        // Tweens made during this pass (by callbacks) first update next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!t.IsActive || (t.Owner != null && t.Owner.IsDestroyed))
            {
                t.Kill();
                continue;
            }

            if (t.Advance(dt))
            {
                _completed.Add(t);
            }
        }

        _tweens.RemoveAll(static t => !t.IsActive);
        for (int i = 0; i < _completed.Count; i++)
        {
            _completed[i].Complete();
        }

        _completed.Clear();
    }

    /// <summary>Kills every tween whose owner is the object (used when it is removed).</summary>
    internal void KillOwnedBy(SceneObject obj)
    {
        foreach (Tween t in _tweens)
        {
            if (t.Owner == obj)
            {
                t.Kill();
            }
        }
    }
}
