/*
 * Checks how the leaderboard gets its column of cards when it is first shown, either generated or
 * restored from the save, and how it writes that column back. The tests build a LeaderboardRig
 * with Create, which stores the given string and runs the setup action before anything starts.
 * Show then activates the object and runs the frame that starts it, so whatever a test needs in
 * place has to go in through Create. Each Create makes its own world and in-memory save, so the
 * tests share no state.
 */
using System.Text.Json;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Leaderboard;
using Lb = MergeSquad.Game.Leaderboard.Leaderboard;

namespace MergeSquad.Game.Tests.Leaderboard;

public sealed class LeaderboardStartupTests
{
    [Fact]
    public void A_first_run_generates_eight_cards_around_the_player_at_14996_and_counts_on_from_the_top_card()
    {
        LeaderboardRig rig = LeaderboardRig.Create();
        // Building the board alone neither makes cards nor shows the player's card; both happen
        // only once Show has run the starting frame.
        Assert.Empty(rig.Board.cards);
        Assert.False(rig.Board.playerCard.ActiveSelf);

        rig.Show();

        Lb b = rig.Board;
        // Numbers fall by one from the bottom card up and leave out 14996 between the fourth and
        // fifth cards, because the player holds that rank.
        Assert.Equal(new[] { 15000, 14999, 14998, 14997, 14995, 14994, 14993, 14992 }, rig.Numbers);
        Assert.Equal(Enumerable.Range(0, 8), b.cards.Select(c => c.id));
        Assert.Equal("#14996", rig.PlayerLabel);
        // initialNo ends on the top card's number, the point from which the numbering goes on.
        Assert.Equal(14992, b.initialNo);
        Assert.True(b.loaded);
        Assert.True(b.playerCard.ActiveSelf);
        Assert.Empty(rig.LogLines);
    }

    [Fact]
    public void A_first_generation_from_100_skips_95_and_shows_every_card_in_its_slot()
    {
        // Setup runs before Show, so the column is generated from 100: the first card gets 99, the
        // fourth 96, and 95 is left to the player.
        LeaderboardRig rig = LeaderboardRig.Create(setup: b => b.initialNo = 100).Show();

        Lb b = rig.Board;
        Assert.Equal(new[] { 99, 98, 97, 96, 94, 93, 92, 91 }, rig.Numbers);
        // The board's own layout data must agree with the bottom the rig derives from the
        // builder's constants, since the heights below are measured from it.
        float bottom = b._posData1.Y + b._posData2;
        Assert.Equal(LeaderboardRig.Bottom, bottom, 3);
        // Slots are 55 units apart: slot z stands at 55 * (z + 1) up to z = 3 and at 55 * (z + 2)
        // from z = 4, so 220 is followed by 330.
        float[] above = { 55, 110, 165, 220, 330, 385, 440, 495 };
        for (int i = 0; i < 8; i++)
        {
            Card card = b.cards[i];
            Assert.Equal(bottom + above[i], card.position.Y, 3);
            Assert.Equal(b._posData1.X, card.position.X);
            // card.position is only the card's data; this reads where its object really stands on
            // the canvas, with a slightly looser tolerance.
            Assert.Equal(bottom + above[i], LeaderboardRig.ShownPosition(card).Y, 2);
            Assert.Equal("#" + card.number, LeaderboardRig.RankLabel(card).Text);
            Assert.Equal(card.name, LeaderboardRig.NameLabel(card).Text);
            Assert.NotEqual("", card.name);
            // Sprites are compared by reference: the region picks the list, spriteIndex picks the
            // entry, and card.sprite must hold the very object that is shown.
            Assert.Same(b.cardSpriteArrayLibrary[card.region][card.spriteIndex], LeaderboardRig.FlagImage(card).Sprite);
            Assert.Same(card.sprite, LeaderboardRig.FlagImage(card).Sprite);
            Assert.Same(b.cardHolder.Transform, card.cardObject!.Transform.Parent);
        }

        // The player's card stands in the free step between slots 3 and 4.
        Assert.Equal(bottom + 275f, CanvasSpace.GetPosition(b.playerCard.GetComponent<RectTransform>()!).Y, 2);
    }

