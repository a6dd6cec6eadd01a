using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// A boss's entrance: the first time a boss is on the screen once the fight's camera has settled, a
/// "BOSS" banner pops and the drawn picture takes a short look at it. Only the picture turns; the
/// camera the game aims and picks with stays where it is.
/// </summary>
public sealed class BossEntrance : Behaviour
{
    public const string Word = "BOSS";
    public const float FocusTurn = 0.4f;
    public const float FocusCloser = 0.08f;
    public const float FocusIn = 0.4f;
    public const float FocusHold = 0.7f;
    public const float FocusOut = 0.55f;

    /// <summary>Bosses that come in together, or soon after one another, get one entrance.</summary>
    public const float Quiet = 3f;

    public static readonly Color Ribbon = Color.FromHex("#B91C1C");
    public static readonly Color Rim = Color.FromHex("#3B0707");

    public GameManager gm = null!;
    public BannerPop banner = null!;

    private MovementController? _mover;
    private BossBarStack? _stack;
    private BossHealthBar? _focused;
    private float _sinceLast = Quiet;
    private readonly HashSet<BossHealthBar> _announced = new();

    /// <summary>Entrances played in this level.</summary>
    public int Played { get; private set; }

    protected override void LateUpdate()
    {
        _sinceLast += World.DeltaTime;
        _mover ??= gm.mover != null ? gm.mover.SceneObject.GetComponent<MovementController>() : null;
        _stack ??= SceneService.Of<BossBarStack>(World);
        if (_focused != null)
        {
            if (_focused.IsAlive() && World.Rendering.ViewFocus.IsFocusing)
            {
                World.Rendering.ViewFocus.Target = FocusPoint(_focused);
            }
            else
            {
                _focused = null;
            }
        }

        if (_mover == null || !_mover.camFollowActivated || _stack == null)
        {
            return;
        }

        foreach (BossHealthBar bar in _stack.bars)
        {
            if (!bar.InView || !_announced.Add(bar))
            {
                continue;
            }

            if (_sinceLast < Quiet)
            {
                continue;
            }

            _sinceLast = 0f;
            Played++;
            banner.Show(Word, Ribbon, Rim);
            _focused = bar;
            World.Rendering.ViewFocus.Start(FocusPoint(bar), FocusTurn, FocusCloser, FocusIn, FocusHold, FocusOut);
        }
    }

    private static Vector3 FocusPoint(BossHealthBar bar) => bar.Transform.Position + new Vector3(0f, bar.height * 0.5f, 0f);
}
