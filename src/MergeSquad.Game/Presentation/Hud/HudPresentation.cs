using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.Fight;
using MergeSquad.Game.Presentation.Merging;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Presentation.Hud;

/// <summary>
/// The level screen's feedback, laid over the game's HUD: outlined numbers, greyed and shaking
/// paying buttons with their messages, coins to the money pill, the enemy count on the enemy bar,
/// the level end's banner, confetti and pay panel, and the defeat's dim and pop. Nothing here takes
/// a press or moves what the game lays out; the canvases sit at or below the HUD's own order.
/// </summary>
public static class HudPresentation
{
    public const string FxCanvasName = "HudFx";
    public const string DimCanvasName = "HudDim";
    public const string ConfettiCanvasName = "HudConfetti";
    public const int ConfettiPieces = 200;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Ink = Color.FromHex("#141A2E");

    public static void Build(World w, HudRefs hud, GameManager gm)
    {
        // The dim lies under the whole HUD; the effects over it, both below the loading overlay.
        Canvas dimCanvas = w.CreateCanvas(DimCanvasName, -1);
        Canvas fx = w.CreateCanvas(FxCanvasName, 0);

        // Confetti falls behind the HUD, so no piece ever lands on a letter of the title or a card.
        Canvas confettiCanvas = w.CreateCanvas(ConfettiCanvasName, -1);
        Transform root = fx.Transform;

        OutlineNumbers(hud);
        UiLook recruitLook = hud.RecruitButton.GetOrAdd<UiLook>();
        UiLook incomeLook = hud.IncomeButton.GetOrAdd<UiLook>();

        // What the next income upgrade pays, on a tag over the button's top edge.
        RectTransform tag = Ui.Panel(w, "IncomeGainTag", hud.IncomeButton.Transform, new Vector2(0f, 132f), new Vector2(420f, 66f), Middle, Color.FromHex("#1E3A8A"));
        Label gain = Ui.Text(w, "IncomeGain", tag.Transform, Vector2.Zero, new Vector2(420f, 66f), "", 40f, Color.White);
        Outline(gain, Color.FromHex("#0B1640"), 3f);

        ScreenConfetti confetti = Confetti(w, confettiCanvas.Transform);
        Coins(w, root, hud, gm);
        Toast recruitToast = MakeToast(w, root, new Vector2(260f, 410f), new Vector2(0f, 0f));
        Toast incomeToast = MakeToast(w, root, new Vector2(-260f, 410f), new Vector2(1f, 0f));
        hud.Layout.Add(recruitToast.SceneObject.RequireComponent<RectTransform>(), r => LandscapePlaces.Toast(r, -1));
        hud.Layout.Add(incomeToast.SceneObject.RequireComponent<RectTransform>(), r => LandscapePlaces.Toast(r, 1));

        EconomyFeedback economy = fx.SceneObject.AddComponent<EconomyFeedback>();
        economy.gm = gm;
        economy.recruitLook = recruitLook;
        economy.incomeLook = incomeLook;
        economy.recruitToast = recruitToast;
        economy.incomeToast = incomeToast;
        economy.incomeGain = gain;

        // The enemies left, written on the enemy bar.
        Transform barPanel = hud.EnemyBar.Transform.Parent!;
        ProgressLook(w, barPanel, hud.EnemyBar);
        Label count = Ui.Text(w, "EnemyCount", barPanel, Vector2.Zero, new Vector2(640f, 52f), "", 40f, Color.White);
        Outline(count, Ink, 4f);
        EnemyCountLabel counter = fx.SceneObject.AddComponent<EnemyCountLabel>();
        counter.gm = gm;
        counter.label = count;

        LevelEnd(w, root, hud, gm, confetti);
        Defeat(w, dimCanvas.Transform, hud, gm);
        FightBanners(w, root, hud, gm);
    }