    /// <summary>
    /// The sizes are the rig's default, half of it in the same proportions, and a landscape screen.
    /// Expected positions are in canvas units, so they stay the same for all three.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_restored_column_takes_the_player_label_from_card_3_and_initialNo_from_the_top_card(int width, int height)
    {
        // The jump from 97 to 92 shows which neighbour decides the player's label: one less than
        // card 3 gives 96, while one more than card 4 would give 93.
        string stored = LeaderboardRig.StoredColumn(100, 99, 98, 97, 92, 91, 90, 89);
        LeaderboardRig rig = LeaderboardRig.Create(stored, width: width, height: height).Show();

        Lb b = rig.Board;
        Assert.Equal("#96", rig.PlayerLabel);
        Assert.Equal(89, b.initialNo);
        Assert.Equal(new[] { 100, 99, 98, 97, 92, 91, 90, 89 }, rig.Numbers);
        for (int i = 0; i < 8; i++)
        {
            Card card = b.cards[i];
            Assert.Equal("Stored" + i, LeaderboardRig.NameLabel(card).Text);
            Assert.Equal("#" + card.number, LeaderboardRig.RankLabel(card).Text);
            Assert.Equal(LeaderboardRig.SlotY(i), LeaderboardRig.ShownPosition(card).Y, 2);
            Assert.Same(b.cardSpriteArrayLibrary[(REGION)(i % 4)][i % 3], LeaderboardRig.FlagImage(card).Sprite);
        }
    }

    [Fact]
    public void A_restored_list_of_11_cards_keeps_and_shows_the_lowest_8()
    {
        // The list is stored bottom first, so the lowest eight are the first eight entries, 100 to
        // 92, although their numbers are the highest. The entries 91, 90 and 89 are dropped.
        string stored = LeaderboardRig.StoredColumn(100, 99, 98, 97, 95, 94, 93, 92, 91, 90, 89);
        LeaderboardRig rig = LeaderboardRig.Create(stored).Show();

        Assert.Equal(new[] { 100, 99, 98, 97, 95, 94, 93, 92 }, rig.Numbers);
        // Counting the children shows that the dropped cards got no objects. initialNo must
        // likewise come from the last kept card, 92, and not from the stored 89.
        Assert.Equal(8, rig.Board.cardHolder.Transform.ChildCount);
        Assert.Equal(92, rig.Board.initialNo);
        Assert.Equal("#96", rig.PlayerLabel);
    }

    [Fact]
    public void A_restored_list_of_5_cards_is_shown_as_it_is()
    {
        // Five cards are enough for a restore: card 3 gives the label, 47 - 1 = 46, and card 4 is
        // the top. The column is not filled up to eight and no warning is logged.
        LeaderboardRig rig = LeaderboardRig.Create(LeaderboardRig.StoredColumn(50, 49, 48, 47, 45)).Show();

        Assert.Equal(new[] { 50, 49, 48, 47, 45 }, rig.Numbers);
        Assert.Equal("#46", rig.PlayerLabel);
        Assert.Equal(45, rig.Board.initialNo);
        Assert.Empty(rig.LogLines);
    }

    /// <summary>
    /// The cases are text that is not JSON, a number field holding text, an object without the
    /// list, a list of three cards, and five cards of which the first has region 9. The last has as
    /// many cards as a list that restores, so its length is not what rejects it.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"cardsJSON\": [{\"id\": 0, \"number\": \"many\"}]}")]
    [InlineData("{}")]
    [InlineData("{\"cardsJSON\": [{\"id\":0,\"number\":9},{\"id\":1,\"number\":8},{\"id\":2,\"number\":7}]}")]
    [InlineData("{\"cardsJSON\": [{\"region\":9},{\"region\":0},{\"region\":0},{\"region\":0},{\"region\":0}]}")]
    public void A_stored_string_that_does_not_parse_or_is_too_short_is_dropped_with_one_warning_and_a_fresh_column_is_made(string stored)
    {
        LeaderboardRig rig = LeaderboardRig.Create(stored).Show();

        Assert.Single(rig.LogLines);
        Assert.Contains("stored leaderboard", rig.LogLines[0]);
        // The fallback must equal a first run without a save, so no number from the dropped record
        // may remain.
        Assert.Equal(new[] { 15000, 14999, 14998, 14997, 14995, 14994, 14993, 14992 }, rig.Numbers);
        Assert.Equal("#14996", rig.PlayerLabel);
        Assert.True(rig.Board.loaded);
    }

    [Fact]
    public void A_restored_flag_index_outside_its_region_list_shows_the_region_first_flag()
    {
        // StoredColumn gives card i the index i % 3, so the first replacement changes cards 1, 4
        // and 7 and the second cards 2 and 5. Both match the serialized text literally and rely on
        // there being no space after the colon.
        string stored = LeaderboardRig.StoredColumn(100, 99, 98, 97, 95, 94, 93, 92)
            .Replace("\"spriteIndex\":1", "\"spriteIndex\":77", StringComparison.Ordinal)
            .Replace("\"spriteIndex\":2", "\"spriteIndex\":-3", StringComparison.Ordinal);
        LeaderboardRig rig = LeaderboardRig.Create(stored).Show();

        Lb b = rig.Board;
        // One card is checked for each side of the range, 77 above it and -3 below it; card 0
        // keeps its valid index 0 for comparison.
        Card high = b.cards[1];
        Card negative = b.cards[2];
        Assert.Same(b.cardSpriteArrayLibrary[high.region][0], LeaderboardRig.FlagImage(high).Sprite);
        Assert.Same(b.cardSpriteArrayLibrary[negative.region][0], LeaderboardRig.FlagImage(negative).Sprite);
        Assert.Same(b.cardSpriteArrayLibrary[REGION.Germanic][0], LeaderboardRig.FlagImage(b.cards[0]).Sprite);
    }

