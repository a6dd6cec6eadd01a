using System.Globalization;
using System.Text.Json;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// The column of made-up name cards shown when a level is won, with the player's card in a gap of
/// it. The column lives on from level to level through the save system; at the level end the
/// player's card climbs past as many cards as the level had enemies, and the object hides itself
/// when the climb is over.
/// </summary>
public sealed class Leaderboard : Behaviour, ISaveable
{
    /// <summary>The id of the column's string in the save.</summary>
    public const string SaveKey = "Leaderboard";

    /// <summary>Cards in the column at rest.</summary>
    public const int RestCount = 8;

    /// <summary>Distance between two slots, in canvas units.</summary>
    public const int SlotStep = 55;

    /// <summary>A stored column shorter than this cannot hold the player's gap above card 3.</summary>
    public const int MinRestoredCount = 4;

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

    private readonly List<Label> _labels = new();
    private readonly List<Image> _images = new();
    private bool _generationFailed;

    public string SaveId => SaveKey;

    // ---- Save record ----

    public string OnSave() => JsonText.Serialize(new SavedCards { cardsJSON = cards });

    /// <summary>
    /// Takes a stored column. One that does not parse, or is too short to hold the player's gap,
    /// is dropped with one warning: the start-up then makes a fresh column.
    /// </summary>
    public void OnLoad(string data)
    {
        List<Card>? restored = ParseStored(data, out string? problem);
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
        cardType = JsonText.Deserialize<CardType>(textAsset.Text);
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

    /// <summary>Slot z of the column; one step is left free above slot 3 for the player's card.</summary>
    public Vector3 CardPos(int z)
    {
        float t = z < 4 ? 110f : 165f;
        int steps = SlotStep * z - SlotStep;
        return new Vector3(_posData1.X, _posData1.Y + t + _posData2 + steps, _posData1.Z);
    }

    public REGION CardRegion() => (REGION)rand.Next(0, 4);

    public void SetGermanic() => SetNameAndFlag(cardType.germanic, _germanicFlags);

    public void SetHispanic() => SetNameAndFlag(cardType.hispanic, _hispanicFlags);

    public void SetAnglican() => SetNameAndFlag(cardType.anglican, _anglicanFlags);

    /// <summary>Two names of the list, drawn apart (they may be the same one).</summary>
    public void SetHindu()
    {
        List<Card> names = cardType.hindu;
        string first = names[World.Random.Range(0, names.Count)].name;
        string second = names[World.Random.Range(0, names.Count)].name;
        _card.name = first + " " + second;
        SetFlag(_hinduFlags);
    }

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
        _card.id = cards.IndexOf(_card);
        int count = cards.Count;
        _card.number = count > 4 ? initialNo - count - 1 : initialNo - count;
        _card.position = CardPos(_card.id);
        _card.region = CardRegion();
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

    /// <summary>
    /// Makes the cards the climb passes on a background task, above the top card, and builds their
    /// objects back on the main thread; <see cref="asynchReady"/> rises when they stand.
    /// </summary>
    public void AsyncGenerateCards(int numberOfCardsToPass)
    {
        World.MainThread.RunInBackground(
            () => GenerateInBackground(numberOfCardsToPass),
            PlaceBackgroundCards,
            ReportFailedGeneration,
            this);
    }

    // ---- The climb ----

    public void MainAction(int numberOfCardsToPass)
    {
        SceneObject.SetActive(true);
        StartRoutine(MainActionEnumerator(numberOfCardsToPass));
    }

    public IEnumerator<object?> MainActionEnumerator(int numberOfCardsToPass)
    {
        int n = numberOfCardsToPass;
        yield return Wait.Seconds(1f);
        AsyncGenerateCards(Math.Max(0, n));
        yield return Wait.Seconds(0.5f);
        while (!asynchReady)
        {
            if (_generationFailed)
            {
                // Nothing to climb past: the column stays as it was and the level end goes on.
                ActivatePlayerCard();
                yield return Wait.Seconds(1f);
                SceneObject.SetActive(false);
                yield break;
            }

            diagnostics.WriteLine(WaitingLine);
            yield return Wait.EndOfFrame;
        }

        TakeOutPlayerCard();
        yield return Wait.Seconds(0.1f);
        if (n <= 0)
        {
            // Nobody passed: the card lifts and settles again where it was.
            PlaceInPlayerCard();
            yield return Wait.Seconds(0.3f);
            ActivatePlayerCard();
            yield return Wait.Seconds(1f);
            SceneObject.SetActive(false);
            yield break;
        }

        MoveCards(n);
        yield return Wait.Seconds(2f + 0.001f * n);
        MakeSpaceForPlayerCard(n);
        yield return Wait.Seconds(0.5f);
        EndSpaceForPlayerCard(n);
        WriteCardNewPositions();
        PlaceInPlayerCard();
        yield return Wait.Seconds(0.3f);
        ChangeCardNumbers(n);
        RefreshCards();
        ActivatePlayerCard();
        yield return Wait.Seconds(1f);
        SceneObject.SetActive(false);
    }

    public void TakeOutPlayerCard() => playerCard.Transform.TweenScale(new Vector3(1.1f), 0.09f).SetEase(Ease.InSine);

    public void PlaceInPlayerCard() => playerCard.Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.InSine);

