using System.Globalization;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Enemies;

/// <summary>
/// One enemy: it registers with the manager, holds itself upright, waits for the fight, re-targets
/// the nearest soldier every 0.1 s, walks there and strikes; it flashes and squashes when hit, and
/// dies paying money, maybe dropping a pickup. Boss, explosive and money variants are flags.
/// </summary>
public sealed class Enemy : Behaviour
{
    public const float AttackRange = 1.2f;

    public bool isBoss;
    public int bossMoney = 30;
    public int _health = 5;
    public int maxHealth;
    public int damage;
    public GameManager gm = null!;
    public Template dieParticle = null!;
    public Template bloodParticle = null!;
    /// <summary>The height the crowd's pass holds this enemy at; kept by the pass while it holds it.</summary>
    public float baseYPos
    {
        get => HeldBy != null ? HeldBy.BaseY(UprightSlot) : _baseYPos;
        set
        {
            if (HeldBy != null)
            {
                HeldBy.SetBaseY(UprightSlot, value);
            }
            else
            {
                _baseYPos = value;
            }
        }
    }

    public BarView? healthBar;
    public Animator? _animator;
    public Template[] dieAudio = Array.Empty<Template>();
    public Template? dieSoldierAudio;
    public Item.ItemType itemType = Item.ItemType.Money;
    public Template? TNTExplosion;
    public bool TNTEnemy;
    public bool MoneyEnemy;
    public bool powerUpOn;
    /// <summary>
    /// True until SetDestination first runs, so the speed roll and the random delay happen once per
    /// enemy.
    /// </summary>
    public bool _startWaitingTime = true;
    public bool died;
    public float TintMultiplier = 2.0f;
    /// <summary>
    /// Runs parallel to baseColors: the same index holds a material and the colour it had in Start,
    /// so both lists must grow together.
    /// </summary>
    public List<Material?> materials = new();
    public List<Color> baseColors = new();
    public Tween? stretchTween;
    /// <summary>
    /// The scale before any squash; EnemyStretch measures from it, so repeated hits don't build on
    /// an already stretched body.
    /// </summary>
    public Vector3 firstScale;

    private NavMeshAgent _agent = null!;
    private bool _lookStarted;
    private bool _uprightEnded;
    private float _baseYPos;

    /// <summary>The crowd's pass that holds this enemy upright, and where it keeps it; null while it is not held.</summary>
    internal UprightCrowd? HeldBy { get; set; }

    internal int UprightSlot { get; set; }

    public NavMeshAgent Agent => _agent;

    protected override void Start()
    {
        maxHealth = _health;
        firstScale = Transform.LocalScale;
        SkinnedMeshRenderer? body = SceneObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (body != null)
        {
            foreach (Material m in body.Materials)
            {
                materials.Add(m);
                baseColors.Add(m.Color);
            }
        }

        gm = GameManager.Of(World)!;
        gm.enemies.Add(SceneObject);
        _animator = SceneObject.GetComponentInChildren<Animator>(true);
        gm.Upright.Join(this);
        _agent = SceneObject.RequireComponent<NavMeshAgent>();
    }

    /// <summary>Whether the crowd's end-of-frame pass still holds this enemy upright: until it is hidden or destroyed.</summary>
    internal bool StaysUpright => !_uprightEnded;

    protected override void OnDisable()
    {
        // Hiding ends the hold for good, as it ends every routine of the enemy.
        if (!SceneObject.ActiveInHierarchy)
        {
            EndUpright();
        }
    }

    protected override void OnDestroy() => EndUpright();

    private void EndUpright()
    {
        _uprightEnded = true;
        HeldBy?.Leave(this);
    }

    public float EnemyMoveStartTime() => World.Random.Range(0f, 1f);

    public float RandomEnemyWalkSpeed() => World.Random.Range(1.9f, 3.0f);

    /// <summary>The re-targeting loop; one tick every 0.1 s. It ends once the enemy has died or is destroyed.</summary>
    public IEnumerator<object?> SetDestination() => new RetargetLoop(this, Retargeting());