    /// <summary>The big words of the fight: the level's name as it begins, a boss's entrance and an air strike on one banner above the squad, a power-up taken on a smaller one.</summary>
    private static void FightBanners(World w, Transform root, HudRefs hud, GameManager gm)
    {
        BannerPop banner = BannerPop.Build(w, root, "FightBanner", new Vector2(0f, 360f), Middle, new Vector2(760f, 150f), 104f);
        // A wide window frames the fight from the top band down, so the banners move out to the sides.
        AsBuiltInPortrait(hud.Layout, banner, LandscapePlaces.FightBanner);
        LevelBanner name = root.SceneObject.AddComponent<LevelBanner>();
        name.gm = gm;
        name.banner = banner;
        BossEntrance entrance = root.SceneObject.AddComponent<BossEntrance>();
        entrance.gm = gm;
        entrance.banner = banner;
        PickupPop pops = root.SceneObject.AddComponent<PickupPop>();
        pops.gm = gm;
        pops.big = banner;
        pops.small = BannerPop.Build(w, root, "PickupBanner", new Vector2(0f, 150f), Middle, new Vector2(520f, 104f), 70f);
        AsBuiltInPortrait(hud.Layout, pops.small, LandscapePlaces.PickupBanner);
    }

    /// <summary>A banner that takes its landscape place in a wide window and stands as built in a portrait fight.</summary>
    private static void AsBuiltInPortrait(HudLayout layout, BannerPop banner, Func<HudLayout.Room, HudLayout.Place> landscape)
    {
        RectTransform rect = banner.SceneObject.RequireComponent<RectTransform>();
        var built = new HudLayout.Place(rect.AnchorMin, rect.AnchoredPosition, 1f);
        layout.Add(rect, landscape, _ => built);
    }

    /// <summary>
    /// The enemy bar as a progress bar: a light frame round a dark track, a green fill for the share
    /// beaten and a skull at its left end. Only colours and added images; the fill stays the game's.
    /// </summary>
    private static void ProgressLook(World w, Transform panel, BarView bar)
    {
        if (panel.SceneObject.GetComponent<Image>() is { } rim)
        {
            rim.Color = Color.FromHex("#F8FAFC").WithAlpha(0.92f);
            rim.CornerRadius = 14f;
        }

        RectTransform track = w.CreateUiObject("Track", panel, Vector2.Zero, Vector2.Zero);
        track.Stretch();
        track.SizeDelta = new Vector2(-8f, -8f);
        Ui.Paint(track.SceneObject, Ink.WithAlpha(0.88f), ImageShape.RoundedRectangle, 10f);
        track.Transform.SiblingIndex = 0;
        bar.fillImage.Color = Color.FromHex("#4ADE80");

        RectTransform skull = w.CreateUiObject("Skull", panel, new Vector2(-330f, 0f), new Vector2(64f, 64f));
        Image badge = skull.SceneObject.AddComponent<Image>();
        badge.Sprite = Art.Skull();
        badge.RaycastTarget = false;
    }

    public static void Outline(Label label, Color rim, float width, float shadow = 0f)
    {
        label.OutlineColor = rim;
        label.OutlineWidth = width;
        if (shadow > 0f)
        {
            label.ShadowColor = rim.WithAlpha(0.55f);
            label.ShadowOffset = new Vector2(0f, -shadow);
        }
    }

    /// <summary>Money, level and prices: bold on a dark rim, so they read over any ground.</summary>
    private static void OutlineNumbers(HudRefs hud)
    {
        Outline(hud.Level, Ink, 4f, 4f);
        Outline(hud.Money, Color.FromHex("#4A2C00"), 4f, 4f);
        Outline(hud.RecruitPrice, Color.FromHex("#0F5130"), 4f, 3f);
        Outline(hud.IncomePrice, Color.FromHex("#6B3A00"), 4f, 3f);
        Shadow(hud.RecruitButton, "Title", Color.FromHex("#0F5130"));
        Shadow(hud.IncomeButton, "Title", Color.FromHex("#6B3A00"));
    }

