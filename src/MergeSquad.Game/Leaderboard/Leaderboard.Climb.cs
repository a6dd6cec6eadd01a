using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Leaderboard;

/// <summary>The climb at a level's end, and the background task that makes the cards it passes.</summary>
public sealed partial class Leaderboard
{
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
            card.position = CanvasSpace.GetStoredPosition(CardRect(card));
        }
    }

    /// <summary>
    /// The cards the player passed (indices 4 to n + 3) move one rank down and the player takes the
    /// old rank of the last of them. The four cards below the player were never passed: they keep
    /// their ranks, so the column and the player stay one run of numbers with no gap.
    /// </summary>
    public void ChangeCardNumbers(int n)
    {
        for (int i = 4; i <= n + 3; i++)
        {
            Card card = cards[i];
            card.number++;
            ShowRank(card);
        }

        PlayerLabel.Text = Rank(cards[n + 3].number - 1);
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

    // ---- Background generation (worker thread: no scene, no engine) ----

    private List<Card> GenerateInBackground(int n)
    {
        var draws = new CardDraws.InBackground(rand);
        var made = new List<Card>();
        while (made.Count < n)
        {
            var card = new Card();
            made.Add(card);
            CardMaker.Place(card, made.Count - 1 + RestCount, made.Count, skipPlayerSlot: false, this);
            CardMaker.NameAndFlag(card, NamesOf(card.region), cardSpriteArrayLibrary[card.region], draws);
        }

        return made;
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