    [Fact]
    public void OnSave_at_rest_is_one_cardsJSON_list_of_8_cards_with_ids_0_to_7_and_the_keys_in_field_order()
    {
        LeaderboardRig rig = LeaderboardRig.Create().Show();
        Lb b = rig.Board;

        string json = b.OnSave();

        Assert.DoesNotContain("\n", json);
        using JsonDocument doc = JsonDocument.Parse(json);
        Assert.Equal(new[] { "cardsJSON" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        JsonElement[] list = doc.RootElement.GetProperty("cardsJSON").EnumerateArray().ToArray();
        Assert.Equal(8, list.Length);
        for (int i = 0; i < 8; i++)
        {
            JsonElement card = list[i];
            // EnumerateObject yields properties in the order they stand in the text, so a changed
            // field order fails here even when the values are right.
            Assert.Equal(
                new[] { "id", "region", "number", "name", "position", "sprite", "spriteIndex", "cardObject" },
                card.EnumerateObject().Select(p => p.Name));
            Assert.Equal(i, card.GetProperty("id").GetInt32());
            Assert.Equal((int)b.cards[i].region, card.GetProperty("region").GetInt32());
            Assert.Equal(b.cards[i].number, card.GetProperty("number").GetInt32());
            Assert.Equal(b.cards[i].name, card.GetProperty("name").GetString());
            Assert.Equal(new[] { "x", "y", "z" }, card.GetProperty("position").EnumerateObject().Select(p => p.Name));
            // No tolerance is given: the float has to survive the trip through text unchanged.
            Assert.Equal(b.cards[i].position.Y, card.GetProperty("position").GetProperty("y").GetSingle());
            Assert.Equal(b.cards[i].spriteIndex, card.GetProperty("spriteIndex").GetInt32());
        }

        Assert.True(b.OnSaveCondition());
    }

    [Fact]
    public void A_saved_column_read_back_gives_the_same_cards_and_ignores_the_stored_references()
    {
        // This board has been started, so its cards already have objects when it saves. The second
        // board lives in another world and has to make its own.
        LeaderboardRig first = LeaderboardRig.Create().Show();
        string json = first.Board.OnSave();

        LeaderboardRig second = LeaderboardRig.Create(json).Show();

        Assert.True(second.Board.loaded);
        Assert.Equal(first.Numbers, second.Numbers);
        Assert.Equal(first.Board.cards.Select(c => c.name), second.Board.cards.Select(c => c.name));
        Assert.Equal(first.Board.cards.Select(c => c.position), second.Board.cards.Select(c => c.position));
        Assert.Equal(first.Board.cards.Select(c => c.spriteIndex), second.Board.cards.Select(c => c.spriteIndex));
        // New objects of this run, not whatever the record named.
        Assert.All(second.Board.cards, c => Assert.Same(second.Board.cardHolder.Transform, c.cardObject!.Transform.Parent));
        Assert.Equal("#14996", second.PlayerLabel);
        Assert.Equal(14992, second.Board.initialNo);
    }

    [Fact]
    public void The_save_system_hands_the_column_over_before_start_and_takes_it_back_when_the_object_is_destroyed()
    {
        string stored = LeaderboardRig.StoredColumn(100, 99, 98, 97, 92, 91, 90, 89);
        LeaderboardRig rig = LeaderboardRig.Create(stored);
        Lb b = rig.Board;

        b.SceneObject.SetActive(true);
        // Activation alone hands over the stored cards. Their cardObject is still null because the
        // objects are made at the start, which waits for the first frame.
        Assert.True(b.loaded);
        Assert.Equal(8, b.cards.Count);
        Assert.Null(b.cards[0].cardObject);

        rig.Runner.RunFrames(1);
        // The new number makes the column differ from the stored string, so finding 123 in the
        // save later proves that it was written again.
        b.cards[0].number = 123;
        b.SceneObject.Destroy();
        // This frame lets the destruction run its course, so the save entry is read only after the
        // column has been written back.
        rig.Runner.RunFrames(1);

        SavedCards saved = JsonText.Deserialize(rig.Saves.Entries[Lb.SaveKey], LeaderboardJson.Default.SavedCards);
        Assert.Equal(new[] { 123, 99, 98, 97, 92, 91, 90, 89 }, saved.cardsJSON.Select(c => c.number));
        Assert.All(saved.cardsJSON, c => Assert.Null(c.cardObject));
    }
}