    private IEnumerator<object?> Retargeting()
    {
        if (_startWaitingTime)
        {
            _startWaitingTime = false;
            float walk = RandomEnemyWalkSpeed();
            if (isBoss)
            {
                if (_animator != null)
                {
                    _animator.Speed = 1.9f;
                }
            }
            else
            {
                if (_animator != null)
                {
                    _animator.Speed = walk;
                }

                _agent.Speed = walk;
            }

            yield return Wait.Seconds(EnemyMoveStartTime());
        }

        // The loop is the manager's and would outlive the enemy: once dead it only read the flag,
        // ten times a second for every enemy ever killed, and kept the dead one in memory.
        while (!died && SceneObject.IsAlive())
        {
            Tick();
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>
    /// The re-targeting loop as the scheduler sees it: the loop itself, plus the objects a tick
    /// reads, named a few routines before it wakes. A crowd's thousands of loops wake in no order
    /// the memory likes, and each tick reads half a dozen of the enemy's scattered objects.
    /// </summary>
    private sealed class RetargetLoop : IEnumerator<object?>, IPrefetchingRoutine
    {
        private readonly Enemy _enemy;
        private readonly IEnumerator<object?> _loop;
        private readonly Transform _transform;
        private readonly SceneObject _object;
        private NavMeshAgent? _agent;
        private Animator? _animator;

        public RetargetLoop(Enemy enemy, IEnumerator<object?> loop)
        {
            _enemy = enemy;
            _loop = loop;
            _transform = enemy.Transform;
            _object = enemy.SceneObject;
        }

        public object? Current => _loop.Current;

        object? System.Collections.IEnumerator.Current => _loop.Current;

        public bool MoveNext()
        {
            bool more = _loop.MoveNext();
            _agent ??= _enemy._agent;
            _animator ??= _enemy._animator;
            return more;
        }

        public void Reset() => _loop.Reset();

        public void Dispose() => _loop.Dispose();

        public void Prefetch()
        {
            CacheHint.Prefetch(_loop, 2);
            CacheHint.Prefetch(_enemy, 4);
            CacheHint.Prefetch(_transform, 4);
            CacheHint.Prefetch(_object, 2);
            CacheHint.Prefetch(_agent, 2);
            CacheHint.Prefetch(_animator, 2);
        }
    }

    private void Tick()
    {
        Transform? soldier = GetClosestSoldier();
        if (soldier == null)
        {
            return;
        }

        float distance = Vector3.Distance(Transform.Position, soldier.Position);
        // At 1.3 away the enemy keeps walking; at exactly 1.2 it already strikes.
        if (distance > AttackRange)
        {
            // A path can only be requested from an active agent standing on the mesh; otherwise
            // this tick does nothing and the next one tries again.
            if (_agent.IsActiveAndEnabled && _agent.IsOnNavMesh)
            {
                _agent.SetDestination(soldier.Position);
                _animator?.SetTrigger("Walk");
            }

            return;
        }

        if (_animator != null)
        {
            _animator.Speed = 1f;
        }

        // An explosive enemy sets off its blast at the soldier in place of the attack clip, so
        // this branch never leads to HitSoldier by itself.
        if (TNTEnemy && TNTExplosion != null)
        {
            World.Instantiate(TNTExplosion, soldier.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        }
        else
        {
            _animator?.SetTrigger("Attack");
        }
    }

    /// <summary>The nearest live soldier; the earlier entry wins a tie.</summary>
    public Transform? GetClosestSoldier() => Nearest.In((gm ?? GameManager.Of(World)!).currentSoldiersInGame, Transform.Position);

    public void LookClosestSoldier()
    {
        Transform? soldier = GetClosestSoldier();
        if (soldier == null)
        {
            return;
        }

        // The look target takes the enemy's own height, so the turn stays level when the soldier
        // stands higher or lower.
        Vector3 p = soldier.Position;
        // A new turn starts every half second and none is held: its object is reused once it is done.
        Transform.TweenLookAt(new Vector3(p.X, Transform.Position.Y, p.Z), 0.5f).SetRecyclable();
    }

    public void DoLookSoldier() => StartRoutine(DoLookSoldierRoutine());

    public IEnumerator<object?> DoLookSoldierRoutine()
    {
        while (true)
        {
            LookClosestSoldier();
            yield return Wait.Seconds(0.5f);
        }
    }

    /// <summary>One blow, called by the attack animation: it lands on the nearest soldier wherever it stands.</summary>
    public void HitSoldier()
    {
        // The target is looked up afresh when the clip reaches the blow, so it may differ from the
        // soldier that Tick measured. If none is left, the blow is dropped.
        Transform? target = GetClosestSoldier();
        if (target == null)
        {
            return;
        }

        Soldier soldier = target.SceneObject.RequireComponent<Soldier>();
        soldier.health -= damage;
        if (soldier.health <= 0)
        {
            InstantiateAudioSoldier();
            soldier.SoldierDie();
            CheckSoldierCount();
        }
    }

    /// <summary>
    /// HitSoldier calls this only after a killing blow. Any living soldier in the roster sends the
    /// enemy back to targeting; with none left, the manager's defeat sequence starts.
    /// </summary>
    public void CheckSoldierCount()
    {
        if (gm.Roster.CountLiving() > 0)
        {
            StartRoutine(SetDestination());
            return;
        }

        gm.DefeatSequence();
    }

    public void InstantiateAudioSoldier()
    {
        if (dieSoldierAudio != null)
        {
            World.Instantiate(dieSoldierAudio, (Transform?)null);
        }
    }

    protected override void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(HitSoldier):
                HitSoldier();
                break;
            case nameof(DoLookSoldier):
                // The walk clip fires this on every loop; the endless look routine is started once per enemy.
                if (!_lookStarted)
                {
                    _lookStarted = true;
                    DoLookSoldier();
                }

                break;
        }
    }

    // ---- Damage, death and earnings ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (died)
        {
            return;
        }

        Bullet? bullet = other.SceneObject.GetComponent<Bullet>();
        // A bullet already due for destruction is ignored, so one that touches two enemies at once
        // damages only the first.
        if (bullet != null && !other.SceneObject.IsDestroyPending)
        {
            _health -= bullet.damage;
            for (int i = 0; i < materials.Count; i++)
            {
                Material? m = materials[i];
                if (m != null)
                {
                    ChangeColor(m, baseColors[i]);
                }
            }

            if (!isBoss)
            {
                EnemyStretch(0.4f, 1.2f);
            }

            other.SceneObject.Destroy();
            if (isBoss)
            {
                UpdateHealthBar();
            }

            // A lethal bullet returns before the hit event, so listeners hear of a hit only when
            // the enemy survives it.
            if (_health <= 0)
            {
                Die();
                return;
            }

            gm.Feedback.RaiseEnemyHit(this, other.Transform.Position);
        }

        // TNT kills an ordinary enemy outright but takes 50 from a boss: with 120 health it drops
        // to 70, then 20, and the third blast kills it. A bomb, checked below, kills both kinds.
        if (other.SceneObject.Tag == "TntExplosion")
        {
            if (isBoss)
            {
                _health -= 50;
                UpdateHealthBar();
                if (_health <= 0)
                {
                    Die();
                    return;
                }
            }
            else
            {
                Die();
                return;
            }
        }

        if (other.SceneObject.Tag == "BombExplosion")
        {
            Die();
        }
    }

