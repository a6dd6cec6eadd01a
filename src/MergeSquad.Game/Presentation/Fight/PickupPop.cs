using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// A power-up taken says what it was, at once, in its own colour: "DAMAGE x2", "SPEED", "CASH x2"
/// on a banner over the squad, and an air strike takes the big banner: "AIR STRIKE".
/// </summary>
public sealed class PickupPop : Behaviour
{
    public const float Hold = 0.6f;

    public GameManager gm = null!;
    public BannerPop small = null!;
    public BannerPop big = null!;

    private GameFeedback? _feedback;

    /// <summary>The word and ribbon colour a pickup of this kind pops with.</summary>
    public static (string Word, Color Colour) Look(Item.ItemType kind) => kind switch
    {
        Item.ItemType.Damage => ("DAMAGE x2", Color.FromHex("#DC2626")),
        Item.ItemType.PlayerSpeed => ("SPEED", Color.FromHex("#0EA5E9")),
        Item.ItemType.Money => ("CASH x2", Color.FromHex("#D69E0B")),
        Item.ItemType.PlanePowerUp => ("AIR STRIKE", Color.FromHex("#2563EB")),
        _ => ("", Color.White),
    };

    protected override void Start()
    {
        _feedback = gm.Feedback;
        _feedback.PickupCollected += OnPickup;
    }

    protected override void OnDestroy()
    {
        if (_feedback != null)
        {
            _feedback.PickupCollected -= OnPickup;
        }
    }

    private void OnPickup(Item.ItemType kind, Vector3 where)
    {
        (string word, Color colour) = Look(kind);
        if (word.Length == 0)
        {
            return;
        }

        Color rim = Color.Lerp(colour, Color.Black, 0.65f);
        if (kind == Item.ItemType.PlanePowerUp)
        {
            big.Show(word, colour, rim, 1.1f);
        }
        else
        {
            small.Show(word, colour, rim, Hold);
        }
    }
}
