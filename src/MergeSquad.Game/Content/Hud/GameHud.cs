/*
 * Builds the level screen's widget tree in one pass and returns the parts the rest of the game
 * needs as a HudRefs. Build creates each element at its portrait place, wires the buttons to the
 * game manager, the movement and the creator, and switches off what a later phase shows. Arrange
 * then hands the main elements to HudLayout, which records where each one stands at that moment as
 * its portrait place. Positions and scales must therefore be final before Arrange runs; afterwards
 * the layout overwrites them every frame.
 */
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Leaderboard;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Tutorial;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Content.Hud;

/// <summary>The level screen's canvas, laid out like a phone game in portrait: big buttons at the bottom, the level and the money at the top.</summary>
public static class GameHud
{
    /// <summary>
    /// Anchors run from 0 to 1 with y upwards, so offsets from a top anchor are negative and
    /// offsets from a bottom one positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static HudRefs Build(World w, ContentSet set, GameManager gm, MovementController movement, Creator creator, AudioSource click)
    {
        // BossHealthBar looks this canvas up by name in its Awake and builds no bar without it.
        // Order 0 keeps the HUD above the boss bars' canvas, which has order -2.
        Canvas canvas = w.CreateCanvas(BossHealthBar.HudCanvasName, 0);
        Transform root = canvas.Transform;
        var white = Color.White;
        var ink = Color.FromHex("#1F2937");

        // Top: level label, money, enemy bar.
        RectTransform levelPill = Ui.Panel(w, "LevelPill", root, new Vector2(230f, -95f), new Vector2(380f, 110f), new Vector2(0f, 1f), new Color(0f, 0f, 0f, 0.35f));
        Label level = Ui.Text(w, "LevelText", levelPill.Transform, Vector2.Zero, new Vector2(380f, 110f), "Level 1", 68f, white);

        // FightTopRow repeats this pill's half width (170) and the level pill's half width and
        // height (190 and 55) to place the shrunken pills during a fight. Resize a pill and those
        // numbers must follow.
        RectTransform moneyPill = Ui.Panel(w, "MoneyPill", root, new Vector2(-200f, -95f), new Vector2(340f, 100f), TopRight, new Color(0f, 0f, 0f, 0.35f));
        RectTransform coin = w.CreateUiObject("Coin", moneyPill.Transform, new Vector2(-120f, 0f), new Vector2(76f, 76f));
        Image coinImg = coin.SceneObject.AddComponent<Image>();
        coinImg.Sprite = Art.Coin();
        coinImg.RaycastTarget = false;
        Label money = Ui.Text(w, "MoneyText", moneyPill.Transform, new Vector2(30f, 0f), new Vector2(240f, 100f), "$20", 62f, Color.FromHex("#FFE08A"));
        // A balance in the millions reads "2147483.6K": it shrinks rather than run past the pill.
        money.ShrinkToFit = true;

        // The height of 52 is also counted in FightTopRow: its Band ends with + 52, and the bar's
        // centre is set 26, half of that, above the band's end.
        RectTransform barPanel = Ui.Panel(w, "EnemyBarPanel", root, new Vector2(0f, -230f), new Vector2(660f, 52f), Top, new Color(0f, 0f, 0f, 0.45f));
        RectTransform barHolder = w.CreateUiObject("EnemyBar", barPanel.Transform, Vector2.Zero, new Vector2(640f, 34f));
        RectTransform fillRect = Ui.Panel(w, "Fill", barHolder.Transform, Vector2.Zero, new Vector2(640f, 34f), Middle, Color.FromHex("#F25F5C"));
        Image fill = fillRect.SceneObject.RequireComponent<Image>();
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        BarView enemyBar = barHolder.SceneObject.AddComponent<BarView>();
        enemyBar.fillImage = fill;
        // The BarView returned as EnemyBar sits on a child of this panel, so showing the bar means
        // activating the panel, its parent.
        barPanel.SceneObject.SetActive(false);

        void Clicked() => click.Play();

        // Bottom: recruit, income and Fight.
        Button recruit = Ui.Button(w, "RecruitButton", root, new Vector2(260f, 200f), new Vector2(420f, 230f), BottomLeft, Color.FromHex("#22C55E"), "", 1f, out _, Clicked);
        recruit.AddListener(creator.CreateLvl1Soldier);
        // Name and price are separate labels so the price can change alone. Around the button's
        // centre the name's box spans -5 to 85 and the price's -90 to -10, both inside the face's
        // 115 either way.
        Ui.Text(w, "Title", recruit.Transform, new Vector2(0f, 40f), new Vector2(400f, 90f), "RECRUIT", 66f, white);
        Label recruitPrice = Ui.Text(w, "Price", recruit.Transform, new Vector2(0f, -50f), new Vector2(400f, 80f), "FREE", 58f, Color.FromHex("#FFF3B0"));

        Button income = Ui.Button(w, "IncomeButton", root, new Vector2(-260f, 200f), new Vector2(420f, 230f), BottomRight, Color.FromHex("#F59E0B"), "", 1f, out _, Clicked);
        income.AddListener(gm.IncreaseIncomeButton);
        Ui.Text(w, "Title", income.Transform, new Vector2(0f, 40f), new Vector2(400f, 90f), "INCOME", 66f, white);
        Label incomePrice = Ui.Text(w, "Price", income.Transform, new Vector2(0f, -50f), new Vector2(400f, 80f), "$20", 58f, Color.FromHex("#FFF3B0"));
        income.SceneObject.SetActive(false);

        Button fight = Ui.Button(w, "FightButton", root, new Vector2(0f, 470f), new Vector2(520f, 180f), Bottom, Color.FromHex("#EF4444"), "FIGHT!", 84f, out _, Clicked);
        // One press has two listeners with different owners: the movement controller and the game
        // manager.
        fight.AddListener(movement.DeploySoldiers);
        fight.AddListener(gm.EnemiesLookSoldiers);

        // Fight interface: the stick, hidden until a second after Fight.
        RectTransform stickBase = Ui.Panel(w, "Joystick", root, new Vector2(0f, 330f), new Vector2(380f, 380f), Bottom, new Color(1f, 1f, 1f, 0.25f), ImageShape.Ellipse, raycast: true);
        // The base takes raycasts, as the stick has to receive the drag. It spans 140 to 520 units
        // above the bottom edge and FIGHT 380 to 560, both centred, so the two overlap and must
        // not be shown together.
        Joystick joystick = stickBase.SceneObject.AddComponent<Joystick>();
        RectTransform handle = Ui.Panel(w, "Handle", stickBase.Transform, Vector2.Zero, new Vector2(170f, 170f), Middle, new Color(1f, 1f, 1f, 0.85f), ImageShape.Ellipse);
        joystick.Handle = handle;
        joystick.DeadZone = 0.05f;
        stickBase.SceneObject.SetActive(false);

        // Level end and defeat.
        RectTransform endPanel = w.CreateUiObject("LevelEndPanel", root, new Vector2(0f, -420f), new Vector2(900f, 200f), Top);
        Ui.Text(w, "Title", endPanel.Transform, Vector2.Zero, new Vector2(900f, 200f), "LEVEL COMPLETE!", 96f, Color.FromHex("#FFE066"));
        endPanel.SceneObject.SetActive(false);

        Button next = Ui.Button(w, "NextButton", root, new Vector2(0f, 230f), new Vector2(560f, 190f), Bottom, Color.FromHex("#22C55E"), "NEXT", 92f, out _, Clicked);
        next.AddListener(gm.NextLevelButton);
        next.SceneObject.SetActive(false);

        // Shade, title and retry hang from one holder, so a single switch shows the whole defeat
        // and a single layout entry moves and scales it.
        RectTransform failHolder = w.CreateUiObject("FailButton", root, Vector2.Zero, new Vector2(1080f, 700f), Middle);
        Ui.Panel(w, "Shade", failHolder.Transform, new Vector2(0f, 80f), new Vector2(940f, 520f), Middle, new Color(0.05f, 0.05f, 0.1f, 0.7f));
        Ui.Text(w, "Title", failHolder.Transform, new Vector2(0f, 200f), new Vector2(900f, 160f), "SQUAD DEFEATED", 84f, Color.FromHex("#FCA5A5"));
        Button retry = Ui.Button(w, "Retry", failHolder.Transform, new Vector2(0f, -20f), new Vector2(560f, 190f), Middle, Color.FromHex("#3B82F6"), "TRY AGAIN", 80f, out _, Clicked);
        retry.AddListener(gm.Restart);
        failHolder.SceneObject.SetActive(false);

        // Hints: a finger on the recruit button, one that shows merging, one on Fight, and the swerving hand.
        // Its tip on the button's face, high enough that the whole hand stays on the screen.
        SceneObject recruitHintObj = Finger(w, recruit.Transform, new Vector2(140f, 20f), "RecruitHint");
        // Being the button's child, the hint moves, scales and hides with it and needs no layout
        // entry. The tip stands at 200 + 20 = 220 units up and the hand reaches 171 below it,
        // which leaves 49 above the screen's edge.
        RecruitTutorial recruitHint = recruitHintObj.AddComponent<RecruitTutorial>();
        recruitHintObj.SetActive(false);

        SceneObject fightHintObj = Finger(w, fight.Transform, new Vector2(170f, -70f), "FightHint");
        FightButtonTutorial fightHint = fightHintObj.AddComponent<FightButtonTutorial>();
        fightHintObj.SetActive(false);

        // This finger and the swerving hand below hang from the canvas itself and get no place in
        // Arrange, so HudLayout never moves them.
        SceneObject finger = Finger(w, root, Vector2.Zero, "MergeFinger");
        finger.SetActive(false);

        SceneObject infinity = Finger(w, root, Vector2.Zero, "InfinityHand");
        HandSwerve swerve = infinity.AddComponent<HandSwerve>();
        swerve.speed = 2.2f;
        swerve.size = 200f;
        swerve.stick = stickBase;
        infinity.SetActive(false);

        Leaderboard.Leaderboard board = LeaderboardBuilder.Build(w);

        // Fight places apply only once the layout's camera is set, which is not done here: while
        // it is null, IsFighting is false.
        HudLayout layout = canvas.SceneObject.AddComponent<HudLayout>();
        Arrange(layout, levelPill, moneyPill, barPanel, recruit, income, fight, stickBase, endPanel, next, failHolder);
        // The leaderboard is moved as drawn only: its column's places are stored, and stay the same in every window.
        layout.AddLook(board.canvas.SceneObject.GetOrAdd<UiLook>(), LandscapePlaces.Leaderboard);
        // The layout watches these two objects' own active flags. While NEXT is on and the
        // leaderboard off, its centring value climbs to 1 over 0.45 seconds; in any other state it
        // drops straight to 0.
        layout.endNext = next.SceneObject;
        layout.endColumn = board.SceneObject;

        // FailButton is the whole defeat holder, not the retry button inside it.
        return new HudRefs
        {
            Level = level,
            Money = money,
            RecruitPrice = recruitPrice,
            IncomePrice = incomePrice,
            RecruitButton = recruit.SceneObject,
            IncomeButton = income.SceneObject,
            FightButton = fight.SceneObject,
            FailButton = failHolder.SceneObject,
            NextButton = next.SceneObject,
            LevelEndPanel = endPanel.SceneObject,
            EnemyBar = enemyBar,
            Joystick = joystick,
            Finger = finger,
            RecruitHint = recruitHint,
            FightHint = fightHint,
            InfinityHand = infinity,
            Leaderboard = board,
            Layout = layout,
        };
    }

