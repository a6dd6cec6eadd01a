using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Enemies;

/// <summary>
/// Holds every enemy upright at the height it stood at its first end of frame: one pass over the
/// crowd at the end of each frame, in the order the enemies started, where each enemy once ran a
/// routine of its own. An enemy leaves for good once it is hidden or destroyed, as its routine would
/// have ended; one that joins during the pass is first held at the next.
/// </summary>
public sealed class UprightCrowd
{
    private readonly GameManager _host;
    private Member[] _members = new Member[64];
    private int _count;
    private Routine? _pass;

    public UprightCrowd(GameManager host) => _host = host;

    /// <summary>Enemies held now.</summary>
    public int Count => _count;

    internal void Join(Enemy enemy)
    {
        if (_count == _members.Length)
        {
            Array.Resize(ref _members, _count * 2);
        }

        _members[_count++] = new Member(enemy);
        if (_pass is not { IsRunning: true })
        {
            _pass = _host.StartRoutine(Pass());
        }
    }

    private IEnumerator<object?> Pass()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Hold();
        }
    }

    private void Hold()
    {
        // Those who joined during this pass are beyond the count taken here.
        int count = _count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            // The crowd's enemies and transforms lie all over the heap: ask for those a few on early.
            if (i + EnemyLead < count)
            {
                CacheHint.Prefetch(_members[i + EnemyLead].Enemy);
            }

            if (i + TransformLead < count)
            {
                CacheHint.Prefetch(_members[i + TransformLead].Transform, 4);
            }

            ref Member m = ref _members[i];
            Enemy e = m.Enemy;
            if (!e.StaysUpright)
            {
                continue;
            }

            Transform t = m.Transform;
            if (!m.Placed)
            {
                m.Placed = true;
                e.baseYPos = t.Position.Y;
            }

            // A turn about y alone is upright already; only a tilted enemy needs the Euler round trip.
            Quaternion r = t.LocalRotation;
            if (r.X != 0f || r.Z != 0f)
            {
                Vector3 a = t.LocalEulerAngles;
                t.LocalEulerAngles = new Vector3(0f, a.Y, 0f);
            }

            Vector3 p = t.Position;
            t.Position = new Vector3(p.X, e.baseYPos, p.Z);
            _members[kept++] = m;
        }

        // Keep the ones that joined meanwhile, behind the rest.
        for (int i = count; i < _count; i++)
        {
            _members[kept++] = _members[i];
        }

        Array.Clear(_members, kept, _count - kept);
        _count = kept;
    }

    private const int EnemyLead = 32;
    private const int TransformLead = 16;

    private struct Member
    {
        public readonly Enemy Enemy;
        public readonly Transform Transform;
        public bool Placed;

        public Member(Enemy enemy)
        {
            Enemy = enemy;
            Transform = enemy.Transform;
            Placed = false;
        }
    }
}