    public void MoveCards(int n)
    {
        foreach (Card card in cards)
        {
            CanvasSpace.SetParentKeepingPlace(CardRect(card), cardHolder2);
        }

        float y = CanvasSpace.GetPosition(cardHolder2).Y;
        cardHolder2.TweenMoveY(y - SlotStep * n, 2f + 0.001f * n).SetEase(Ease.InOutSine);
    }

    public void MakeSpaceForPlayerCard(int n)
    {
        for (int i = n + 4; i < cards.Count; i++)
        {
            CanvasSpace.SetParentKeepingPlace(CardRect(cards[i]), cardHolder);
        }

        // Cards 0 to 3 stood below the gap from the start and must not drop into it again. When
        // four or more cards are passed they lie below the column and go anyway; with fewer they
        // stay in the column, and dropping them would leave them a slot low for good.
        for (int i = 0; i <= Math.Min(3, n + 3) && i < cards.Count; i++)
        {
            CanvasSpace.SetParentKeepingPlace(CardRect(cards[i]), cardHolder);
        }

        float y = CanvasSpace.GetPosition(cardHolder2).Y;
        cardHolder2.TweenMoveY(y - SlotStep, 0.5f).SetEase(Ease.InOutSine);
    }

    public void EndSpaceForPlayerCard(int numberOfCardsToPass1)
    {
        int last = Math.Min(numberOfCardsToPass1 + 3, cards.Count - 1);
        for (int i = 0; i <= last; i++)
        {
            CanvasSpace.SetParentKeepingPlace(CardRect(cards[i]), cardHolder);
        }
    }

    public void WriteCardNewPositions()
    {
        foreach (Card card in cards)
        {
            card.position = CanvasSpace.GetPosition(CardRect(card));
        }
    }

    public void ChangeCardNumbers(int n)
    {
        for (int i = 0; i <= n + 3; i++)
        {
            Card card = cards[i];
            card.number++;
            ShowRank(card);
        }

        PlayerLabel.Text = Rank(cards[n + 3].number - 1);
    }

    // ---- Helpers ----

    /// <summary>The first text label under the player's card: its rank.</summary>
    public Label PlayerLabel =>
        playerCard.GetComponentInChildren<Label>(includeInactive: true)
        ?? throw new InvalidOperationException("The player's card has no text label for its rank.");

    private static string Rank(int number) => "#" + number.ToString(CultureInfo.InvariantCulture);

    private static Sprite[] CashOut(SpriteAtlas atlas)
    {
        var sprites = new Sprite[atlas.SpriteCount];
        atlas.GetSprites(sprites);
        return sprites;
    }

