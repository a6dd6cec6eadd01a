using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using System.Numerics;

namespace MergeSquad.Desktop.Moments;

/// <summary>
/// Hears what happens from the level's feedback hub (merges, hits, pickups dropped, the air
/// strike's blasts) and, at the drawing step of every frame, says which moments this frame shows
/// best, judged from the game's own state (its manager, soldiers, enemies, bullets, the overlay).
/// It changes nothing. Each moment is given once, and only while armed.
/// </summary>
public sealed class MomentDetector
{
    /// <summary>Frames of the overlay over the freshly built level: opaque still, the ring turning.</summary>
    public const int LoadingDelay = 6;

    /// <summary>A merged soldier pops up for 0.12 s: about seven frames to the widest point.</summary>
    public const int MergePopDelay = 6;

    /// <summary>Frames into a drag: the soldier is lifted and well on its way between cells.</summary>
    public const int DragFrames = 8;

    public const int ShootingBullets = 4;

    /// <summary>Frames after a bullet lands: the flash is at its brightest and the squash has begun.</summary>
    public const int HitDelay = 4;

    /// <summary>A pickup's flight takes a second; this far in it is high on its arc.</summary>
    public const int PickupAge = 24;

    public const int AirStrikeBlasts = 2;

    /// <summary>Frames after the leaderboard shows: the column is in view and the confetti still falls.</summary>
    public const int LevelEndDelay = 1;

    /// <summary>Frames after the fail button shows, so whatever brings it in has settled.</summary>
    public const int DefeatDelay = 20;

    /// <summary>Share of the screen's width kept clear at the edges when something must be seen.</summary>
    public const float EdgeMargin = 0.06f;

    private readonly HashSet<Moment> _armed = new();
    private readonly HashSet<Moment> _taken = new();
    private readonly List<Moment> _due = new();
    private readonly Dictionary<Item, long> _pickupBorn = new();
    private readonly List<Item> _pickupsGone = new();
    private readonly List<Enemy> _hitThisFrame = new();
    private readonly List<SceneObject> _blasts = new();
    private readonly List<Bullet> _bullets = new();
    private readonly HashSet<int> _tiers = new();

    private long _frame;
    private GameManager? _gm;
    private GameFeedback? _feedback;
    private int _loadingFrames;
    private int _dragFrames;
    private long _mergeAt = -1;
    private Enemy? _hitEnemy;
    private long _hitAt = -1;
    private int _levelEndFrames;
    private int _defeatFrames;

    public IReadOnlyCollection<Moment> Taken => _taken;

    /// <summary>Frame of the last <see cref="Inspect"/>, counted from the first.</summary>
    public long Frame => _frame;

    public void Arm(IEnumerable<Moment> moments)
    {
        foreach (Moment m in moments)
        {
            if (!_taken.Contains(m))
            {
                _armed.Add(m);
            }
        }
    }

    /// <summary>The moments this frame is to be kept for; call once per frame, when it is drawn.</summary>
    public IReadOnlyList<Moment> Inspect(World world)
    {
        _frame++;
        _due.Clear();
        GameManager? gm = GameManager.Of(world);
        bool inGame = gm != null && gm.currentLevel != null
            && world.Scenes.ActiveBuildIndex == GameContent.GameIndex;
        if (!inGame)
        {
            _gm = null;
            Hear(null);
            _loadingFrames = 0;
            return _due;
        }

        if (!ReferenceEquals(gm, _gm))
        {
            NewLevel(gm!);
        }

        Camera? camera = world.Rendering.MainCamera;
        bool overlay = Loading.IsShowing(world);
        bool fighting = gm!.joystick.SceneObject.ActiveInHierarchy;
        bool merging = !overlay && gm.fightButton.ActiveInHierarchy && !fighting;

        _loadingFrames = overlay ? _loadingFrames + 1 : 0;
        Check(Moment.Loading, _loadingFrames == LoadingDelay);

        if (merging)
        {
            WatchBoard(gm);
        }
        else
        {
            _dragFrames = 0;
            _mergeAt = -1;
        }

        Check(Moment.FightStart, fighting && !gm.levelEnd);
        if (fighting && camera != null && !gm.levelEnd)
        {
            WatchFight(world, gm, camera);
        }

        _hitThisFrame.Clear();
        WatchPickups(world, camera);
        Check(Moment.AirStrike, CountBlasts() >= AirStrikeBlasts);

        bool leaderboard = gm.levelEnd && gm.levelEndPanel.ActiveInHierarchy && gm._leaderboard.SceneObject.ActiveInHierarchy
            && gm._leaderboard.canvas.Enabled && AnyActive(gm.confettis);
        _levelEndFrames = leaderboard ? _levelEndFrames + 1 : 0;
        Check(Moment.LevelEnd, _levelEndFrames == LevelEndDelay);

        _defeatFrames = gm.failButton.ActiveInHierarchy ? _defeatFrames + 1 : 0;
        Check(Moment.Defeat, _defeatFrames == DefeatDelay);
        return _due;
    }

