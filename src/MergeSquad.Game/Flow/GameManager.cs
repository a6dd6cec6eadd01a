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
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Flow;

/// <summary>
/// The hub of one played level: the shared lists and the level screen's labels and buttons, and
/// the start-up that rebuilds a level from the stored settings. Each job has its own service
/// (<see cref="Economy"/>, <see cref="BoardStore"/>, <see cref="LevelFlow"/>,
/// <see cref="FightDirector"/>, <see cref="PowerUps"/>); the operations other code and the design name stay here and hand over.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string GameScene = "Game";

    /// <summary>The manager of the world whose frame runs on this thread; objects use <see cref="Of"/> with their own world.</summary>
    public static GameManager? Instance => SceneService.OfCurrent<GameManager>();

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
    public Template[] item = new Template[PowerUpTable.Rows.Count];
    public Template plane = null!;
    public Dictionary<int, Action> powerUpDictionary = new();
    public bool levelEnd;

    /// <summary>A mode with no last enemy (the horde): killing every enemy on the field does not end the level.</summary>
    public bool endless;

    /// <summary>A mode's limit on what kills pay (the horde's); null in a level, where a kill pays in full.</summary>
    public IKillPurse? killPurse;
    public SceneObject[] confettis = Array.Empty<SceneObject>();
    public Label levelInfoText = null!;

    /// <summary>The level object built by <see cref="CreateLevel"/>.</summary>
    public SceneObject? currentLevel;

    /// <summary>The one owner of the squad's lists.</summary>
    public SquadRoster Roster { get; } = new();

    /// <summary>Tells the presentation what happens in this level; nothing the game decides reads it.</summary>
    public GameFeedback Feedback { get; } = new();

    /// <summary>The level's money: balance, charges, prices and pay per kill.</summary>
    public Economy Economy { get; }

    /// <summary>The board as stored between runs.</summary>
    public BoardStore BoardStore { get; }

    /// <summary>Building the level, the loading hand-offs and the reloads.</summary>
    public LevelFlow LevelFlow { get; }

    /// <summary>The fight's start and its two ends.</summary>
    public FightDirector FightDirector { get; }

    /// <summary>Holds the enemies upright at their first height, after every frame's updates.</summary>
    public UprightCrowd Upright { get; }

    /// <summary>What each power-up does.</summary>
    public PowerUps PowerUps { get; }

    /// <summary>The balance, as the money label shows it.</summary>
    public int Money => Economy.Money;

    /// <summary>What the recruit button asks now.</summary>
    public int RecruitPrice => Economy.RecruitPrice;

    /// <summary>What the income button asks now.</summary>
    public int IncomePrice => Economy.IncomePrice;

    /// <summary>What a kill pays now.</summary>
    public int PayPerKill => Economy.PayPerKill;

    /// <summary>What a kill will pay once the income button's next upgrade is bought.</summary>
    public int PayPerKillAfterRaise => Economy.PayPerKillAfterRaise;

    /// <summary>The number the "Level N" label shows for the level being played.</summary>
    public int LevelNumber => Stored.Get(StoredKeys.LevelText) + 1;

    private StoredSettings Stored => new(World.Settings);

    public GameManager()
    {
        Economy = new Economy(this);
        BoardStore = new BoardStore(this);
        LevelFlow = new LevelFlow(this);
        FightDirector = new FightDirector(this);
        PowerUps = new PowerUps(this);
        Upright = new UprightCrowd(this);
    }

    /// <summary>The manager of <paramref name="world"/>'s game scene, or null when none is loaded.</summary>
    public static GameManager? Of(World world) => SceneService.Of<GameManager>(world);

    // Each scene load's manager takes over its world's slot.
    protected override void Awake() => SceneService.Take(this);

    protected override void OnDestroy() => SceneService.Release(this);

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
        StoredProgress.Settle(Stored, World.Warnings, soldiers.Count);
        GA.Of(World)!.LevelStarted();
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

    public void CatchLoading() => LevelFlow.CatchLoading();

    public void CallLoading() => LevelFlow.CallLoading();

    // ---- Level creation and fog ----

    public void CreateLevel() => currentLevel = LevelFlow.CreateLevel();

    // ---- Money ----

    /// <summary>What a kill's pay-out comes to here.</summary>
    public int KillPay(int payout) => killPurse?.Grant(payout) ?? payout;

    public void AddMoney(int newMoney) => Economy.Add(newMoney);

    public static string FormatMoney(int total) => Economy.FormatMoney(total);

    public static string Price(int price) => Economy.Price(price);

    /// <summary>The recruit's money step: true when the soldier cannot be afforded (nothing charged).</summary>
    public bool CheckMoney() => Economy.ChargeRecruit();

    public void IncreaseIncomeButton() => Economy.RaiseIncome();

    public void AddSavedMoney() => AddMoney(50000);

    // ---- The stored board ----

    public void SaveSocket(int socketIndex, int soldierIndex) => BoardStore.Save(socketIndex, soldierIndex);

    public void RemoveSocket(int socketIndex) => BoardStore.Remove(socketIndex);

    public static string SocketKey(int index) => StoredKeys.Socket(index).Name;

    public void CreateSoldierData() => BoardStore.Rebuild();

    // ---- The fight and the level's end ----

    public void EnemiesLookSoldiers() => FightDirector.EnemiesLookSoldiers();

    public void CheckEnemies() => StartRoutine(FightDirector.CheckEnemies());

    /// <summary>The squad is wiped out: enemies freeze, the camera stops, the fail button shows.</summary>
    public void DefeatSequence() => FightDirector.Defeat();

    public void Restart() => LevelFlow.Restart();

    public void NextLevelButton() => LevelFlow.Next();

    // ---- Power-ups ----

    /// <summary>One entry per row of the power-up table, in the order of the kinds' values.</summary>
    public void BuildPowerUpDictionary()
    {
        foreach (PowerUpKind row in PowerUpTable.Rows)
        {
            powerUpDictionary.Add((int)row.Type, () => row.Effect(this));
        }
    }

    /// <summary>Runs the power-up of a pickup kind; a kind with no entry does nothing.</summary>
    public void PowerUp(int itemNum)
    {
        if (powerUpDictionary.TryGetValue(itemNum, out Action? action))
        {
            action();
        }
    }

    public void MoneyPowerUp() => PowerUps.Money();

    public IEnumerator<object?> MoneyPowerUpRoutine() => PowerUps.MoneyRoutine();

    public void DamagePowerUp() => PowerUps.Damage();

    public void PlayerSpeedPowerUp() => PowerUps.PlayerSpeed();

    /// <summary>Calls in a plane behind the squad, on the far side from the first soldier's nearest enemy.</summary>
    public void PlaneCreator() => PowerUps.Plane();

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

    /// <summary>
    /// Looks at entry 0 alone: when that object is gone the answer is null, even if later entries
    /// live.
    /// </summary>
    public static SceneObject? FirstLiving(List<SceneObject> list) => list.Count > 0 && list[0].IsAlive() ? list[0] : null;
}
