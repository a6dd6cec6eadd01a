using System.Globalization;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// The column of made-up name cards shown when a level is won, with the player's card in a gap of
/// it. The column lives on from level to level through the save system; at the level end the
/// player's card climbs past as many cards as the level had enemies, and the object hides itself
/// when the climb is over.
/// </summary>
public sealed partial class Leaderboard : Behaviour, ISaveable
{
    /// <summary>The id of the column's string in the save.</summary>
    public const string SaveKey = "Leaderboard";

    /// <summary>Cards in the column at rest.</summary>
    public const int RestCount = 8;

    /// <summary>Distance between two slots, in canvas units.</summary>
    public const int SlotStep = 55;

    /// <summary>A stored column shorter than this cannot hold the player's gap above card 3.</summary>
    public const int MinRestoredCount = SavedColumn.MinRestoredCount;

    /// <summary>Written once a frame while the climb waits for its background cards.</summary>
    public const string WaitingLine = "merge-squad: the leaderboard waits for its new cards (asynchReady False)";

    public TextAsset textAsset = null!;
    public List<Card> cards = new();
    public CardType cardType = new();
    public SpriteAtlas germanicFlags = null!;
    public SpriteAtlas hispanicFlags = null!;
    public SpriteAtlas anglicanFlags = null!;
    public SpriteAtlas hinduFlags = null!;
    public RectTransform cardHolder = null!;
    public RectTransform cardHolder2 = null!;
    public SceneObject playerCard = null!;
    public int initialNo;
    public bool loaded;
    public bool asynchReady;
    public Template cardTemplate = null!;
    public Template cardNoTemplate = null!;
    public Template cardNumberTemplate = null!;
    public Template cardFlagTemplate = null!;
    public Template cardRoundEdgeTemplate = null!;
    public Template cardNameTemplate = null!;
    public Card _card = null!;
    public Sprite[] _germanicFlags = Array.Empty<Sprite>();
    public Sprite[] _hispanicFlags = Array.Empty<Sprite>();
    public Sprite[] _anglicanFlags = Array.Empty<Sprite>();
    public Sprite[] _hinduFlags = Array.Empty<Sprite>();
    public Dictionary<REGION, Sprite[]> cardSpriteArrayLibrary = new();
    public Dictionary<REGION, Action> generateCardRegion = new();
    public Vector3 _posData1;
    public float _posData2;
    public Random rand = new(Environment.TickCount);

    /// <summary>The child canvas; the level end keeps it off while the column is built unseen.</summary>
    public Canvas canvas = null!;

    /// <summary>Where the waiting line and the warnings go.</summary>
    public TextWriter diagnostics = Console.Error;

    private CardDraws? _mainThreadDraws;

    private readonly List<Label> _labels = new();
    private readonly List<Image> _images = new();
    private bool _generationFailed;

    public string SaveId => SaveKey;

    private CardDraws MainThreadDraws => _mainThreadDraws ??= new CardDraws.OnMainThread(World.Random);

    // ---- Save record ----

    public string OnSave() => SavedColumn.Write(cards);

    /// <summary>
    /// Takes a stored column. One that does not parse, or is too short to hold the player's gap,
    /// is dropped with one warning: the start-up then makes a fresh column.
    /// </summary>
    public void OnLoad(string data)
    {
        List<Card>? restored = SavedColumn.Parse(data, out string? problem);
        if (restored == null)
        {
            diagnostics.WriteLine($"merge-squad: the stored leaderboard {problem}; a new column is made");
            return;
        }

        cards = restored;
        cards.ForEach(c => c.name = CardNames.Clip(c.name));
        loaded = true;
    }

    public bool OnSaveCondition() => true;

    public void Save() => World.GetService<SaveSystem>()?.Save();

    public void Load() => World.GetService<SaveSystem>()?.Load();

    // ---- Start-up ----

    protected override void Awake()
    {
        // A run that must repeat (headless or seeded) cannot take its draws from the clock.
        if (World.Random.Repeatable)
        {
            rand = new Random(World.Random.Seed);
        }
    }

    protected override void Start()
    {
        CashOutSpriteArrays();
        CashPosData();
        BuildCardLibrary();
        DeleteNeedless();
        LoadCards();
        ActivatePlayerCard();
    }

    public void CashOutSpriteArrays()
    {
        _germanicFlags = CashOut(germanicFlags);
        _hispanicFlags = CashOut(hispanicFlags);
        _anglicanFlags = CashOut(anglicanFlags);
        _hinduFlags = CashOut(hinduFlags);
    }

    public void CashPosData()
    {
        _posData1 = CanvasSpace.GetPosition(cardHolder);
        _posData2 = -0.5f * cardHolder.Size.Y;
    }

