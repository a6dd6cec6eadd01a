using MergeSquad.Desktop.Autoplay;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Game.Flow;
using System.Globalization;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Moments;

/// <summary>
/// Plays a fresh in-memory game through the built-in player, leg by leg, and keeps one picture
/// of each moment as it shows best. A leg starts from stored values written into the world's
/// (in-memory) store and a fresh load of "Game", as if the game were started with that
/// progress. It fails, naming the moment, when a leg runs out of time before all of its
/// moments showed: a picture is only ever written when its moment is on screen.
/// </summary>
public sealed class MomentsDriver : IFrameDriver, IFrameCapture
{
    public const int DefaultSeed = 1;

    private readonly World _world;
    private readonly string _folder;
    private readonly IReadOnlyList<MomentStage> _stages;
    private readonly TextWriter _notices;
    private readonly MomentDetector _detector = new();
    private readonly AutoplayPlayer _player;
    private readonly List<string> _paths = new();
    private readonly HashSet<Moment> _written = new();
    private int _stage = -1;
    private double _stageStart;
    private GameManager? _stageLevel;

    public MomentsDriver(World world, string folder, IReadOnlyList<MomentStage> stages, TextWriter notices)
    {
        if (stages.Count == 0)
        {
            throw new ArgumentException("A moments run needs at least one leg.", nameof(stages));
        }

        _world = world;
        _folder = folder;
        _stages = stages;
        _notices = notices;
        _player = new AutoplayPlayer(world, levelsToWin: null, TextWriter.Null);

        // The first leg's values are in place before the boot scene builds anything.
        StartStage(0, reload: false);
    }

    /// <summary>The legs of the standard run: every moment, from three levels.</summary>
    public static IReadOnlyList<MomentStage> StandardStages { get; } =
    [
        // Level 5 has a boss, and blobs and groups that drop pickups. The board shows eight
        // tiers with one pair to merge; the money buys two recruits, and the second merge, and
        // a squad of nine goes to the fight.
        new MomentStage(
            "board and fight",
            Level: 4,
            Money: 60,
            Board: [8, 7, 6, 5, 4, 3, 1, 1, 0],
            Moments: [Moment.Loading, Moment.Merge, Moment.Drag, Moment.MergePop, Moment.FightStart, Moment.Shooting, Moment.Hit, Moment.Boss, Moment.Pickup, Moment.LevelEnd]),

        // Level 10's two bosses stand side by side: the one that drops the plane falls while
        // the other still stands, so the plane has a target and bombs it.
        new MomentStage(
            "air strike",
            Level: 9,
            Money: 0,
            Board: [7, 6, 5, 4, 3, 2],
            Moments: [Moment.AirStrike]),

        // The hardest level against one recruit, and the player never moves: a defeat for sure.
        new MomentStage(
            "defeat",
            Level: 11,
            Money: 0,
            Board: [0],
            Moments: [Moment.Defeat],
            StandStill: true),
    ];

    /// <summary>
    /// One leg for the look of a chosen level (1 is the first): its fight, with a board about as
    /// strong as a player brings there, so the pictures show that level's field, scenery and crowd.
    /// </summary>
    public static IReadOnlyList<MomentStage> LevelStages(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        int top = level <= 12 ? 4 : Math.Min(8, 5 + (level - 13) / 9);
        int[] board = Enumerable.Range(0, Math.Min(8, top + 1)).Select(i => top - i).ToArray();
        return
        [
            new MomentStage($"level {level}", Level: level - 1, Money: 0, Board: board, Moments: [Moment.FightStart, Moment.Shooting, Moment.Hit]),
        ];
    }

    public bool IsDone => Failure != null || _stage >= _stages.Count;

    public string? Failure { get; private set; }

    public MomentStage? CurrentStage => _stage < _stages.Count ? _stages[_stage] : null;

    /// <summary>The moments whose pictures are on disk.</summary>
    public IReadOnlyCollection<Moment> Saved => _written;

    public MomentDetector Detector => _detector;

    public void BeforeTick(World world)
    {
        if (!ReferenceEquals(world, _world))
        {
            throw new InvalidOperationException("The moments run drives only the world it was made for.");
        }

        if (IsDone)
        {
            return;
        }

        MomentStage stage = _stages[_stage];
        if (stage.Moments.All(_written.Contains))
        {
            StartStage(_stage + 1, reload: true);
            if (IsDone)
            {
                return;
            }

            stage = _stages[_stage];
        }

        if (_world.Time - _stageStart > stage.Seconds)
        {
            Fail(stage, string.Create(CultureInfo.InvariantCulture, $"{stage.Seconds:0} s had passed"));
            return;
        }

        GameManager? gm = GameManager.Of(_world);
        bool levelUp = gm != null && gm.currentLevel != null && !_world.Scenes.IsLoadPending;
        if (levelUp && !ReferenceEquals(gm, _stageLevel))
        {
            if (_stageLevel != null)
            {
                // The player moved on (Next, Try Again): this leg's level is over.
                Fail(stage, "the level was over");
                return;
            }

            _stageLevel = gm;
        }

        if (stage.StandStill && levelUp && gm!.joystick.SceneObject.ActiveInHierarchy)
        {
            // Standing still in the fight: hands off the stick and the screen.
            _world.Input.SetAxes(Vector2.Zero);
            _world.Input.SetPointer(_world.Input.PointerPosition, false);
            return;
        }

        _player.BeforeTick(world);
    }

    public IReadOnlyList<string> CapturePaths(World world)
    {
        _paths.Clear();
        if (IsDone)
        {
            return _paths;
        }

        foreach (Moment m in _detector.Inspect(world))
        {
            _paths.Add(Path.Combine(_folder, m.FileName()));
        }

        return _paths;
    }

    public void Written(string path, bool ok)
    {
        string name = Path.GetFileName(path);
        Moment moment = MomentFiles.All.First(m => m.FileName() == name);
        if (!ok)
        {
            Failure = $"merge-squad: --moments: could not write {path}";
            return;
        }

        _written.Add(moment);
        _notices.WriteLine(string.Create(CultureInfo.InvariantCulture, $"moments: {name} at {_world.Time:0.00} s (frame {_world.FrameCount})"));
    }

    private void Fail(MomentStage stage, string why)
    {
        string missing = string.Join(", ", stage.Moments.Where(m => !_written.Contains(m)).Select(m => m.FileName()));
        Failure = $"merge-squad: --moments: {missing} did not show on level {stage.Level + 1} ({stage.Name}) before {why}; no picture was written under that name";
    }

    private void StartStage(int index, bool reload)
    {
        _stage = index;
        _stageLevel = null;
        if (index >= _stages.Count)
        {
            return;
        }

        MomentStage stage = _stages[index];
        _world.Settings.DeleteAll();
        foreach ((string key, int value) in stage.StoredValues())
        {
            _world.Settings.SetInt(key, value);
        }

        _detector.Arm(stage.Moments);
        _stageStart = _world.Time;
        if (reload)
        {
            // The manager still standing belongs to the last leg's level.
            _stageLevel = null;
            _world.Scenes.LoadScene(GameManager.GameScene);
        }
    }
}
