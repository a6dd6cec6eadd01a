/*
 * Plays the game through its input, one call of BeforeTick per frame: a queued pointer script is
 * played out first, and only when it is empty does the player look at the game and choose what to
 * do next. That choice runs through a fixed order: notice a new manager, wait out loading, report
 * an outcome, press on from it, steer while the joystick is shown, otherwise work the board.
 * Clicks and drags are only queued in the script, so their effect shows in later calls, and a
 * pause set along with them starts once the script has run out. BeforeTick has to run before the
 * world's own tick and with the world given to the constructor.
 */
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Loops;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.Autoplay;

/// <summary>
/// The built-in player. It reads whatever it likes of the game, but acts only as a person could:
/// before each frame it sets the pointer (presses, drags and releases over buttons and soldiers
/// as the main camera shows them) and the keyboard stick. It recruits, merges, buys income,
/// fights at range, and presses Next or Try Again; after every level it prints one line.
/// </summary>
public sealed class AutoplayPlayer : IFrameDriver
{
    /// <summary>Frames a drag takes from the press to the drop.</summary>
    public const int DragMoves = 12;

    private const int BoardCells = StoredKeys.BoardCells;

    // Pauses after an action, game seconds, so glides, merges and labels settle before the next look.
    private const double AfterClick = 0.25;
    private const double AfterDrag = 0.6;
    private const double AfterLevelStart = 0.4;
    private const double AfterOutcome = 0.6;
    private const double BetweenRetries = 2.0;