    /// <summary>The level screen's other places: landscape, and the portrait fight's slim top row.</summary>
    private static void Arrange(HudLayout layout, RectTransform levelPill, RectTransform moneyPill, RectTransform barPanel, Button recruit, Button income, Button fight, RectTransform stick, RectTransform endPanel, Button next, RectTransform fail)
    {
        // Hidden elements are registered too: the layout places entries whether active or not, so
        // each is already in position when it appears. Only these three get a portrait fight
        // place; the others keep their built one.
        layout.Add(levelPill, LandscapePlaces.LevelPill, FightTopRow.LevelPill);
        layout.Add(moneyPill, LandscapePlaces.MoneyPill, FightTopRow.MoneyPill);
        layout.Add(barPanel, LandscapePlaces.EnemyBar, FightTopRow.EnemyBar);
        // The three buttons share one place function, told apart by -1, 0 and 1 for recruit, fight
        // and income.
        layout.Add(recruit.SceneObject.RequireComponent<RectTransform>(), r => LandscapePlaces.ButtonRow(r, -1));
        layout.Add(fight.SceneObject.RequireComponent<RectTransform>(), r => LandscapePlaces.ButtonRow(r, 0));
        layout.Add(income.SceneObject.RequireComponent<RectTransform>(), r => LandscapePlaces.ButtonRow(r, 1));
        layout.Add(stick, LandscapePlaces.Stick);
        layout.Add(endPanel, LandscapePlaces.Banner);
        layout.Add(next.SceneObject.RequireComponent<RectTransform>(), LandscapePlaces.Next);
        layout.Add(fail, LandscapePlaces.Defeat);
    }

    /// <summary>A pointing hand whose fingertip is its pivot, so placing it puts the tip on the spot.</summary>
    private static SceneObject Finger(World w, Transform parent, Vector2 pos, string name)
    {
        RectTransform rt = w.CreateUiObject(name, parent, pos, new Vector2(190f, 190f));
        // On the 190-unit square this pivot lies about 78 from the left and 171 from the bottom,
        // so nearly all of the hand hangs below the given position.
        rt.Pivot = new Vector2(0.41f, 0.9f);
        Image img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Art.Hand();
        // The hand is drawn over the button it points at and would otherwise catch the press meant
        // for it.
        img.RaycastTarget = false;
        return rt.SceneObject;
    }
}
