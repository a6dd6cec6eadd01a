using MergeSquad.Engine.Analytics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Horde;

/// <summary>
/// Runs a horde: once the fight is on, a new wave comes whenever the last one is nearly gone (or
/// has stood too long), from points around the squad and off its path; when the squad falls the
/// score is shown with the best one kept. It leaves the level's progress alone: the stored level
/// never advances here and no level event is sent.
/// </summary>
public sealed class HordeDirector : Behaviour
{
    /// <summary>A wave left standing this long is joined by the next anyway.</summary>
    public const float WaveSeconds = 25f;

    /// <summary>
    /// A wave cleared at once (spawned into a blast, or met by a squad that kills on sight) still
    /// stands this long before the next comes: the "a fifth left" rule alone would send a wave
    /// every frame, each bigger than the last, and bury the field in drops.
    /// </summary>
    public const float MinWaveSeconds = 2f;

    public const float SpawnMin = 13f;
    public const float SpawnMax = 20f;

    public ContentSet Content = null!;

    private readonly List<Enemy> _fresh = new();
    private readonly List<Engine.Physics.Collider> _hits = new();
    private readonly HordePurse _purse = new();
    private GameManager _gm = null!;
    private bool _started;
    private IAnalyticsSink? _sink;
    private Label _waveText = null!;
    private SceneObject _panel = null!;
    private Label _panelText = null!;
    private double _waveStart;
    private int _waveSize;
    private bool _over;

    /// <summary>The wave now on the field (1 before the fight starts).</summary>
    public int Wave { get; private set; } = 1;

    public int Kills { get; private set; }

    /// <summary>Waves the squad outlasted: every wave before the one it fell to.</summary>
    public int WavesSurvived => Wave - 1;

    public bool IsOver => _over;

    public HordeScore Score => new(WavesSurvived, Kills);

    /// <summary>What this run's kills have paid.</summary>
    public long Paid => _purse.Paid;

    /// <summary>The best run kept before this one ended (the one shown at the end).</summary>
    public HordeScore Best { get; private set; }

    public bool NewBest { get; private set; }

    public static IHordeRecords Records(World w)
    {
        IHordeRecords? r = w.GetService<IHordeRecords>();
        if (r == null)
        {
            r = new MemoryHordeRecords();
            w.SetService(r);
        }

        return r;
    }

    protected override void Awake()
    {
        // The horde is no numbered level: the level-start event the manager sends goes nowhere.
        _sink = World.GetService<IAnalyticsSink>();
        World.SetService<IAnalyticsSink>(new MemoryAnalyticsSink());
        BuildHud();
    }

    /// <summary>
    /// The game is left mid-run (quit, a signal, the scene unloaded): the run so far counts as a
    /// finished one, so the waves outlasted and the kills made are not lost.
    /// </summary>
    public void KeepRunSoFar()
    {
        if (_over || !_started)
        {
            return;
        }

        _over = true;
        Best = Records(World).Best;
        NewBest = Records(World).Offer(Score);
    }

    protected override void OnDestroy()
    {
        KeepRunSoFar();
        if (_sink != null)
        {
            World.SetService(_sink);
        }
        else
        {
            World.Services.Remove(typeof(IAnalyticsSink));
        }
    }

    protected override void Start()
    {
        _gm = GameManager.Of(World)!;
        _started = true;
        _gm.killPurse = _purse;
        _gm.FightDirector.EnemyKilled += _ =>
        {
            // A bullet still in flight when the squad fell does not count.
            if (!_over)
            {
                Kills++;
            }
        };
        _gm.FightDirector.SquadLost += End;
        _waveSize = HordeWaves.Count(1);
        Best = Records(World).Best;

        // The manager names the stored level; this field is none of them.
        _gm.levelInfoText.Text = "Horde";
    }

    protected override void Update()
    {
        _waveText.SceneObject.SetActive(_gm.joystick.SceneObject.ActiveInHierarchy && !_over);
        if (_over || !_gm.joystick.SceneObject.ActiveInHierarchy)
        {
            _waveStart = World.Time;
            return;
        }

        // Enemies made last frame have started by now and can walk.
        foreach (Enemy e in _fresh)
        {
            if (e.IsAlive())
            {
                _gm.StartRoutine(e.SetDestination());
            }
        }

        _fresh.Clear();
        _purse.Accrue(World.DeltaTime, StoredSettings.Of(World).Get(StoredKeys.DefaultIncomeEarning));
        int alive = GameManager.CountLiving(_gm.enemies);
        double stood = World.Time - _waveStart;
        bool cleared = alive <= Math.Max(2, _waveSize / 5) && stood >= MinWaveSeconds;
        if ((cleared || stood > WaveSeconds) && alive < HordeWaves.MaxAlive)
        {
            SendWave();
        }
    }

