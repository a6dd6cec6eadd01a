using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;

using static MergeSquad.Game.Content.Hud.Ui;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// Builds the leaderboard's part of the level scene: the hidden leaderboard object with its own
/// canvas, a backdrop and title, the two card holders, the player's card in the gap of the
/// column, and the card templates. All sizes are reference units of the 1080 x 1920 canvas.
/// </summary>
public static class LeaderboardBuilder
{
    /// <summary>Height of the column's middle (the player's slot) above the middle of the screen.</summary>
    public const float ColumnCentreY = 80f;

    /// <summary>Eight slots and the player's slot fit with half a step to spare at each end.</summary>
    public const float HolderHeight = 550f;

    public const float CardWidth = 700f;
    public const float CardHeight = 50f;

    /// <summary>One above 15000, so the first column lines up with the player's "#14996".</summary>
    public const int FirstInitialNo = 15001;

    /// <summary>Above the level screen's canvas.</summary>
    public const int CanvasSortOrder = 20;

    public const string NamesResource = "Resources/names.json";

    private static readonly Color CardFace = Color.FromHex("#F3F5FA");
    private static readonly Color RankBadge = Color.FromHex("#3D4A6B");
    private static readonly Color FlagFrame = Color.FromHex("#2D3142");
    private static readonly Color NameInk = Color.FromHex("#2D3142");
    private static readonly Color PlayerFace = Color.FromHex("#FF9F1C");
    private static readonly Color PlayerEdge = Color.FromHex("#C25E00");
    private static readonly Color Backdrop = Color.FromHex("#1B2033").WithAlpha(0.9f);
    private static readonly Color TitleInk = Color.FromHex("#F6C945");

    /// <summary>The leaderboard object, inactive until the level end shows it, under <paramref name="parent"/> (or a root).</summary>
    public static Leaderboard Build(World world, Transform? parent = null)
    {
        SceneObject root = world.CreateObject("Leaderboard", parent);
        root.SetActive(false);
        Leaderboard board = root.AddComponent<Leaderboard>();

        SceneObject canvasObject = world.CreateObject("LeaderboardCanvas", root.Transform);
        canvasObject.AddComponent<RectTransform>().Stretch();
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;

        Box(world, "Backdrop", canvasObject.Transform, new Vector2(0f, ColumnCentreY + 45f), new Vector2(CardWidth + 80f, HolderHeight + 140f), Backdrop, 28f);
        Text(world, "Title", canvasObject.Transform, new Vector2(0f, ColumnCentreY + 335f), new Vector2(CardWidth, 64f), "LEADERBOARD", 50f, TitleInk, TextAlignment.MiddleCenter);

        RectTransform holder = Holder(world, "CardHolder", canvasObject.Transform);
        RectTransform holder2 = Holder(world, "CardHolder2", canvasObject.Transform);
        SceneObject player = PlayerCard(world, canvasObject.Transform);

        board.textAsset = TextAsset.FromResource(NamesResource);
        board.germanicFlags = FlagArt.Atlas(REGION.Germanic);
        board.hispanicFlags = FlagArt.Atlas(REGION.Hispanic);
        board.anglicanFlags = FlagArt.Atlas(REGION.Anglican);
        board.hinduFlags = FlagArt.Atlas(REGION.Hindu);
        board.cardHolder = holder;
        board.cardHolder2 = holder2;
        board.playerCard = player;
        board.initialNo = FirstInitialNo;
        board.canvas = canvas;
        board.cardTemplate = CardTemplate();
        board.cardNoTemplate = RankBadgeTemplate();
        board.cardNumberTemplate = RankTemplate();
        board.cardRoundEdgeTemplate = FlagFrameTemplate();
        board.cardFlagTemplate = FlagTemplate();
        board.cardNameTemplate = NameTemplate();

        canvasObject.AddComponent<ColumnMask>().leaderboard = board;
        return board;
    }

    // ---- Card templates: the face, then in order the rank badge, the rank, the flag frame with the flag, the name ----

