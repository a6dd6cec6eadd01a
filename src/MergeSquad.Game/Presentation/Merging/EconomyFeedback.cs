using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.Hud;

namespace MergeSquad.Game.Presentation.Merging;

/// <summary>
/// The merge screen's paying buttons answer at a glance: greyed while a press could not buy
/// (too little money, or for recruiting a full board), a shake and a short message when a press
/// is turned down, and the income button tells what its next upgrade pays. The buttons keep
/// taking presses as always; only their look changes. Reads the stored settings, never writes.
/// </summary>
public sealed class EconomyFeedback : Behaviour
{
    public const float ShakeTime = 0.38f;
    public const float ShakeWidth = 22f;

    public GameManager gm = null!;
    public UiLook recruitLook = null!;
    public UiLook incomeLook = null!;
    public Toast recruitToast = null!;
    public Toast incomeToast = null!;
    public Label incomeGain = null!;

    private Socket[] _cells = Array.Empty<Socket>();
    private float _recruitShake = ShakeTime;
    private float _incomeShake = ShakeTime;
    private int _shownNow = -1;
    private int _shownNext = -1;

    /// <summary>The recruit button is drawn greyed.</summary>
    public bool RecruitGreyed => recruitLook.Grey > 0.5f;

    /// <summary>The income button is drawn greyed.</summary>
    public bool IncomeGreyed => incomeLook.Grey > 0.5f;

    protected override void Awake()
    {
        gm.Feedback.PressRefused += OnRefused;
    }

    protected override void Start()
    {
        List<SceneObject> cells = gm.sockets.SceneObject.RequireComponent<MergeSockets>().socket;
        _cells = new Socket[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            _cells[i] = cells[i].RequireComponent<Socket>();
        }

        Refresh();
    }

    protected override void LateUpdate()
    {
        Refresh();
        float dt = World.DeltaTime;
        _recruitShake = Shake(recruitLook, _recruitShake, dt);
        _incomeShake = Shake(incomeLook, _incomeShake, dt);
    }

    /// <summary>Whether a recruit press now would buy: a free cell and the price in hand (the price rule of the recruit purchase).</summary>
    public bool CanRecruit()
    {
        return gm.RecruitPrice <= gm.Money && HasFreeCell();
    }

    /// <summary>Whether an income press now would buy.</summary>
    public bool CanRaiseIncome() => gm.IncomePrice <= gm.Money;

    private bool HasFreeCell()
    {
        for (int i = 0; i < _cells.Length; i++)
        {
            if (!_cells[i].filled && !SoldierLookup.IsClaimed(gm, i))
            {
                return true;
            }
        }

        return false;
    }

    private void Refresh()
    {
        // Out of the merge phase both are hidden; nothing to look at.
        if (!recruitLook.SceneObject.ActiveInHierarchy && !incomeLook.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        recruitLook.Grey = CanRecruit() ? 0f : 1f;
        incomeLook.Grey = CanRaiseIncome() ? 0f : 1f;
        int now = gm.PayPerKill, next = gm.PayPerKillAfterRaise;
        if (now != _shownNow || next != _shownNext)
        {
            _shownNow = now;
            _shownNext = next;
            incomeGain.Text = IncomeGainText(now, next);
        }
    }

    /// <summary>The pay per kill now and after the next upgrade, in the money pill's format.</summary>
    public static string IncomeGainText(int now, int next) =>
        GameManager.FormatMoney(now) + " \u2192 " + GameManager.FormatMoney(next) + " per kill";

    private void OnRefused(Press press, Refusal why)
    {
        string text = why == Refusal.BoardFull ? "Board full" : "Not enough money";
        if (press == Press.Recruit)
        {
            _recruitShake = 0f;
            recruitToast.Show(text);
        }
        else
        {
            _incomeShake = 0f;
            incomeToast.Show(text);
        }
    }

    /// <summary>A side-to-side shudder that dies away; the button's layout stays put.</summary>
    private static float Shake(UiLook look, float age, float dt)
    {
        if (age >= ShakeTime)
        {
            return age;
        }

        age += dt;
        float k = age >= ShakeTime ? 0f : 1f - age / ShakeTime;
        look.Offset = new Vector2(MathF.Sin(age * 55f) * ShakeWidth * k, 0f);
        return age;
    }
}
