using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Merging;

/// <summary>
/// Money that arrives is seen arriving: a kill sends a few coins from the enemy's place on the
/// screen to the money pill, and the pill bumps when money comes in and as each coin lands. The
/// pill's text is the game's; only its drawn size pulses. The coins are a fixed pool, so a crowd
/// dying at once costs no more than a few.
/// </summary>
public sealed class MoneyFeedback : Behaviour
{
    public const int PoolSize = 24;
    // Few coins, so a kill's coin never buries a pickup on its way to the squad.
    public const int CoinsPerKill = 1;
    public const int CoinsPerBoss = 4;
    public const float BumpTime = 0.2f;
    public const float BumpSize = 0.16f;

    public GameManager gm = null!;
    public UiLook pillLook = null!;
    public RectTransform target = null!;
    public RectTransform[] coins = Array.Empty<RectTransform>();

    private readonly Random _random = new(7);
    private Vector2[] _from = Array.Empty<Vector2>();
    private Vector2[] _via = Array.Empty<Vector2>();
    private float[] _age = Array.Empty<float>();
    private float[] _length = Array.Empty<float>();
    private float _bumpAge = BumpTime;
    private float _bumpSize;

    /// <summary>Coins now on their way.</summary>
    public int InFlight { get; private set; }

    protected override void Awake()
    {
        _from = new Vector2[coins.Length];
        _via = new Vector2[coins.Length];
        _age = new float[coins.Length];
        _length = new float[coins.Length];
        gm.Feedback.MoneyChanged += OnMoneyChanged;
        gm.Feedback.EnemyDied += OnEnemyDied;
    }

    protected override void LateUpdate()
    {
        float dt = World.DeltaTime;
        float sf = World.Ui.ScaleFactor;
        Vector2 to = target.GetScreenRect().Center;
        for (int i = 0; i < coins.Length; i++)
        {
            RectTransform c = coins[i];
            if (!c.SceneObject.ActiveSelf)
            {
                continue;
            }

            _age[i] += dt;
            float t = _age[i] / _length[i];
            if (t < 0f)
            {
                // Not yet thrown: a stagger so the coins leave one after another.
                continue;
            }

            if (t >= 1f)
            {
                c.SceneObject.SetActive(false);
                InFlight--;
                Bump(0.55f);
                continue;
            }

            float e = Motion.OutCubic(t);
            float u = 1f - e;
            Vector2 p = u * u * _from[i] + 2f * u * e * _via[i] + e * e * to;
            c.AnchoredPosition = p / sf;
            float size = 70f - 22f * e;
            c.SizeDelta = new Vector2(size, size);
        }

        if (_bumpAge < BumpTime)
        {
            _bumpAge += dt;
            pillLook.Scale = 1f + _bumpSize * Motion.Bump(_bumpAge / BumpTime);
        }
        else
        {
            pillLook.Scale = 1f;
        }
    }

    private void OnMoneyChanged(int before, int after)
    {
        if (after > before)
        {
            Bump(1f);
        }
    }

    private void OnEnemyDied(Enemy enemy, Vector3 position)
    {
        Camera? cam = World.Rendering.MainCamera;
        if (cam == null)
        {
            return;
        }

        Vector3 s = cam.WorldToScreenPoint(position + new Vector3(0f, 1f, 0f));
        if (s.Z <= 0f)
        {
            return;
        }

        var from = new Vector2(s.X, s.Y);
        float sf = World.Ui.ScaleFactor;
        int count = enemy.isBoss ? CoinsPerBoss : CoinsPerKill;
        for (int n = 0, i = 0; n < count && i < coins.Length; i++)
        {
            if (coins[i].SceneObject.ActiveSelf)
            {
                continue;
            }

            // A burst outward first, then the arc to the pill.
            float angle = (float)(_random.NextDouble() * Math.PI * 2.0);
            float reach = (90f + (float)_random.NextDouble() * 110f) * sf;
            _from[i] = from;
            _via[i] = from + new Vector2(MathF.Cos(angle) * reach, MathF.Abs(MathF.Sin(angle)) * reach + 60f * sf);
            _length[i] = 0.6f + (float)_random.NextDouble() * 0.2f;
            _age[i] = -0.06f * n;
            coins[i].AnchoredPosition = from / sf;
            coins[i].SizeDelta = new Vector2(70f, 70f);
            coins[i].SceneObject.SetActive(true);
            InFlight++;
            n++;
        }
    }

    private void Bump(float strength)
    {
        // A new bump never cuts a bigger one short.
        if (_bumpAge < BumpTime * 0.5f && _bumpSize > BumpSize * strength)
        {
            return;
        }

        _bumpAge = 0f;
        _bumpSize = BumpSize * strength;
    }
}