    public static Template CardTemplate() => new("Card", w =>
    {
        SceneObject card = w.CreateObject("Card");
        Place(card, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.AddComponent<CanvasGroup>();
        Paint(card, CardFace, ImageShape.RoundedRectangle, 14f);
        return card;
    });

    public static Template RankBadgeTemplate() => new("CardNo", w =>
    {
        SceneObject badge = w.CreateObject("CardNo");
        Place(badge, new Vector2(-268f, 0f), new Vector2(156f, 42f));
        Paint(badge, RankBadge, ImageShape.RoundedRectangle, 10f);
        return badge;
    });

    public static Template RankTemplate() => new("CardNumber", w =>
    {
        SceneObject rank = w.CreateObject("CardNumber");
        Place(rank, new Vector2(-268f, 0f), new Vector2(156f, 42f));
        Write(rank, "#0", 38f, Color.White, TextAlignment.MiddleCenter);
        return rank;
    });

    public static Template FlagFrameTemplate() => new("CardRoundEdge", w =>
    {
        SceneObject frame = w.CreateObject("CardRoundEdge");
        Place(frame, new Vector2(-156f, 0f), new Vector2(58f, 40f));
        Paint(frame, FlagFrame, ImageShape.RoundedRectangle, 8f);
        return frame;
    });

    public static Template FlagTemplate() => new("CardFlag", w =>
    {
        SceneObject flag = w.CreateObject("CardFlag");
        Place(flag, Vector2.Zero, new Vector2(51f, 34f));
        Paint(flag, Color.White, ImageShape.RoundedRectangle, 5f);
        return flag;
    });

    public static Template NameTemplate() => new("CardName", w =>
    {
        SceneObject name = w.CreateObject("CardName");
        Place(name, new Vector2(112f, 0f), new Vector2(450f, 46f));
        Write(name, "", 38f, NameInk, TextAlignment.MiddleLeft);
        name.RequireComponent<Label>().ShrinkToFit = true;
        return name;
    });

    // ---- Parts ----

    /// <summary>The player's card, in the gap of the column: orange with a dark rim, its rank first, then "YOU".</summary>
    private static SceneObject PlayerCard(World world, Transform canvas)
    {
        SceneObject card = world.CreateObject("PlayerCard", canvas);
        Place(card, new Vector2(0f, ColumnCentreY), new Vector2(CardWidth + 16f, CardHeight + 8f));
        Paint(card, PlayerEdge, ImageShape.RoundedRectangle, 16f);
        Box(world, "Face", card.Transform, Vector2.Zero, new Vector2(CardWidth + 6f, CardHeight - 2f), PlayerFace, 13f);
        Box(world, "CardNo", card.Transform, new Vector2(-270f, 0f), new Vector2(156f, 42f), Color.White, 10f);
        Text(world, "CardNumber", card.Transform, new Vector2(-270f, 0f), new Vector2(156f, 42f), "#0", 38f, PlayerEdge, TextAlignment.MiddleCenter);
        Text(world, "CardName", card.Transform, new Vector2(60f, 0f), new Vector2(400f, 46f), "YOU", 40f, Color.White, TextAlignment.MiddleLeft);

        // Shown by the leaderboard once its rank is known.
        card.SetActive(false);
        return card;
    }

    private static RectTransform Holder(World world, string name, Transform canvas)
    {
        SceneObject holder = world.CreateObject(name, canvas);
        return Place(holder, new Vector2(0f, ColumnCentreY), new Vector2(CardWidth, HolderHeight));
    }

    private static void Box(World world, string name, Transform parent, Vector2 at, Vector2 size, Color color, float radius) =>
        Paint(Place(world.CreateObject(name, parent), at, size).SceneObject, color, ImageShape.RoundedRectangle, radius);

    private static void Text(World world, string name, Transform parent, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAlignment alignment) =>
        Write(Place(world.CreateObject(name, parent), at, size).SceneObject, text, fontSize, color, alignment);
}