    private void UpdateHealthBar()
    {
        if (healthBar != null)
        {
            // The cast keeps the fraction: 30 of 40 gives 0.75, where integer division would give
            // 0.
            healthBar.fillImage.TweenFill((float)_health / maxHealth, 0.2f);
        }
    }

    public void ChangeColor(Material toChange, Color baseColor)
    {
        // Each hit starts these tweens afresh: their callbacks are made once per material and the tweens reused.
        Flash flash = FlashOf(toChange, baseColor);
        Tween.ToColor(SceneObject, flash.Get, flash.Set, baseColor * TintMultiplier, 0.2f).SetRecyclable().OnComplete(flash.Back);
    }

    private Flash FlashOf(Material m, Color baseColor)
    {
        foreach (Flash f in _flashes ??= new List<Flash>())
        {
            if (ReferenceEquals(f.Material, m) && f.BaseColor == baseColor)
            {
                return f;
            }
        }

        var made = new Flash(this, m, baseColor);
        _flashes.Add(made);
        return made;
    }

    private List<Flash>? _flashes;

    /// <summary>A material's flash and its return to the base colour, callbacks made once.</summary>
    private sealed class Flash
    {
        public readonly Material Material;
        public readonly Color BaseColor;
        public readonly Func<Color> Get;
        public readonly Action<Color> Set;
        public readonly Action Back;

        public Flash(Enemy owner, Material m, Color baseColor)
        {
            Material = m;
            BaseColor = baseColor;
            Get = () => m.Color;
            Set = c => m.Color = c;
            Back = () => Tween.ToColor(owner.SceneObject, Get, Set, baseColor, 0.2f).SetRecyclable();
        }
    }

    public void EnemyStretch(float totalTime, float stretchSize)
    {
        stretchTween?.Kill();
        // A crowd under fire squashes many enemies a frame: the stages' callbacks are made once for
        // the squash asked last, and a squash of other values makes its own (one in flight keeps its own).
        if (_stretch == null || _stretch.TotalTime != totalTime || _stretch.Size != stretchSize)
        {
            _stretch = new Stretch(this, totalTime, stretchSize);
        }

        stretchTween = _stretch.Begin();
    }

    private Stretch? _stretch;

