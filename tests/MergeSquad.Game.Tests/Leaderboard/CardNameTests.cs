/*
 * Checks how an over-long card name is shortened, first through a stored column that is altered,
 * serialized again and shown by the rig, then by calling CardNames.Clip directly. The limit
 * includes the ellipsis and counts whole visible characters, not UTF-16 units.
 */
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Leaderboard;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Tests.Leaderboard;

public class CardNameTests
{
    [Fact]
    public void A_huge_stored_name_is_cut_to_the_card_and_the_name_label_fits_its_box()
    {
        string column = LeaderboardRig.StoredColumn(100, 99, 98, 97, 95, 94, 93, 92);
        SavedCards saved = JsonText.Deserialize(column, LeaderboardJson.Default.SavedCards);
        saved.cardsJSON[2].name = new string('W', 100_000);
        // An ordinary name with a space goes through the same load, to show that only the long one
        // is altered.
        saved.cardsJSON[5].name = "Hari Priya";

        LeaderboardRig rig = LeaderboardRig.Create(JsonText.Serialize(saved, LeaderboardJson.Default.SavedCards)).Show();

        Card cut = rig.Board.cards[2];
        Assert.Equal(new string('W', CardNames.MaxLength - 1) + "…", cut.name);
        var labels = new List<Label>();
        cut.cardObject!.GetComponentsInChildren(labels, includeInactive: true);
        Assert.Equal(cut.name, labels[1].Text);
        Assert.True(labels[1].ShrinkToFit);
        Assert.Equal("Hari Priya", rig.Board.cards[5].name);
    }

    /// <summary>
    /// The last two rows sit on either side of the limit: 32 letters stay whole, while 33 become 31
    /// letters plus the ellipsis.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Anna", "Anna")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdef", "abcdefghijklmnopqrstuvwxyzabcdef")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefg", "abcdefghijklmnopqrstuvwxyzabcde…")]
    public void Names_past_the_limit_end_in_an_ellipsis(string? name, string shown)
    {
        Assert.Equal(shown, CardNames.Clip(name));
    }

    [Fact]
    public void A_cut_never_splits_a_character()
    {
        // Thirty-one flags, each two code points, then more: the cut falls between flags.
        string flags = string.Concat(Enumerable.Repeat("\U0001F1E9\U0001F1EA", 40));
        // A flag takes four UTF-16 units, so the 40 flags are 160 units long, yet 31 whole flags
        // must survive.
        string clipped = CardNames.Clip(flags);
        Assert.Equal(string.Concat(Enumerable.Repeat("\U0001F1E9\U0001F1EA", CardNames.MaxLength - 1)) + "…", clipped);
    }
}