    private void NewLevel(GameManager gm)
    {
        _gm = gm;
        Hear(gm.Feedback);
        _pickupBorn.Clear();
        _hitThisFrame.Clear();
        _blasts.Clear();
        _dragFrames = 0;
        _mergeAt = -1;
        _hitEnemy = null;
        _hitAt = -1;
        _levelEndFrames = 0;
        _defeatFrames = 0;
    }

    // ---- What the hub tells, between two drawn frames ----

    private void Hear(GameFeedback? feedback)
    {
        if (ReferenceEquals(feedback, _feedback))
        {
            return;
        }

        if (_feedback != null)
        {
            _feedback.Merged -= OnMerged;
            _feedback.EnemyHit -= OnEnemyHit;
            _feedback.PickupDropped -= OnPickupDropped;
            _feedback.Blasted -= OnBlasted;
        }

        _feedback = feedback;
        if (feedback != null)
        {
            feedback.Merged += OnMerged;
            feedback.EnemyHit += OnEnemyHit;
            feedback.PickupDropped += OnPickupDropped;
            feedback.Blasted += OnBlasted;
        }
    }

    // The hub speaks during a frame, before that frame is drawn and counted: it is frame _frame + 1.
    private void OnMerged(SceneObject soldier, Vector3 cell, SoldierType tier) => _mergeAt = _frame + 1;

    private void OnEnemyHit(Enemy enemy, Vector3 point) => _hitThisFrame.Add(enemy);

    private void OnPickupDropped(Item pickup)
    {
        if (_armed.Contains(Moment.Pickup))
        {
            _pickupBorn[pickup] = _frame + 1;
        }
    }

    private void OnBlasted(SceneObject blast) => _blasts.Add(blast);

    private void Check(Moment moment, bool shows)
    {
        if (shows && _armed.Remove(moment))
        {
            _taken.Add(moment);
            _due.Add(moment);
        }
    }

    // ---- The board ----

    private void WatchBoard(GameManager gm)
    {
        bool held = false;
        _tiers.Clear();
        foreach (SceneObject o in gm.currentSoldiersInGame)
        {
            Soldier? s = o.IsAlive() ? o.GetComponent<Soldier>() : null;
            if (s == null)
            {
                continue;
            }

            held |= s.dragged;
            _tiers.Add((int)s.soldierType);
        }

        // The first calm look at the board: no soldier in hand, several tiers side by side.
        Check(Moment.Merge, !held && _tiers.Count >= 4);

        _dragFrames = held ? _dragFrames + 1 : 0;
        Check(Moment.Drag, _dragFrames == DragFrames);
        Check(Moment.MergePop, _mergeAt >= 0 && _frame == _mergeAt + MergePopDelay);
    }

    // ---- The fight ----