    public void BuildCardLibrary()
    {
        cardType = JsonText.Deserialize(textAsset.Text, LeaderboardJson.Default.CardType);
        cardSpriteArrayLibrary[REGION.Germanic] = _germanicFlags;
        cardSpriteArrayLibrary[REGION.Hispanic] = _hispanicFlags;
        cardSpriteArrayLibrary[REGION.Anglican] = _anglicanFlags;
        cardSpriteArrayLibrary[REGION.Hindu] = _hinduFlags;
        generateCardRegion[REGION.Germanic] = SetGermanic;
        generateCardRegion[REGION.Hispanic] = SetHispanic;
        generateCardRegion[REGION.Anglican] = SetAnglican;
        generateCardRegion[REGION.Hindu] = SetHindu;
    }

    /// <summary>A column captured in the middle of a climb keeps its lowest 8 cards.</summary>
    public void DeleteNeedless()
    {
        while (cards.Count > RestCount)
        {
            cards.RemoveAt(cards.Count - 1);
        }
    }

    public void LoadCards()
    {
        foreach (Card card in cards)
        {
            _card = card;
            card.cardObject = BuildCardObject();
            ShowCard(card);
        }
    }

    public void ActivatePlayerCard()
    {
        playerCard.SetActive(true);
        if (loaded)
        {
            SettleAtTheTop();
            PlayerLabel.Text = Rank(cards[3].number - 1);
            initialNo = cards[^1].number;
            return;
        }

        if (cards.Count <= 7)
        {
            InitialGeneration();
        }

        PlayerLabel.Text = "#14996";
        // As on every later start: the cards a climb adds continue below the top card. Counting
        // them from 15000 would put them above numbers the column already shows.
        initialNo = cards[^1].number;
        loaded = true;
    }

    /// <summary>
    /// The best rank is #1. A column whose player would stand above it (a long run climbs past
    /// more cards than there are ranks) moves down as a whole until the player is #1; the cards
    /// above the player then rank above #1, where there is nobody, and stay hidden.
    /// </summary>
    private void SettleAtTheTop()
    {
        long player = (long)cards[3].number - 1;
        if (player >= 1)
        {
            return;
        }

        long shift = 1 - player;
        foreach (Card card in cards)
        {
            card.number = (int)Math.Clamp(card.number + shift, int.MinValue, int.MaxValue);
            if (card.cardObject != null)
            {
                ShowRank(card);
            }
        }
    }

    // ---- Layout and generation ----

    public REGION CardRegion() => (REGION)rand.Next(0, 4);

    public void SetGermanic() => CardMaker.NameAndFlag(_card, cardType.germanic, _germanicFlags, MainThreadDraws);

    public void SetHispanic() => CardMaker.NameAndFlag(_card, cardType.hispanic, _hispanicFlags, MainThreadDraws);

    public void SetAnglican() => CardMaker.NameAndFlag(_card, cardType.anglican, _anglicanFlags, MainThreadDraws);

    /// <summary>Two names of the list, drawn apart (they may be the same one).</summary>
    public void SetHindu() => CardMaker.NameAndFlag(_card, cardType.hindu, _hinduFlags, MainThreadDraws);

    /// <summary>The region's list of names in <see cref="cardType"/>.</summary>
    public List<Card> NamesOf(REGION region) => region switch
    {
        REGION.Germanic => cardType.germanic,
        REGION.Hispanic => cardType.hispanic,
        REGION.Anglican => cardType.anglican,
        _ => cardType.hindu,
    };

    public void GenerateNewCard()
    {
        InstantiateCard();
        GenerateCardData();
        ExtractCardData();
    }

    public void InstantiateCard()
    {
        cards.Add(new Card());
        _card = cards[^1];
        _card.cardObject = BuildCardObject();
    }

    public void GenerateCardData()
    {
        CardMaker.Place(_card, cards.IndexOf(_card), cards.Count, skipPlayerSlot: true, this);
        generateCardRegion[_card.region]();
    }

    public void ExtractCardData() => ShowCard(_card);

    public void InitialGeneration()
    {
        DeleteCards();
        while (cards.Count < RestCount)
        {
            GenerateNewCard();
        }
    }

    /// <summary>Forgets every card record; scene objects already made for them stay where they are.</summary>
    public void DeleteCards()
    {
        while (cards.Count > 0)
        {
            cards.RemoveAt(0);
        }
    }

    /// <summary>Drops the cards the climb left below the column, with their objects, and renumbers the ids.</summary>
    public void RefreshCards()
    {
        int m = cards.Count - RestCount;
        for (int i = 0; i < m; i++)
        {
            cards[0].cardObject?.Destroy();
            cards.RemoveAt(0);
        }

        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].id = i;
        }
    }


}
