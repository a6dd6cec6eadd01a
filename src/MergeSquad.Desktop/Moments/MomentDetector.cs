using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Presentation.Outcome;
using MergeSquad.Game.Squad;
using System.Numerics;
using Plane = MergeSquad.Game.Squad.Plane;

namespace MergeSquad.Desktop.Moments;

/// <summary>
/// Hears what happens from the level's feedback hub (merges, hits, pickups dropped) and, at the
/// drawing step of every frame, says which moments this frame shows best, judged from the game's own state (its manager, soldiers, enemies, bullets, the overlay).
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

    /// <summary>Bombs that have left the plane, at the least, before its picture is kept.</summary>
    public const int AirStrikeBombs = 1;

    /// <summary>The bombs one plane drops.</summary>
    public const int AirStrikeBombsInAll = 5;

    /// <summary>Points of the plane's body, in its own frame: middle, nose, tail fin and wing tips. All of them must be seen.</summary>
    public static readonly Vector3[] PlaneOutline =
    [
        Vector3.Zero, new(0f, 0f, 1.9f), new(0f, 0.75f, -1.5f), new(-2.1f, 0f, 0.2f), new(2.1f, 0f, 0.2f),
    ];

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
        Check(Moment.AirStrike, camera != null && PlaneShown(world, gm, camera));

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
        }

        _feedback = feedback;
        if (feedback != null)
        {
            feedback.Merged += OnMerged;
            feedback.EnemyHit += OnEnemyHit;
            feedback.PickupDropped += OnPickupDropped;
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

    /// <summary>
    /// The air strike as it reads best: its plane wholly in the picture, below the top HUD and not
    /// behind a banner, with bombs falling under it. Of those frames the last one is kept, just
    /// before the plane leaves that clear part of the picture (or once all its bombs are away), so
    /// the column of bombs is as long as it gets.
    /// </summary>
    private bool PlaneShown(World world, GameManager gm, Camera camera)
    {
        if (!_armed.Contains(Moment.AirStrike))
        {
            return false;
        }

        Plane? plane = null;
        int bombs = 0;
        foreach (SceneObject root in world.Roots)
        {
            if (!root.IsAlive() || !root.ActiveInHierarchy)
            {
                continue;
            }

            plane ??= root.GetComponent<Plane>();
            bombs += root.GetComponent<Bomb>() != null ? 1 : 0;
        }

        if (plane == null || bombs < AirStrikeBombs || !PlaneClear(world, gm, camera, plane.Transform.Position, plane.Transform.Rotation))
        {
            return false;
        }

        // Where the plane stands at the next frame: still clear, and bombs still to come, it is better then.
        Vector3 next = plane.Transform.Position + plane.Transform.Forward * (plane.speed * world.DeltaTime);
        return bombs >= AirStrikeBombsInAll || !PlaneClear(world, gm, camera, next, plane.Transform.Rotation);
    }

    private static bool PlaneClear(World world, GameManager gm, Camera camera, Vector3 at, Quaternion turn)
    {
        float hudBottom = world.Screen.Height;
        if (gm.enemyCountBar.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } bar && bar.SceneObject.ActiveInHierarchy)
        {
            hudBottom = bar.GetScreenRect().Y;
        }

        foreach (Vector3 local in PlaneOutline)
        {
            Vector2? p = DrawnScreenPoint(world, camera, at + Vector3.Transform(local, turn));
            if (p == null || !InsideMargin(world, p.Value) || p.Value.Y > hudBottom || Behind(world, p.Value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a banner of the fight stands over this point of the screen.</summary>
    private static bool Behind(World world, Vector2 point)
    {
        foreach (BannerPop banner in world.FindAll<BannerPop>())
        {
            if (banner.Showing && banner.SceneObject.GetComponent<RectTransform>() is { } rt && rt.GetScreenRect().Contains(point))
            {
                return true;
            }
        }

        return false;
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
    public static bool InDrawnView(World world, Camera camera, Vector3 point) =>
        DrawnScreenPoint(world, camera, point) is { } p && InsideMargin(world, p);

    /// <summary>
    /// Where a world point is in the picture as drawn, in pixels from the bottom-left corner: the
    /// camera's own lens, seen from the view as drawn (a look of its own turns it); none behind it.
    /// </summary>
    public static Vector2? DrawnScreenPoint(World world, Camera camera, Vector3 point)
    {
        Matrix4x4 drawn = world.Rendering.ViewFocus.Apply(camera.ViewMatrix) * camera.ProjectionMatrix;
        Vector4 clip = Vector4.Transform(new Vector4(point, 1f), drawn);
        if (clip.W <= 1e-3f)
        {
            return null;
        }

        float w = world.Screen.Width, h = world.Screen.Height;
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * w, (clip.Y / clip.W + 1f) * 0.5f * h);
    }

    private static bool InsideMargin(World world, Vector2 p)
    {
        float w = world.Screen.Width, h = world.Screen.Height;
        float m = w * EdgeMargin;
        return p.X >= m && p.X <= w - m && p.Y >= m && p.Y <= h - m;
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