    private void SendWave()
    {
        Wave++;
        _waveText.Text = $"WAVE {Wave}";
        _waveStart = World.Time;
        _waveSize = HordeWaves.Size(Wave, GameManager.CountLiving(_gm.enemies));
        Vector3 centre = _gm.mover.Position;
        for (int i = 0; i < _waveSize; i++)
        {
            Vector3 p = SpawnPoint(centre);
            SceneObject o = EnemyBuilder.Build(World, Content, HordeWaves.Enemy(Wave, i, p.X, p.Z), null!);
            o.Transform.Position = new Vector3(p.X, o.Transform.Position.Y, p.Z);
            SkinnedMeshRenderer? body = o.GetComponentInChildren<SkinnedMeshRenderer>(true);
            if (body != null)
            {
                body.Enabled = true;
            }

            _fresh.Add(o.RequireComponent<Enemy>());
        }

        // The bar shows the wave's progress.
        _gm.firstEnemyCount = GameManager.CountLiving(_gm.enemies) + _waveSize;
    }

    /// <summary>A free point on the field at a distance from the squad, ahead of it more often than behind.</summary>
    private Vector3 SpawnPoint(Vector3 centre)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            float angle = World.Random.Range(-2.2f, 2.2f);
            float d = World.Random.Range(SpawnMin, SpawnMax);
            float x = Math.Clamp(centre.X + (MathF.Sin(angle) * d), (-HordeScene.Width / 2f) + 1f, (HordeScene.Width / 2f) - 1f);
            float z = Math.Clamp(centre.Z + (MathF.Cos(angle) * d), 4f, HordeScene.Length - 1f);
            if (MathF.Abs(z - centre.Z) > 6f || MathF.Abs(x - centre.X) > 6f)
            {
                var probe = new Vector3(x, centre.Y, z);
                _hits.Clear();
                if (World.Physics.OverlapSphere(probe + new Vector3(0f, 0.8f, 0f), 0.8f, 1 << Layers.Default, _hits) == 0)
                {
                    return probe;
                }
            }
        }

        return new Vector3(0f, centre.Y, Math.Min(centre.Z + SpawnMax, HordeScene.Length - 1f));
    }

    private void End()
    {
        if (_over)
        {
            return;
        }

        _over = true;
        Best = Records(World).Best;
        NewBest = Records(World).Offer(Score);
        _gm.failButton.SetActive(false);
        string best = NewBest ? "NEW BEST!" : $"Best: {Best.Waves} waves, {Best.Kills} kills";
        _panelText.Text = $"Waves survived: {WavesSurvived}\nKills: {Kills}\n{best}";
        _panel.SetActive(true);
    }

    private void BuildHud()
    {
        Canvas canvas = World.CreateCanvas("HordeCanvas", 2);
        _waveText = Ui.Text(World, "WaveText", canvas.Transform, new Vector2(0f, -310f), new Vector2(600f, 90f), "WAVE 1", 64f, Color.FromHex("#FDE68A"), new Vector2(0.5f, 1f));
        // A dark rim: the pale word sits over grass, sand or snow.
        _waveText.OutlineColor = Color.FromHex("#3B2A05");
        _waveText.OutlineWidth = 5f;
        _waveText.ShadowColor = Color.FromHex("#3B2A05").WithAlpha(0.55f);
        _waveText.ShadowOffset = new Vector2(0f, -5f);
        _waveText.SceneObject.SetActive(false);

        RectTransform panel = Ui.Panel(World, "HordeOver", canvas.Transform, new Vector2(0f, 60f), new Vector2(900f, 760f), new Vector2(0.5f, 0.5f), new Color(0.06f, 0.05f, 0.12f, 0.85f), raycast: true);
        _panel = panel.SceneObject;
        Ui.Text(World, "Title", panel.Transform, new Vector2(0f, 260f), new Vector2(860f, 150f), "HORDE OVER", 96f, Color.FromHex("#C4B5FD"));
        _panelText = Ui.Text(World, "Score", panel.Transform, new Vector2(0f, 40f), new Vector2(860f, 280f), "", 62f, Color.White);
        Ui.Button(World, "Again", panel.Transform, new Vector2(-210f, -250f), new Vector2(380f, 160f), new Vector2(0.5f, 0.5f), Color.FromHex("#7C3AED"), "AGAIN", 70f, out _, () => Leave(HordeScene.Name));
        Ui.Button(World, "Back", panel.Transform, new Vector2(210f, -250f), new Vector2(380f, 160f), new Vector2(0.5f, 0.5f), Color.FromHex("#3B82F6"), "LEVELS", 70f, out _, () => Leave(GameManager.GameScene));
        _panel.SetActive(false);
    }

    private void Leave(string scene)
    {
        if (World.Scenes.IsLoadPending)
        {
            return;
        }

        _gm.CallLoading();
        World.Scenes.LoadScene(scene);
    }
}