    private static RectTransform CardRect(Card card) =>
        card.cardObject?.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"Card {card.id} ('{card.name}') has no scene object with a layout box.");

    private static List<Card>? ParseStored(string data, out string? problem)
    {
        SavedCards saved;
        try
        {
            saved = JsonText.Deserialize<SavedCards>(data);
        }
        catch (JsonException e)
        {
            problem = "does not parse (" + e.Message.Split('\n')[0] + ")";
            return null;
        }

        if (saved.cardsJSON == null)
        {
            problem = "holds no \"cardsJSON\" list";
            return null;
        }

        if (saved.cardsJSON.Count < MinRestoredCount)
        {
            problem = $"holds {saved.cardsJSON.Count} cards, fewer than {MinRestoredCount}";
            return null;
        }

        foreach (Card? card in saved.cardsJSON)
        {
            if (card == null || !Enum.IsDefined(card.region))
            {
                problem = $"holds a card with no region of the game ({card?.region.ToString() ?? "null"})";
                return null;
            }

            card.name ??= "";
        }

        problem = null;
        return saved.cardsJSON;
    }

    private void SetNameAndFlag(List<Card> names, Sprite[] flags)
    {
        _card.name = names[World.Random.Range(0, names.Count)].name;
        SetFlag(flags);
    }

    private void SetFlag(Sprite[] flags)
    {
        _card.spriteIndex = World.Random.Range(0, flags.Length);
        _card.sprite = flags[_card.spriteIndex];
    }

    /// <summary>The card object and its parts, in the order the filling relies on.</summary>
    private SceneObject BuildCardObject()
    {
        SceneObject card = World.Instantiate(cardTemplate, cardHolder.Transform);
        World.Instantiate(cardNoTemplate, card.Transform);
        World.Instantiate(cardNumberTemplate, card.Transform);
        SceneObject roundEdge = World.Instantiate(cardRoundEdgeTemplate, card.Transform);
        World.Instantiate(cardFlagTemplate, roundEdge.Transform);
        World.Instantiate(cardNameTemplate, card.Transform);
        return card;
    }

    /// <summary>Rank label, place, name label and flag of a card's object from its record.</summary>
    private void ShowCard(Card card)
    {
        SceneObject obj = card.cardObject ?? throw new InvalidOperationException($"Card {card.id} has no scene object to show.");
        _labels.Clear();
        obj.GetComponentsInChildren(_labels, includeInactive: true);
        _images.Clear();
        obj.GetComponentsInChildren(_images, includeInactive: true);
        if (_labels.Count < 2 || _images.Count < 4)
        {
            throw new InvalidOperationException($"A card object needs two text labels and four images; '{obj.Name}' has {_labels.Count} and {_images.Count}.");
        }

        _labels[0].Text = Rank(card.number);
        obj.SetActive(IsRanked(card));
        CanvasSpace.SetPosition(CardRect(card), card.position);
        _labels[1].Text = card.name;
        Sprite[] flags = cardSpriteArrayLibrary[card.region];
        Sprite flag = (uint)card.spriteIndex < (uint)flags.Length ? flags[card.spriteIndex] : flags[0];
        card.sprite = flag;
        _images[3].Sprite = flag;
        _labels.Clear();
        _images.Clear();
    }

    /// <summary>Ranks above #1 belong to nobody: such a card keeps its place in the column, unseen.</summary>
    private static bool IsRanked(Card card) => card.number >= 1;

    private void ShowRank(Card card)
    {
        RankLabel(card).Text = Rank(card.number);
        card.cardObject?.SetActive(IsRanked(card));
    }

    private Label RankLabel(Card card)
    {
        _labels.Clear();
        card.cardObject?.GetComponentsInChildren(_labels, includeInactive: true);
        Label label = _labels.Count > 0 ? _labels[0] : throw new InvalidOperationException($"Card {card.id} has no rank label.");
        _labels.Clear();
        return label;
    }

    // ---- Background generation (worker thread: no scene, no engine) ----

    private List<Card> GenerateInBackground(int n)
    {
        var steps = new Dictionary<REGION, Action<Card>>
        {
            [REGION.Germanic] = c => SetInBackground(c, cardType.germanic, _germanicFlags),
            [REGION.Hispanic] = c => SetInBackground(c, cardType.hispanic, _hispanicFlags),
            [REGION.Anglican] = c => SetInBackground(c, cardType.anglican, _anglicanFlags),
            [REGION.Hindu] = c => SetInBackground(c, cardType.hindu, _hinduFlags),
        };
        var made = new List<Card>();
        while (made.Count < n)
        {
            made.Add(new Card());
            int k = made.Count;
            int a = k - 1;
            Card card = made[a];
            card.id = a + RestCount;
            card.number = k > 4 ? initialNo - k - 1 : initialNo - k;
            card.position = CardPos(a + RestCount);
            card.region = CardRegion();
            steps[card.region](made[^1]);
        }

        return made;
    }

    /// <summary>One name (for Hindu cards too), and never the last flag of a longer list.</summary>
    private void SetInBackground(Card card, List<Card> names, Sprite[] flags)
    {
        card.name = names[rand.Next(0, names.Count)].name;
        card.spriteIndex = flags.Length > 1 ? rand.Next(0, flags.Length - 1) : 0;
        card.sprite = flags[card.spriteIndex];
    }

    private void PlaceBackgroundCards(List<Card> made)
    {
        foreach (Card card in made)
        {
            cards.Add(card);
            _card = cards[^1];
            _card.cardObject = BuildCardObject();
            ShowCard(_card);
        }

        asynchReady = true;
    }

    private void ReportFailedGeneration(Exception e)
    {
        diagnostics.WriteLine($"merge-squad: the leaderboard could not make the cards to climb past ({e.GetType().Name}: {e.Message}); the column stays as it was");
        _generationFailed = true;
    }
}