    private static void Shadow(SceneObject parent, string child, Color rim)
    {
        Label? l = parent.Transform.Find(child)?.SceneObject.GetComponent<Label>();
        if (l != null)
        {
            Outline(l, rim, 3f, 4f);
        }
    }

    private static Toast MakeToast(World w, Transform root, Vector2 pos, Vector2 anchor)
    {
        RectTransform rt = w.CreateUiObject("Toast", root, pos, new Vector2(440f, 76f), anchor);
        Image back = rt.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#B91C1C").WithAlpha(0.94f);
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 38f;
        back.RaycastTarget = false;
        Label text = Ui.Text(w, "Text", rt.Transform, Vector2.Zero, new Vector2(440f, 76f), "", 40f, Color.White);
        Outline(text, Color.FromHex("#450A0A"), 3f);
        Toast toast = rt.SceneObject.AddComponent<Toast>();
        toast.label = text;
        toast.group = rt.SceneObject.AddComponent<CanvasGroup>();
        toast.group.BlocksRaycasts = false;
        toast.look = rt.SceneObject.AddComponent<UiLook>();
        rt.SceneObject.SetActive(false);
        return toast;
    }

    private static void Coins(World w, Transform root, HudRefs hud, GameManager gm)
    {
        SceneObject pill = hud.Money.Transform.Parent!.SceneObject;
        var coins = new RectTransform[MoneyFeedback.PoolSize];
        for (int i = 0; i < coins.Length; i++)
        {
            RectTransform c = w.CreateUiObject("FlyingCoin", root, Vector2.Zero, new Vector2(70f, 70f), Vector2.Zero);
            Image img = c.SceneObject.AddComponent<Image>();
            img.Sprite = Art.Coin();
            img.RaycastTarget = false;
            c.SceneObject.SetActive(false);
            coins[i] = c;
        }

        MoneyFeedback money = root.SceneObject.AddComponent<MoneyFeedback>();
        money.gm = gm;
        money.pillLook = pill.GetOrAdd<UiLook>();
        money.target = pill.Transform.Find("Coin")?.SceneObject.GetComponent<RectTransform>() ?? pill.RequireComponent<RectTransform>();
        money.coins = coins;
    }

    private static ScreenConfetti Confetti(World w, Transform root)
    {
        var pieces = new RectTransform[ConfettiPieces];
        var looks = new UiLook[ConfettiPieces];
        for (int i = 0; i < pieces.Length; i++)
        {
            RectTransform p = w.CreateUiObject("Confetti", root, Vector2.Zero, new Vector2(24f, 12f), Vector2.Zero);
            Image img = p.SceneObject.AddComponent<Image>();
            img.RaycastTarget = false;
            looks[i] = p.SceneObject.AddComponent<UiLook>();
            p.SceneObject.SetActive(false);
            pieces[i] = p;
        }

        ScreenConfetti confetti = root.SceneObject.AddComponent<ScreenConfetti>();
        confetti.pieces = pieces;
        confetti.looks = looks;
        return confetti;
    }