    /// <summary>A squash's four stages (up, back, wide, back), chained through callbacks made once.</summary>
    private sealed class Stretch
    {
        public readonly float TotalTime;
        public readonly float Size;
        private readonly Enemy _enemy;
        private readonly float _step;
        private readonly Func<float> _getX;
        private readonly Action<float> _setX;
        private readonly Func<float> _getY;
        private readonly Action<float> _setY;
        private readonly Action _second;
        private readonly Action _third;
        private readonly Action _fourth;

        public Stretch(Enemy enemy, float totalTime, float size)
        {
            _enemy = enemy;
            TotalTime = totalTime;
            Size = size;
            _step = totalTime / 4f;
            Transform t = enemy.Transform;
            _getX = () => t.LocalScale.X;
            _setX = v => t.LocalScale = t.LocalScale with { X = v };
            _getY = () => t.LocalScale.Y;
            _setY = v => t.LocalScale = t.LocalScale with { Y = v };
            _fourth = () => Stage(_getX, _setX, _enemy.firstScale.X);
            _third = () => Stage(_getX, _setX, _enemy.firstScale.X * Size).OnComplete(_fourth);
            _second = () =>
            {
                // The first stage is over and goes back to the pool: its handle is let go.
                _enemy.stretchTween = null;
                Stage(_getY, _setY, _enemy.firstScale.Y).OnComplete(_third);
            };
        }

        public Tween Begin() => Stage(_getY, _setY, _enemy.firstScale.Y * Size).OnComplete(_second);

        private Tween Stage(Func<float> get, Action<float> set, float to) =>
            Tween.ToFloat(_enemy.SceneObject, get, set, to, _step).SetEase(Ease.Linear).SetRecyclable();
    }

    public void Die()
    {
        if (died)
        {
            return;
        }

        Vector3 p = Transform.Position;
        if (TNTEnemy && TNTExplosion != null)
        {
            World.Instantiate(TNTExplosion, p + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        }

        if (MoneyEnemy)
        {
            gm.AddMoney(gm.KillPay(100));
        }

        PowerUpCreate();
        died = true;
        _pay = gm.KillPay(Payout());
        EarningProcess();
        gm.AddMoney(_pay.Value);
        gm.enemies.Remove(SceneObject);
        gm.CheckEnemies();
        gm.FightDirector.RaiseEnemyKilled(this);
        // Its burst, splash, death sound and every other answer to the kill come from the hub.
        gm.Feedback.RaiseEnemyDied(this, p);
        SceneObject.Destroy();
    }

    // What Die pays, once worked out, so the floating text shows the same.
    private int? _pay;

    /// <summary>
    /// Both the floating label and the actual payment use this sum, so they agree: a stored income
    /// of 5 gives 5, or 35 for a boss with the default bossMoney.
    /// </summary>
    private int Payout() => MoneyMath.Add(StoredSettings.Of(World).Get(StoredKeys.IncreaseIncome), isBoss ? bossMoney : 0);

    public void EarningProcess()
    {
        SceneObject text = World.Instantiate(gm.earning, Transform.Position, MathUtil.Euler(51.997f, 0f, 0f));
        int amount = _pay ?? Payout();
        TextMesh label = text.RequireComponent<TextMesh>();
        label.Color = powerUpOn ? new Color(0f, 1f, 0f, 1f) : new Color(0f, 0f, 0f, 1f);
        label.Text = "$" + amount.ToString(CultureInfo.InvariantCulture);
        text.Transform.TweenScale(Vector3.Zero, 0f);
        text.Transform.TweenMoveY(-1.3f, 0.5f);
        text.Transform.TweenScale(powerUpOn ? 0.2f : 0.1f, 0.5f).OnComplete(text.Destroy);
    }

    public void PowerUpCreate()
    {
        int slot = PowerUpTable.SlotOf(itemType);
        if (slot < 0 || gm.item[slot] == null)
        {
            return;
        }

        SceneObject pickup = World.Instantiate(gm.item[slot], Transform.Position + new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
        if (pickup.GetComponent<Item>() is { } item)
        {
            gm.Feedback.RaisePickupDropped(item);
        }
    }

    public void InstantiateAudio()
    {
        // An enemy without death sounds stays silent; without this return the lookup below would
        // index an empty array.
        if (dieAudio.Length == 0)
        {
            return;
        }

        int i = World.Random.Range(0, dieAudio.Length);
        World.Instantiate(dieAudio[i], (Transform?)null);
    }

    public void MoneyPowerUpOn()
    {
        // While set, this only changes the earnings label, to green and twice the final size;
        // Payout doesn't read it.
        powerUpOn = true;
        Schedule(MoneyPowerUpOff, 4f);
    }

    public void MoneyPowerUpOff() => powerUpOn = false;
}