    private void WatchFight(World world, GameManager gm, Camera camera)
    {
        bool enemyInView = false;
        bool bossShown = false;
        foreach (SceneObject o in gm.enemies)
        {
            Enemy? e = o.IsAlive() ? o.GetComponent<Enemy>() : null;
            if (e == null || e.died)
            {
                continue;
            }

            bool seen = InView(world, camera, e.Transform.Position + new Vector3(0f, 0.5f, 0f));
            enemyInView |= seen;
            if (e.isBoss)
            {
                // Best while the picture holds its look at the boss on its entrance, banner up.
                bossShown |= world.Rendering.ViewFocus.Weight >= 0.98f
                    && InDrawnView(world, camera, e.Transform.Position + new Vector3(0f, 0.5f, 0f))
                    && InDrawnView(world, camera, e.Transform.Position + new Vector3(0f, 3f, 0f))
                    && e.healthBar != null && e.healthBar.SceneObject.ActiveInHierarchy;
            }
        }

        // The first enemy hit this frame that is seen taking it (a boss has its own moment).
        foreach (Enemy e in _hitThisFrame)
        {
            if (_hitEnemy == null && e.IsAlive() && !e.died && !e.isBoss && InView(world, camera, e.Transform.Position + new Vector3(0f, 0.5f, 0f)))
            {
                _hitEnemy = e;
                _hitAt = _frame;
            }
        }

        Check(Moment.Boss, bossShown);

        if (_hitEnemy != null && _frame >= _hitAt + HitDelay)
        {
            // The enemy must still stand there to be seen taking the hit; else wait for the next one.
            bool standing = _hitEnemy.SceneObject.IsAlive() && !_hitEnemy.died
                && InView(world, camera, _hitEnemy.Transform.Position + new Vector3(0f, 0.5f, 0f));
            Check(Moment.Hit, standing);
            _hitEnemy = null;
        }

        if (enemyInView && _armed.Contains(Moment.Shooting))
        {
            _bullets.Clear();
            foreach (SceneObject root in world.Roots)
            {
                Bullet? b = root.IsAlive() && root.ActiveInHierarchy ? root.GetComponent<Bullet>() : null;
                if (b != null && InView(world, camera, b.Transform.Position))
                {
                    _bullets.Add(b);
                }
            }

            Check(Moment.Shooting, _bullets.Count >= ShootingBullets);
        }
    }

    private void WatchPickups(World world, Camera? camera)
    {
        if (!_armed.Contains(Moment.Pickup) || camera == null)
        {
            return;
        }

        _pickupsGone.Clear();
        foreach ((Item item, long born) in _pickupBorn)
        {
            if (!item.IsAlive())
            {
                _pickupsGone.Add(item);
            }
            else if (item.SceneObject.ActiveInHierarchy && _frame - born == PickupAge && InView(world, camera, item.Transform.Position))
            {
                Check(Moment.Pickup, true);
            }
        }

        foreach (Item gone in _pickupsGone)
        {
            _pickupBorn.Remove(gone);
        }
    }

    private int CountBlasts()
    {
        int n = 0;
        for (int i = _blasts.Count - 1; i >= 0; i--)
        {
            SceneObject b = _blasts[i];
            if (!b.IsAlive())
            {
                _blasts.RemoveAt(i);
            }
            else if (b.ActiveInHierarchy)
            {
                n++;
            }
        }

        return n;
    }

    private static bool AnyActive(SceneObject[] objects)
    {
        foreach (SceneObject o in objects)
        {
            if (o.IsAlive() && o.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The same for the picture as drawn, while it takes a look of its own (the camera stays put).</summary>
    public static bool InDrawnView(World world, Camera camera, Vector3 point)
    {
        Vector3 v = Vector3.Transform(point, world.Rendering.ViewFocus.Apply(camera.ViewMatrix, camera.ScreenCentreSlope));
        if (v.Z <= 1e-3f)
        {
            return false;
        }

        // Through the camera's own projection, so the window's lens is taken as drawn.
        Vector4 clip = Vector4.Transform(new Vector4(v, 1f), camera.ProjectionMatrix);
        float w = world.Screen.Width, h = world.Screen.Height;
        float x = (clip.X / clip.W + 1f) * 0.5f * w;
        float y = (clip.Y / clip.W + 1f) * 0.5f * h;
        float m = w * EdgeMargin;
        return x >= m && x <= w - m && y >= m && y <= h - m;
    }

    /// <summary>Whether a world point is in front of the camera and inside the picture, clear of its edges.</summary>
    public static bool InView(World world, Camera camera, Vector3 point)
    {
        Vector3 p = camera.WorldToScreenPoint(point);
        float w = world.Screen.Width, h = world.Screen.Height;
        float m = w * EdgeMargin;
        return p.Z > 0f && p.X >= m && p.X <= w - m && p.Y >= m && p.Y <= h - m;
    }
}