    /// <summary>
    /// Heights above a soldier's position, tried in this order until one gives a point where a
    /// press lands on that soldier.
    /// </summary>
    private static readonly float[] s_pickHeights = { 0.6f, 0.4f, 0.85f, 0.25f, 1.1f };
    /// <summary>
    /// Fractions of a button's rectangle, centre first; the others serve when something covers the
    /// centre.
    /// </summary>
    private static readonly Vector2[] s_buttonSpots = { new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f) };

    private readonly World _world;
    private readonly int? _levelsToWin;
    private readonly TextWriter _output;
    private readonly bool _details;
    private readonly PointerScript _script = new();
    /// <summary>
    /// Soldier tier by board cell, -1 for an empty cell; refilled by ReadCells before each board
    /// decision.
    /// </summary>
    private readonly int[] _cells = new int[BoardCells];
    private readonly int[] _dropFailures = new int[BoardCells];
    /// <summary>
    /// Kept as one delegate so that steering does not create a new one each frame.
    /// </summary>
    private readonly Func<Vector2, bool> _blocked;
    private Vector2[] _enemies = new Vector2[64];

    private GameManager? _gm;
    private double _attemptStart;
    private int _attemptLevel;
    private bool _reported;
    private bool _won;
    private bool _fightPressed;
    /// <summary>
    /// _readyAt is a moment in game time, while _settle is a length that BeforeTick turns into such
    /// a moment once the script is empty.
    /// </summary>
    private double _readyAt;
    private double _settle;
    /// <summary>
    /// One bit per cell whose soldier is no longer to be dragged in this attempt: cell 3 is bit
    /// value 8. An int holds 32 such bits.
    /// </summary>
    private int _skipFrom;
    /// <summary>
    /// Source cell of a drag not yet judged, or -1 when there is none.
    /// </summary>
    private int _pendingDropFrom = -1;
    private int _pendingDropTier;
    private Vector2 _pointerRest;
    private bool _quitAfterScript;

    // Fight steering.
    private Vector3 _moverPosition;
    private int _strafeSide = 1;
    private Vector3 _stuckCheckPosition;
    private double _stuckCheckTime;

    public AutoplayPlayer(World world, int? levelsToWin, TextWriter output, bool details = false)
    {
        // Null passes this test and means no limit: the run then never ends by itself.
        if (levelsToWin is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(levelsToWin), levelsToWin, "The player needs at least one level to win.");
        }

        _world = world;
        _levelsToWin = levelsToWin;
        _output = output;
        _details = details;
        _blocked = IsBlocked;
    }

    /// <summary>The maker the front end calls for --autoplay; lines go to standard output.</summary>
    public static IFrameDriver Create(DriverRequest request, World world) =>
        request.Stress == null ? new AutoplayPlayer(world, request.Levels, Console.Out, request.Details) : new StressRefusal(Console.Error);

    /// <summary>
    /// Waits for the script as well, so the last press of Next is played to its end before the run
    /// stops.
    /// </summary>
    public bool IsDone => _quitAfterScript && _script.IsEmpty;

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// <summary>The last level's outcome; only the last is kept, so a run of any length holds the same memory.</summary>
    public LevelReport? LastReport { get; private set; }

    public void BeforeTick(World world)
    {
        if (!ReferenceEquals(world, _world))
        {
            throw new InvalidOperationException("The built-in player drives only the world it was made for.");
        }

        // The stick is let go at the start of each call, so a push lasts only for the frames in
        // which Steer renews it.
        _world.Input.SetAxes(Vector2.Zero);
        if (_script.TryNext(out PointerStep step))
        {
            _pointerRest = step.Position;
            _world.Input.SetPointer(step.Position, step.Held);
            return;
        }

        // Between scripts the pointer stays released where the last step left it.
        _world.Input.SetPointer(_pointerRest, false);
        if (_settle > 0)
        {
            // Counted from the first call after the script's end, not from when it was queued: a
            // drag found finished at 10.0 holds the board until 10.6.
            _readyAt = _world.Time + _settle;
            _settle = 0;
        }

        if (_quitAfterScript)
        {
            return;
        }

        GameManager? gm = GameManager.Of(_world);
        if (gm == null || gm.currentLevel == null || _world.Scenes.IsLoadPending)
        {
            return;
        }

        if (!ReferenceEquals(gm, _gm))
        {
            // Comes before the loading check, so the attempt's time and its first pause already
            // run while the loading screen is up.
            BeginAttempt(gm);
        }

        if (Loading.IsShowing(_world))
        {
            return;
        }

        // The win is tested first, so a win and a defeat seen in the same call count as a win.
        if (!_reported && gm.levelEnd)
        {
            Report(gm, won: true);
        }
        else if (!_reported && gm.failButton.ActiveInHierarchy)
        {
            Report(gm, won: false);
        }

        if (_reported)
        {
            // Once an outcome is reported, neither steering nor the board is reached until a new
            // manager starts the next attempt.
            AfterOutcomeStep(gm);
            return;
        }

        if (gm.joystick.SceneObject.ActiveInHierarchy)
        {
            Steer(gm);
            return;
        }

        // Only the board waits here; steering is handled above, so the fight is not held up by a
        // pause or by the pressed flag.
        if (_fightPressed || _world.Time < _readyAt)
        {
            return;
        }

        BoardStep(gm);
    }

    private void BeginAttempt(GameManager gm)
    {
        _gm = gm;
        _attemptStart = _world.Time;
        // Read now and kept, so the report names the level as numbered at the start of the
        // attempt.
        _attemptLevel = gm.LevelNumber;
        _reported = false;
        _fightPressed = false;
        _readyAt = _world.Time + AfterLevelStart;
        _skipFrom = 0;
        _pendingDropFrom = -1;
        Array.Clear(_dropFailures);
        _strafeSide = 1;
        _stuckCheckTime = _world.Time;
    }

    private void Report(GameManager gm, bool won)
    {
        _reported = true;
        _won = won;
        _readyAt = _world.Time + AfterOutcome;
        if (won)
        {
            Wins++;
        }
        else
        {
            Losses++;
        }

        // The duration is in game time and includes the time spent on the board.
        var report = LevelReport.Of(gm, _attemptLevel, won, _world.Time - _attemptStart);
        LastReport = report;
        _output.WriteLine(_details ? report.ToDetailedLine(BoardFigures.Of(new StoredSettings(_world.Settings))) : report.ToLine());
        _output.Flush();
    }

    /// <summary>After a win, Next (and the run ends once enough are won); after a defeat, Try Again.</summary>
    private void AfterOutcomeStep(GameManager gm)
    {
        if (_world.Time < _readyAt)
        {
            return;
        }

        // A last kill and the squad's fall can come together; the win still ends with Next.
        Button? button = null;
        if (_won)
        {
            button = gm.nextButton.ActiveInHierarchy ? gm.nextButton.GetComponentInChildren<Button>() : null;
        }
        else if (gm.failButton.ActiveInHierarchy)
        {
            button = FindButton(gm.failButton, "Retry");
        }

        // No pause is set here, so a button that is hidden or covered is tried again in the next
        // call.
        if (button == null || !TryClick(button))
        {
            return;
        }

        // The scene reload replaces the manager; should the press not take, press again later.
        _readyAt = _world.Time + BetweenRetries;
        if (_won && _levelsToWin is int goal && Wins >= goal)
        {
            // With a goal of 3, the third win's press of Next sets this; BeforeTick then plays the
            // queued click and decides nothing more.
            _quitAfterScript = true;
        }
    }

    // ---- The board ----

    private void BoardStep(GameManager gm)
    {
        SceneObject recruit = gm.mover.SceneObject.RequireComponent<Game.Squad.MovementController>().creativeButton;
        ReadCells(gm);
        // Needs the cells just read, and must come before the view is built because it may add to
        // _skipFrom.
        CheckLastDrop();

        var view = new BoardView
        {
            Cells = _cells,
            Money = gm.Money,
            RecruitPrice = gm.RecruitPrice,
            IncomePrice = gm.IncomePrice,
            RecruitShown = recruit.ActiveInHierarchy,
            IncomeShown = gm.incomeButton.ActiveInHierarchy,
            FightShown = gm.fightButton.ActiveInHierarchy,
            TierCount = gm.soldiers.Count,
            SkipFrom = _skipFrom,
        };

        BoardDecision decision = MergePlanner.Next(view);
        switch (decision.Move)
        {
            case BoardMove.Merge:
                if (!TryDrag(gm, decision.FromCell, decision.ToCell))
                {
                    // Without this mark the planner would be given the same board and could pick
                    // the same impossible drag again. The mark lasts until BeginAttempt clears it.
                    _skipFrom |= 1 << decision.FromCell;
                }

                break;
            case BoardMove.Recruit:
                ClickOrSkip(recruit.GetComponentInChildren<Button>());
                break;
            case BoardMove.Income:
                ClickOrSkip(gm.incomeButton.GetComponentInChildren<Button>());
                break;
            case BoardMove.Fight:
                Button? fight = gm.fightButton.GetComponentInChildren<Button>();
                if (fight != null && TryClick(fight))
                {
                    // Stops further board steps for the rest of the attempt; if the click could
                    // not be queued, the flag stays false and the next call tries again.
                    _fightPressed = true;
                }

                break;
        }
    }

    private void ClickOrSkip(Button? button)
    {
        if (button != null && TryClick(button))
        {
            _settle = AfterClick;
        }
        else
        {
            // Nothing was queued, so the wait starts now; it keeps the same button from being
            // tried every frame.
            _readyAt = _world.Time + AfterClick;
        }
    }

    private void ReadCells(GameManager gm)
    {
        // Cells are cleared first because only living soldiers with a socket on the board are
        // written back.
        Array.Fill(_cells, -1);
        List<SceneObject> list = gm.currentSoldiersInGame;
        for (int i = 0; i < list.Count; i++)
        {
            Soldier? s = list[i].IsAlive() ? list[i].GetComponent<Soldier>() : null;
            if (s != null && s.currentSocket >= 0 && s.currentSocket < BoardCells)
            {
                _cells[s.currentSocket] = (int)s.soldierType;
            }
        }
    }

    /// <summary>A drop that left the dragged soldier where it was counts against its cell; two such and that cell is left alone.</summary>
    private void CheckLastDrop()
    {
        if (_pendingDropFrom < 0)
        {
            return;
        }

        int from = _pendingDropFrom;
        // Cleared at once so that each drop is judged a single time.
        _pendingDropFrom = -1;
        // The count rises only if the tier is unchanged. Say a tier 2 soldier is dragged from cell
        // 4: if the cell still holds 2, the count becomes 1 and another try is allowed; a second
        // such drop makes it 2 and sets bit value 16. An empty cell or another tier adds nothing.
        if (_cells[from] == _pendingDropTier && ++_dropFailures[from] >= 2)
        {
            _skipFrom |= 1 << from;
        }
    }

    private bool TryDrag(GameManager gm, int fromCell, int toCell)
    {
        Camera? cam = _world.Rendering.MainCamera;
        Soldier? from = SoldierOn(gm, fromCell);
        MergeSockets board = gm.sockets.SceneObject.RequireComponent<MergeSockets>();
        // Every failure return comes before anything is queued or recorded, so a false result
        // leaves the script and the pending drop as they were.
        if (cam == null || from == null || toCell < 0 || toCell >= board.socket.Count)
        {
            return false;
        }

        if (!TryPickPoint(cam, from, out Vector2 press))
        {
            return false;
        }

        Vector3 drop = cam.WorldToScreenPoint(board.socket[toCell].Transform.Position + new Vector3(0f, 0.05f, 0f));
        // A point that is not in front of the camera has no usable screen position.
        if (drop.Z <= 0f)
        {
            return false;
        }

        _script.Drag(press, new Vector2(drop.X, drop.Y), DragMoves);
        // Remembered for CheckLastDrop, which compares the cell with this tier at the next board
        // step.
        _pendingDropFrom = fromCell;
        _pendingDropTier = (int)from.soldierType;
        _settle = AfterDrag;
        return true;
    }

    /// <summary>A screen point where a press reaches this soldier and nothing else.</summary>
    private bool TryPickPoint(Camera cam, Soldier soldier, out Vector2 point)
    {
        foreach (float h in s_pickHeights)
        {
            Vector3 p = cam.WorldToScreenPoint(soldier.Transform.Position + new Vector3(0f, h, 0f));
            point = new Vector2(p.X, p.Y);
            // The game's own pointer lookup must name this soldier, so a height where a button or
            // another soldier is in the way is passed over.
            if (p.Z > 0f && OnScreen(point) && _world.Ui.PointerTarget(point) == soldier.SceneObject)
            {
                return true;
            }
        }

        point = default;
        return false;
    }

    private static Soldier? SoldierOn(GameManager gm, int cell)
    {
        List<SceneObject> list = gm.currentSoldiersInGame;
        for (int i = 0; i < list.Count; i++)
        {
            Soldier? s = list[i].IsAlive() ? list[i].GetComponent<Soldier>() : null;
            if (s != null && s.currentSocket == cell)
            {
                return s;
            }
        }

        return null;
    }

    // ---- Buttons ----

    /// <summary>Queues a click at a spot of the button that a press would reach; false when none would.</summary>
    private bool TryClick(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.IsInteractable)
        {
            return false;
        }

        ScreenRect r = button.ScreenRect;
        foreach (Vector2 spot in s_buttonSpots)
        {
            // A button at X 100 and 200 wide gives x = 160 for the spot 0.3.
            var p = new Vector2(r.X + r.Width * spot.X, r.Y + r.Height * spot.Y);
            UiElement? top = OnScreen(p) ? _world.Ui.RaycastElement(p) : null;
            // The topmost element may be a part of the button, such as its label, so its place in
            // the hierarchy is tested rather than equality.
            if (top != null && top.Transform.IsChildOf(button.Transform))
            {
                _script.Click(p);
                return true;
            }
        }

        return false;
    }

    private static Button? FindButton(SceneObject root, string name)
    {
        // Only direct children are compared by name; when none matches, the search falls back to a
        // button found anywhere below the root.
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            SceneObject child = root.Transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child.GetComponent<Button>();
            }
        }

        return root.GetComponentInChildren<Button>();
    }

    /// <summary>
    /// The far edges are outside: on a screen 540 wide, 539.9 passes and 540 does not.
    /// </summary>
    private bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < _world.Screen.Width && p.Y < _world.Screen.Height;

    // ---- The fight ----

    private void Steer(GameManager gm)
    {
        // Must be set before AroundObstacles is called, since IsBlocked casts its rays from this
        // field.
        _moverPosition = gm.mover.Position;
        int n = 0;
        List<SceneObject> list = gm.enemies;
        if (_enemies.Length < list.Count)
        {
            // Grows to twice the need, so 65 enemies give room for 130; the old contents can go
            // because the loop below refills the array.
            _enemies = new Vector2[list.Count * 2];
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsAlive())
            {
                Vector3 p = list[i].Transform.Position;
                // Steering works on the ground plane, so world Z becomes the vector's Y. Only the
                // first n entries are current.
                _enemies[n++] = new Vector2(p.X, p.Z);
            }
        }

        var here = new Vector2(_moverPosition.X, _moverPosition.Z);
        Vector2 wanted = Steering.Desired(here, _enemies.AsSpan(0, n));
        Vector2 move = Steering.AroundObstacles(wanted, _blocked, ref _strafeSide);

        // Pressing on without getting anywhere: something unseen holds the squad; try the other side.
        if (move == Vector2.Zero || Vector3.DistanceSquared(_moverPosition, _stuckCheckPosition) > 0.04f)
        {
            // A new watch starts when the squad is not pushing or has moved over 0.2 units from
            // the mark (0.04 is that distance squared).
            _stuckCheckPosition = _moverPosition;
            _stuckCheckTime = _world.Time;
        }
        else if (_world.Time - _stuckCheckTime > 0.6)
        {
            _strafeSide = -_strafeSide;
            // Gives the other side its own 0.6 seconds before the next switch.
            _stuckCheckTime = _world.Time;
        }

        _world.Input.SetAxes(move);
    }

    /// <summary>Whether a wall or block stands within a short walk of the squad's mover in this direction.</summary>
    private bool IsBlocked(Vector2 direction)
    {
        // The direction must not be zero, as normalising a zero vector gives no valid direction.
        var dir = Vector3.Normalize(new Vector3(direction.X, 0f, direction.Y));
        // At right angles to the walk: heading (1, 0, 0) gives (0, 0, -0.4), so the three rays
        // cover a path 0.8 wide.
        var side = new Vector3(dir.Z, 0f, -dir.X) * 0.4f;
        Vector3 origin = _moverPosition + new Vector3(0f, 0.5f, 0f);
        const int mask = 1 << Layers.Default;
        // The middle ray looks further than the side ones, and a hit on any of them blocks the
        // direction.
        return _world.Physics.Raycast(new Ray(origin, dir), out _, 1.3f, mask, includeTriggers: false)
            || _world.Physics.Raycast(new Ray(origin + side, dir), out _, 1.1f, mask, includeTriggers: false)
            || _world.Physics.Raycast(new Ray(origin - side, dir), out _, 1.1f, mask, includeTriggers: false);
    }
}
