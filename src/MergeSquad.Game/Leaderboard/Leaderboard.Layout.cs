using System.Globalization;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Leaderboard;

/// <summary>Where the column's slots stand, and the card objects that show the records.</summary>
public sealed partial class Leaderboard
{
    /// <summary>Slot z of the column; one step is left free above slot 3 for the player's card.</summary>
    public Vector3 CardPos(int z)
    {
        float t = z < 4 ? 110f : 165f;
        int steps = SlotStep * z - SlotStep;
        return new Vector3(_posData1.X, _posData1.Y + t + _posData2 + steps, _posData1.Z);
    }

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
}
