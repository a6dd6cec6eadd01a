using System.Globalization;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.EffectParts;

namespace MergeSquad.Game.Presentation.Outcome;

/// <summary>
/// The won level's moments: confetti over the screen at the last kill, the title popping in on
/// its banner with the level-end panel, and beside Next a panel with what the level paid, sliding
/// in. The panel's figures are the stored balance at Next less the balance the level began
/// with, with the level's purchases given back (they were spent, not lost), and the enemies the
/// fight began with.
/// </summary>
public sealed class LevelEndFeedback : Behaviour
{
    public const float PopTime = 0.5f;
    public const float SlideTime = 0.5f;
    public const float SlideFrom = -1150f;

    public GameManager gm = null!;
    public ScreenConfetti confetti = null!;
    public UiLook titleLook = null!;
    public SceneObject earningsPanel = null!;
    public UiLook earningsLook = null!;
    public Label earnedText = null!;
    public Label killsText = null!;

    private int _startMoney;
    private int _spent;
    private float _popAge = -1f;
    private float _slideAge = -1f;

    /// <summary>What the panel says the level paid, once Next has shown.</summary>
    public int Earned { get; private set; }

    protected override void Awake()
    {
        gm.Feedback.LevelWon += confetti.Play;
        gm.Feedback.LevelEndShown += OnLevelEndShown;
        gm.Feedback.NextShown += OnNextShown;
        gm.Feedback.MoneyChanged += OnMoneyChanged;
        earningsPanel.SetActive(false);
    }

    protected override void Start() => _startMoney = gm.Money;

    protected override void LateUpdate()
    {
        float dt = World.DeltaTime;
        if (_popAge >= 0f && _popAge < PopTime)
        {
            _popAge += dt;
            titleLook.Scale = Motion.OutBack(_popAge / PopTime);
        }

        if (_slideAge >= 0f && _slideAge < SlideTime)
        {
            _slideAge += dt;
            earningsLook.Offset = new Vector2(SlideFrom * (1f - Motion.OutCubic(_slideAge / SlideTime)), 0f);
        }
    }

    private void OnMoneyChanged(int before, int after)
    {
        if (after < before)
        {
            _spent += before - after;
        }
    }

    private void OnLevelEndShown()
    {
        _popAge = 0f;
        titleLook.Scale = 0f;
    }

    private void OnNextShown()
    {
        Earned = gm.Money - _startMoney + _spent;
        earnedText.Text = "+" + GameManager.FormatMoney(Earned);
        killsText.Text = string.Format(CultureInfo.CurrentCulture, gm.firstEnemyCount == 1 ? "{0} enemy defeated" : "{0} enemies defeated", gm.firstEnemyCount);
        earningsPanel.SetActive(true);
        _slideAge = 0f;
        earningsLook.Offset = new Vector2(SlideFrom, 0f);
    }
}
