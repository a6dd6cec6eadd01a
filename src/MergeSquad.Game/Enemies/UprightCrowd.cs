using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Enemies;

/// <summary>
/// Holds every enemy upright at the height it stood at its first end of frame: one pass over the
/// crowd at the end of each frame, in the order the enemies started, where each enemy once ran a
/// routine of its own. An enemy leaves for good once it is hidden or destroyed, as its routine would
/// have ended; one that joins during the pass is first held at the next.
/// </summary>
/// <remarks>
/// What the pass needs of an enemy (its transform, its height, whether it is still held) lies here
/// in arrays by slot, walked in order: the enemy objects themselves stay untouched, and an enemy
/// that leaves says so at once. Slots of those gone are closed up now and then, keeping the order.
/// </remarks>
public sealed class UprightCrowd
{
    private readonly GameManager _host;
    private Enemy[] _enemies = new Enemy[64];
    private Transform[] _transforms = new Transform[64];
    private float[] _baseY = new float[64];
    private Hold[] _hold = new Hold[64];
    private int _count;
    private int _gone;
    private Routine? _pass;

    public UprightCrowd(GameManager host) => _host = host;

    private enum Hold : byte
    {
        // Held from the next pass, which first takes its height.
        Waiting,
        Held,
        Gone,
    }

    /// <summary>Enemies held now.</summary>
    public int Count => _count - _gone;

    internal void Join(Enemy enemy)
    {
        if (_count == _enemies.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _enemies, size);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _baseY, size);
            Array.Resize(ref _hold, size);
        }

        int slot = _count++;
        _enemies[slot] = enemy;
        _transforms[slot] = enemy.Transform;
        _baseY[slot] = enemy.baseYPos;
        _hold[slot] = Hold.Waiting;
        enemy.HeldBy = this;
        enemy.UprightSlot = slot;
        if (!enemy.StaysUpright)
        {
            Leave(enemy);
        }

        if (_pass is not { IsRunning: true })
        {
            _pass = _host.StartRoutine(Pass());
        }
    }

    /// <summary>The enemy is no longer held; its height stays with it.</summary>
    internal void Leave(Enemy enemy)
    {
        int slot = enemy.UprightSlot;
        enemy.HeldBy = null;
        enemy.baseYPos = _baseY[slot];
        _hold[slot] = Hold.Gone;
        _gone++;
    }

    internal float BaseY(int slot) => _baseY[slot];

    internal void SetBaseY(int slot, float y) => _baseY[slot] = y;

    private IEnumerator<object?> Pass()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            HoldAll();
        }
    }

    private void HoldAll()
    {
        // Those who joined during this pass are beyond the count taken here.
        int count = _count;
        Transform[] transforms = _transforms;
        Hold[] hold = _hold;
        float[] baseY = _baseY;
        for (int i = 0; i < count; i++)
        {
            // The crowd's transforms lie all over the heap: ask for those a few on early.
            if (i + TransformLead < count)
            {
                CacheHint.Prefetch(transforms[i + TransformLead], 3);
            }

            Hold h = hold[i];
            if (h == Hold.Gone)
            {
                continue;
            }

            Transform t = transforms[i];
            if (h == Hold.Waiting)
            {
                hold[i] = Hold.Held;
                baseY[i] = t.Position.Y;
            }

            // A turn about y alone is upright already; only a tilted enemy needs the Euler round trip.
            Quaternion r = t.LocalRotation;
            if (r.X != 0f || r.Z != 0f)
            {
                Vector3 a = t.LocalEulerAngles;
                t.LocalEulerAngles = new Vector3(0f, a.Y, 0f);
            }

            Vector3 p = t.Position;
            t.Position = new Vector3(p.X, baseY[i], p.Z);
        }

        // Close up once a good share is gone: each closing moves the rest down once.
        if (_gone > 16 && _gone * 4 > _count)
        {
            CloseUp();
        }
    }

    private void CloseUp()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_hold[i] == Hold.Gone)
            {
                continue;
            }

            if (kept != i)
            {
                _enemies[kept] = _enemies[i];
                _transforms[kept] = _transforms[i];
                _baseY[kept] = _baseY[i];
                _hold[kept] = _hold[i];
                _enemies[kept].UprightSlot = kept;
            }

            kept++;
        }

        Array.Clear(_enemies, kept, _count - kept);
        Array.Clear(_transforms, kept, _count - kept);
        _count = kept;
        _gone = 0;
    }

    private const int TransformLead = 16;
}
