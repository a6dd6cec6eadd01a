using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// A power-up taken says what it was, at once, in its own colour: "DAMAGE x2", "SPEED", "CASH x2"
/// on a banner over the squad; an air strike, however it is called in, takes the big banner in our
/// colour: "AIR STRIKE".
/// </summary>
public sealed class PickupPop : Behaviour
{
    public const float Hold = 0.6f;
    public const string AirStrikeWord = "AIR STRIKE";

    /// <summary>The air strike's banner stays up until its bombs have come down, two seconds after the plane comes in.</summary>
    public const float AirStrikeHold = 2.1f;

    public GameManager gm = null!;
    public BannerPop small = null!;
    public BannerPop big = null!;

    private GameFeedback? _feedback;

    /// <summary>The word a pickup of this kind pops with when taken, and the colour of its ribbon: the pickup's own.</summary>
    public static (string Word, Color Colour) Look(Item.ItemType kind) => (PowerUpTable.Of(kind)?.Pop ?? "", PickupLook.Colour(kind));

    protected override void Start()
    {
        _feedback = gm.Feedback;
        _feedback.PickupCollected += OnPickup;
        _feedback.AirStrike += OnAirStrike;
    }

    protected override void OnDestroy()
    {
        if (_feedback != null)
        {
            _feedback.PickupCollected -= OnPickup;
            _feedback.AirStrike -= OnAirStrike;
        }
    }

    private void OnPickup(Item.ItemType kind, Vector3 where)
    {
        (string word, Color colour) = Look(kind);
        if (word.Length == 0)
        {
            return;
        }

        // The plane tells its own coming, whatever called it in.
        if (kind != Item.ItemType.PlanePowerUp)
        {
            small.Show(word, colour, Color.Lerp(colour, Color.Black, 0.65f), Hold);
        }
    }

    private void OnAirStrike(Vector3 from)
    {
        (string word, Color colour) = Look(Item.ItemType.PlanePowerUp);
        big.Show(word, colour, Color.Lerp(colour, Color.Black, 0.65f), AirStrikeHold);
    }
}