    private static void LevelEnd(World w, Transform root, HudRefs hud, GameManager gm, ScreenConfetti confetti)
    {
        // A ribbon behind the title: tails, a darker lip, the band.
        Transform panel = hud.LevelEndPanel.Transform;
        var band = Color.FromHex("#6D28D9");
        var deep = Color.FromHex("#3B0F8C");
        RectTransform tailL = Ui.Panel(w, "BannerTailL", panel, new Vector2(-440f, -34f), new Vector2(220f, 128f), Middle, deep);
        RectTransform tailR = Ui.Panel(w, "BannerTailR", panel, new Vector2(440f, -34f), new Vector2(220f, 128f), Middle, deep);
        RectTransform lip = Ui.Panel(w, "BannerLip", panel, new Vector2(0f, -12f), new Vector2(1000f, 150f), Middle, deep);
        RectTransform bandRt = Ui.Panel(w, "Banner", panel, Vector2.Zero, new Vector2(1000f, 150f), Middle, band);
        tailL.Transform.SiblingIndex = 0;
        tailR.Transform.SiblingIndex = 1;
        lip.Transform.SiblingIndex = 2;
        bandRt.Transform.SiblingIndex = 3;
        Label? title = panel.Find("Title")?.SceneObject.GetComponent<Label>();
        if (title != null)
        {
            Outline(title, Color.FromHex("#2E0A6B"), 7f, 8f);
        }

        // What the level paid, above Next.
        RectTransform pay = w.CreateUiObject("LevelPay", root, new Vector2(0f, 500f), new Vector2(700f, 230f), new Vector2(0.5f, 0f));
        Ui.Panel(w, "Rim", pay.Transform, Vector2.Zero, new Vector2(716f, 246f), Middle, Color.FromHex("#F6C945"));
        Ui.Panel(w, "Face", pay.Transform, Vector2.Zero, new Vector2(700f, 230f), Middle, Color.FromHex("#1B2033").WithAlpha(0.95f));
        Label heading = Ui.Text(w, "Heading", pay.Transform, new Vector2(0f, 76f), new Vector2(660f, 56f), "LEVEL REWARD", 40f, Color.FromHex("#F6C945"));
        Outline(heading, Ink, 2f);
        RectTransform coin = w.CreateUiObject("Coin", pay.Transform, new Vector2(-170f, -4f), new Vector2(90f, 90f));
        Image coinImg = coin.SceneObject.AddComponent<Image>();
        coinImg.Sprite = Art.Coin();
        coinImg.RaycastTarget = false;
        Label earned = Ui.Text(w, "Earned", pay.Transform, new Vector2(110f, -4f), new Vector2(440f, 100f), "", 86f, Color.FromHex("#FFE08A"));
        earned.Alignment = TextAlignment.MiddleLeft;
        Outline(earned, Color.FromHex("#4A2C00"), 5f, 5f);
        Label kills = Ui.Text(w, "Kills", pay.Transform, new Vector2(0f, -80f), new Vector2(660f, 50f), "", 40f, Color.White.WithAlpha(0.9f));

        hud.Layout.Add(pay, LandscapePlaces.Reward);

        LevelEndFeedback end = root.SceneObject.AddComponent<LevelEndFeedback>();
        end.gm = gm;
        end.confetti = confetti;
        end.titleLook = hud.LevelEndPanel.GetOrAdd<UiLook>();
        end.earningsPanel = pay.SceneObject;
        end.earningsLook = pay.SceneObject.AddComponent<UiLook>();
        end.earnedText = earned;
        end.killsText = kills;
    }

    private static void Defeat(World w, Transform dimRoot, HudRefs hud, GameManager gm)
    {
        RectTransform dim = w.CreateUiObject("Dim", dimRoot, Vector2.Zero, Vector2.Zero);
        dim.Stretch();
        Image dimImage = dim.SceneObject.AddComponent<Image>();
        dimImage.RaycastTarget = false;
        Label? title = hud.FailButton.Transform.Find("Title")?.SceneObject.GetComponent<Label>();
        if (title != null)
        {
            Outline(title, Color.FromHex("#450A0A"), 5f, 6f);
        }

        SceneObject retry = hud.FailButton.Transform.Find("Retry")?.SceneObject ?? hud.FailButton;
        DefeatFeedback defeat = dimRoot.SceneObject.AddComponent<DefeatFeedback>();
        defeat.gm = gm;
        defeat.dim = dim.SceneObject;
        defeat.dimImage = dimImage;
        defeat.panelLook = hud.FailButton.GetOrAdd<UiLook>();
        defeat.retryLook = retry.GetOrAdd<UiLook>();
    }
}
