using System.Collections;
using System.Globalization;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Leaderboard;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Tutorial;

namespace MergeSquad.Game.Flow;

/// <summary>
/// The hub of one played level: the shared lists, the level screen's labels and buttons, the
/// start-up that rebuilds a level from the stored settings, money, the level's end, won or lost,
/// and the power-up table.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string GameScene = "Game";

    public static GameManager? Instance;

    public SceneObject levelEndPanel = null!;
    public Transform sockets = null!;
    public List<Template> soldiers = new();
    /// <summary>The squad, in the order its soldiers joined; changed only through <see cref="Roster"/>.</summary>
    public List<SceneObject> currentSoldiersInGame => Roster.Soldiers;
    public Label moneyText = null!;
    public Label creatingSoldierMoney = null!;
    public Label increaseIncomeMoney = null!;
    public List<SceneObject> enemies = new();
    public List<Template> levels = new();
    public int _increaseIncome;
    public SceneObject incomeButton = null!;
    public SceneObject failButton = null!;
    public SceneObject fightButton = null!;
    public Template earning = null!;
    public SceneObject finger = null!;
    public RecruitTutorial _recruitTutorial = null!;
    public FightButtonTutorial fightButtonTutorial = null!;
    public Transform mover = null!;
    public BarView enemyCountBar = null!;
    public int firstEnemyCount;
    public List<ShootController> soldierShootControlComponent => Roster.Guns;
    public AudioSource mergeAudio = null!;
    public Joystick joystick = null!;
    public Leaderboard.Leaderboard _leaderboard = null!;
    public SceneObject nextButton = null!;
    public Cam cam = null!;
    public Template[] item = new Template[4];
    public Template plane = null!;
    public Dictionary<int, Action> powerUpDictionary = new();
    public bool levelEnd;

    /// <summary>A mode with no last enemy (the horde): killing every enemy on the field does not end the level.</summary>
    public bool endless;
    public SceneObject[] confettis = Array.Empty<SceneObject>();
    public Label levelInfoText = null!;

    /// <summary>The level object built by <see cref="CreateLevel"/>.</summary>
    public SceneObject? currentLevel;

    /// <summary>The one owner of the squad's lists.</summary>
    public SquadRoster Roster { get; } = new();

    /// <summary>Tells the presentation what happens in this level; nothing the game decides reads it.</summary>
    public GameFeedback Feedback { get; } = new();

    /// <summary>The balance, as the money label shows it.</summary>
    public int Money => Stored.Get(StoredKeys.Money);

    /// <summary>What the recruit button asks now.</summary>
    public int RecruitPrice => Prices.Recruit(Stored);

    /// <summary>What the income button asks now.</summary>
    public int IncomePrice => Prices.IncomeRaise(Stored);

    /// <summary>What a kill pays now.</summary>
    public int PayPerKill => Stored.Get(StoredKeys.IncreaseIncome);

    /// <summary>What a kill will pay once the income button's next upgrade is bought.</summary>
    public int PayPerKillAfterRaise => MoneyMath.Add(Stored.Get(StoredKeys.IncreaseIncomeBeforeRaise), 5);

    /// <summary>The number the "Level N" label shows for the level being played.</summary>
    public int LevelNumber => Stored.Get(StoredKeys.LevelText) + 1;

    private StoredSettings Stored => new(World.Settings);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        BuildPowerUpDictionary();
        if (World.Scenes.ActiveBuildIndex == 0)
        {
            World.Scenes.LoadScene(GameScene);
            return;
        }

        // A level end left by a scene load in this run stored nothing, as it always did.
        Stored.Delete(StoredKeys.WonUnstored);
        StoredProgress.Settle(Stored, Console.Error, soldiers.Count);
        GA.Instance!.LevelStarted();
        levelInfoText.Text = string.Format(CultureInfo.CurrentCulture, "Level {0}", LevelNumber);
        CatchLoading();
        CreateLevel();
        AddMoney(0);
        CreateSoldierData();
        Stored.Set(StoredKeys.IncreaseIncome, Stored.Get(StoredKeys.DefaultIncomeEarning));

        int created = Stored.Get(StoredKeys.CreatedStickmanCount);
        if (created == 0)
        {
            _recruitTutorial.SceneObject.SetActive(true);
            _recruitTutorial.RecruitTutorialStart();
            return;
        }

        creatingSoldierMoney.Text = Price(RecruitPrice);
        if (created == 1)
        {
            _recruitTutorial.SceneObject.SetActive(false);
        }

        if (Stored.Get(StoredKeys.IncomeCount) != 0)
        {
            increaseIncomeMoney.Text = Price(IncomePrice);
        }
    }

    protected override void OnGUI()
    {
        if (World.Input.GetButtonDown("Jump"))
        {
            PlaneCreator();
        }
    }

    // ---- Loading overlay hand-offs ----

    public void CatchLoading()
    {
        // An overlay already hidden has nothing to fade out (and cannot run the routine).
        Loading? overlay = Overlay();
        if (overlay != null && overlay.SceneObject.ActiveInHierarchy)
        {
            overlay.StartRoutine(overlay.TurnOff());
        }
    }

    public void CallLoading() => Overlay()?.TurnOn();

    /// <summary>The loading overlay of this world, if there is one.</summary>
    private Loading? Overlay() => Loading.instance.IsAlive() && Loading.instance!.World == World ? Loading.instance : null;

    // ---- Level creation and fog ----

    public void CreateLevel()
    {
        int level = Stored.Get(StoredKeys.Level);
        if (level >= levels.Count)
        {
            Stored.Set(StoredKeys.Level, 5);
            level = 5;
        }

        Template template = levels[level];
        currentLevel = World.Instantiate(template, (Transform?)null);
        if (Stored.Get(StoredKeys.Level) != 0)
        {
            incomeButton.SetActive(true);
        }

        // The look follows the player's progress; a level may then set its own fog.
        SetFogValues();
        LevelFog? own = currentLevel.GetComponentInChildren<LevelFog>();
        own?.Apply(World.Rendering.RenderSettings);
    }

    private void SetFogValues()
    {
        FogPreset? preset = FogPreset.ForLevel(Stored.Get(StoredKeys.Level));
        if (preset == null)
        {
            return;
        }

        RenderSettings rs = World.Rendering.RenderSettings;
        Color colour = Color.FromHex(preset.Value.ColorCode);
        rs.FogStart = preset.Value.Start;
        rs.FogEnd = preset.Value.End;
        rs.FogColor = colour;
    }

    // ---- Money ----

    public void AddMoney(int newMoney)
    {
        int before = Money;
        int total = MoneyMath.Add(before, newMoney);
        Stored.Set(StoredKeys.Money, total);
        moneyText.Text = FormatMoney(total);
        Feedback.RaiseMoneyChanged(before, total);
    }

    public static string FormatMoney(int total) =>
        total >= 1000
            ? (total / 1000f).ToString("0.#K", CultureInfo.CurrentCulture)
            : string.Format(CultureInfo.CurrentCulture, "${0:N0}", total);

    public static string Price(int price) => "$" + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>The recruit's money step: true when the soldier cannot be afforded (nothing charged).</summary>
    public bool CheckMoney()
    {
        int created = Stored.Get(StoredKeys.CreatedStickmanCount);
        if (created == 0)
        {
            _recruitTutorial.SceneObject.SetActive(false);
        }

        Stored.Set(StoredKeys.DissMoney, RecruitPrice);
        int price = Stored.Get(StoredKeys.DissMoney);
        if (price > Money)
        {
            return true;
        }

        creatingSoldierMoney.Text = Price(Prices.After(price));
        AddMoney(-price);
        Stored.Set(StoredKeys.CreatedStickmanCount, MoneyMath.Add(created, 1));
        return false;
    }

    public void IncreaseIncomeButton()
    {
        int count = Stored.Get(StoredKeys.IncomeCount);
        Stored.Set(StoredKeys.IncreaseMoney, IncomePrice);
        int price = Stored.Get(StoredKeys.IncreaseMoney);
        if (price > Money)
        {
            Feedback.RaisePressRefused(Press.Income, Refusal.NotEnoughMoney);
            return;
        }

        _increaseIncome = PayPerKillAfterRaise;
        Stored.Set(StoredKeys.IncreaseIncome, _increaseIncome);
        Stored.Set(StoredKeys.DefaultIncomeEarning, _increaseIncome);
        increaseIncomeMoney.Text = Price(Prices.After(price));
        AddMoney(-price);
        Stored.Set(StoredKeys.IncomeCount, MoneyMath.Add(count, 1));
        Feedback.RaiseIncomeRaised();
    }

    public void AddSavedMoney() => AddMoney(50000);

    // ---- The stored board ----

    public void SaveSocket(int socketIndex, int soldierIndex) => Stored.Set(StoredKeys.Socket(socketIndex), soldierIndex);

    public void RemoveSocket(int socketIndex) => Stored.Set(StoredKeys.Socket(socketIndex), -1);

    public static string SocketKey(int index) => StoredKeys.Socket(index).Name;

    public void CreateSoldierData()
    {
        MergeSockets board = sockets.SceneObject.RequireComponent<MergeSockets>();
        for (int i = 0; i < StoredKeys.BoardCells; i++)
        {
            int v = Stored.Get(StoredKeys.Socket(i));
            if (v == -1)
            {
                continue;
            }

            if (v < 0 || v >= soldiers.Count)
            {
                // Edited from outside: there is no tier for it. Keep the board sound.
                Console.Error.WriteLine($"merge-squad: stored cell {i} holds {v}, which is no soldier tier; the cell is cleared");
                RemoveSocket(i);
                continue;
            }

            SceneObject cell = board.socket[i];
            SceneObject soldier = World.Instantiate(soldiers[v], cell.Transform.Position + new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            soldier.RequireComponent<Soldier>().currentSocket = i;
            Roster.Join(soldier);
            cell.RequireComponent<Socket>().filled = true;
        }
    }

    // ---- Fight start (the enemies' side) ----

    public void EnemiesLookSoldiers()
    {
        firstEnemyCount = enemies.Count;
        foreach (SceneObject e in enemies)
        {
            if (e.IsAlive())
            {
                // Owned by the manager: it outlives its enemy and only reads the death flag then.
                StartRoutine(e.RequireComponent<Enemy>().SetDestination());
            }
        }
    }

    // ---- Level outcome ----

    public void CheckEnemies() => StartRoutine(CheckEnemiesRoutine());

    private IEnumerator<object?> CheckEnemiesRoutine()
    {
        enemyCountBar.SetBar = 1f - (float)CountLiving(enemies) / firstEnemyCount;
        if (CountLiving(enemies) != 0 || levelEnd || endless)
        {
            yield break;
        }

        levelEnd = true;

        // The player sees the win from here on; the level end stores it at its close. Should the
        // run end before that, the next start finds this and stores it then.
        Stored.Set(StoredKeys.WonUnstored, Stored.Get(StoredKeys.Level));
        Feedback.RaiseLevelWon();
        _leaderboard.SceneObject.SetActive(true);
        _leaderboard.canvas.Enabled = false;
        yield return Wait.Seconds(0.5f);
        foreach (SceneObject c in confettis)
        {
            yield return Wait.Seconds(0.1f);
            c.SetActive(true);
        }

        MovementController movement = mover.SceneObject.RequireComponent<MovementController>();
        movement.Enabled = false;
        foreach (Engine.Animation.Animator? a in Roster.Animators)
        {
            if (a.IsAlive())
            {
                a!.Enabled = false;
            }
        }

        yield return Wait.Seconds(1.2f);
        joystick.SceneObject.SetActive(false);
        Stored.Set(StoredKeys.Level, Stored.Get(StoredKeys.Level) + 1);
        Stored.Set(StoredKeys.LevelText, Stored.Get(StoredKeys.LevelText) + 1);
        Stored.Delete(StoredKeys.WonUnstored);
        levelEndPanel.SetActive(true);
        Feedback.RaiseLevelEndShown();
        enemyCountBar.Transform.Parent?.SceneObject.SetActive(false);
        yield return Wait.Seconds(0.2f);
        _leaderboard.canvas.Enabled = true;
        _leaderboard.MainAction(firstEnemyCount);
        while (_leaderboard.SceneObject.ActiveSelf)
        {
            yield return Wait.EndOfFrame;
        }

        nextButton.SetActive(true);
        Feedback.RaiseNextShown();
    }

    /// <summary>The squad is wiped out: enemies freeze, the camera stops, the fail button shows.</summary>
    public void DefeatSequence()
    {
        foreach (SceneObject e in enemies)
        {
            if (!e.IsAlive())
            {
                continue;
            }

            cam.Enabled = false;
            Enemy enemy = e.RequireComponent<Enemy>();
            enemy.Agent.Speed = 0f;
            if (enemy._animator != null)
            {
                enemy._animator.Enabled = false;
            }
        }

        joystick.SceneObject.SetActive(false);
        failButton.SetActive(true);
        enemyCountBar.Transform.Parent?.SceneObject.SetActive(false);
        Feedback.RaiseDefeated();
    }

    public void Restart()
    {
        CallLoading();
        GA.Instance?.LevelFailed();
        World.Scenes.LoadScene(GameScene);
    }

    public void NextLevelButton()
    {
        CallLoading();
        GA.Instance?.LevelComplete();
        World.Scenes.LoadScene(GameScene);
    }

    // ---- Power-ups ----

    public void BuildPowerUpDictionary()
    {
        powerUpDictionary.Add((int)Item.ItemType.Money, MoneyPowerUp);
        powerUpDictionary.Add((int)Item.ItemType.Damage, DamagePowerUp);
        powerUpDictionary.Add((int)Item.ItemType.PlayerSpeed, PlayerSpeedPowerUp);
        powerUpDictionary.Add((int)Item.ItemType.PlanePowerUp, PlaneCreator);
    }

    /// <summary>Runs the power-up of a pickup kind; a kind with no entry does nothing.</summary>
    public void PowerUp(int itemNum)
    {
        if (powerUpDictionary.TryGetValue(itemNum, out Action? action))
        {
            action();
        }
    }

    public void MoneyPowerUp()
    {
        StartRoutine(MoneyPowerUpRoutine());
        foreach (SceneObject e in enemies)
        {
            if (e.IsAlive())
            {
                e.RequireComponent<Enemy>().MoneyPowerUpOn();
            }
        }
    }

    public IEnumerator<object?> MoneyPowerUpRoutine()
    {
        Stored.Set(StoredKeys.IncreaseIncome, MoneyMath.Times(Stored.Get(StoredKeys.IncreaseIncome), 2));
        yield return Wait.Seconds(4f);
        Stored.Set(StoredKeys.IncreaseIncome, Stored.Get(StoredKeys.DefaultIncomeEarningAfterPowerUp));
    }

    public void DamagePowerUp()
    {
        foreach (SceneObject s in currentSoldiersInGame)
        {
            if (s.IsAlive())
            {
                s.RequireComponent<ShootController>().GetPowerUpDamage();
            }
        }
    }

    public void PlayerSpeedPowerUp()
    {
        foreach (SceneObject s in currentSoldiersInGame)
        {
            if (s.IsAlive())
            {
                s.RequireComponent<ShootController>().GetPowerUpPlayerSpeed();
            }
        }
    }

    /// <summary>Calls in a plane behind the squad, on the far side from the first soldier's nearest enemy.</summary>
    public void PlaneCreator()
    {
        SceneObject? first = Roster.FirstLiving();
        if (first == null)
        {
            return;
        }

        Transform? enemy = first.RequireComponent<ShootController>().GetClosestEnemy();
        if (enemy == null)
        {
            return;
        }

        Vector3 m = mover.Position;
        Vector3 d = enemy.Position - m;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        World.Instantiate(plane, new Vector3(m.X - 15f * d.X, m.Y + 5f, m.Z - 15f * d.Z), Quaternion.Identity);
    }

    /// <summary>Entries whose object is gone compare equal to null; they do not count.</summary>
    public static int CountLiving(List<SceneObject> list)
    {
        int n = 0;
        foreach (SceneObject o in list)
        {
            if (o.IsAlive())
            {
                n++;
            }
        }

        return n;
    }

    public static SceneObject? FirstLiving(List<SceneObject> list) => list.Count > 0 && list[0].IsAlive() ? list[0] : null;
}
