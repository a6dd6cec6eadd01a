/*
 * Exercises how leaderboard cards are made, on the main thread through GenerateNewCard and in the
 * background through AsyncGenerateCards, and how RefreshCards trims the column back to eight. Each
 * test shows a fresh board through the rig. After a background request it advances rig.Frame()
 * before reading the cards or the ready flag, because the request itself leaves both unchanged.
 * New cards go on the end of the list, so skipping the earlier count isolates them. The last test
 * checks the name and flag data that generation draws from.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Leaderboard;
using Lb = MergeSquad.Game.Leaderboard.Leaderboard;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Tests.Leaderboard;

public sealed class LeaderboardGenerationTests
{
    /// <summary>
    /// Eight ranks from the bottom card up; 96 is left out because the player's card holds it
    /// between the fourth and fifth.
    /// </summary>
    private static readonly string Rest = LeaderboardRig.StoredColumn(100, 99, 98, 97, 95, 94, 93, 92);

    [Fact]
    public void A_background_generation_of_6_from_91_stacks_ids_8_to_13_above_the_column_and_then_raises_the_flag()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        Lb b = rig.Board;
        // Numbering counts down from this value before use, so 91 makes the first new card 90 and
        // the sixth 85.
        b.initialNo = 91;

        b.AsyncGenerateCards(6);
        // These two checks must come before the frame: they show that the call returns with the
        // column untouched and the flag still down.
        Assert.Equal(8, b.cards.Count);
        Assert.False(b.asynchReady);
        rig.Frame();

        Assert.True(b.asynchReady);
        Assert.Equal(14, b.cards.Count);
        Assert.Equal(Enumerable.Range(0, 14), b.cards.Select(c => c.id));
        // Above the whole column no player's card stands: the climb's cards skip no number.
        Assert.Equal(new[] { 90, 89, 88, 87, 86, 85 }, b.cards.Skip(8).Select(c => c.number));
        float bottom = LeaderboardRig.Bottom;
        for (int i = 8; i < 14; i++)
        {
            Card card = b.cards[i];
            // Card 8 stands 550 units above the bottom and each later card 55 higher, so card 13
            // is at 550 + 55 * 5 = 825.
            float expected = bottom + 550f + 55f * (i - 8);
            Assert.Equal(expected, card.position.Y, 3);
            Assert.Equal(expected, LeaderboardRig.ShownPosition(card).Y, 2);
            Assert.Equal("#" + card.number, LeaderboardRig.RankLabel(card).Text);
            Assert.Equal(card.name, LeaderboardRig.NameLabel(card).Text);
            Assert.Same(b.cardSpriteArrayLibrary[card.region][card.spriteIndex], LeaderboardRig.FlagImage(card).Sprite);
            Assert.Same(b.cardHolder.Transform, card.cardObject!.Transform.Parent);
        }

        Assert.Equal(825f, b.cards[13].position.Y - bottom, 3);
    }

    [Fact]
    public void A_background_generation_of_0_cards_adds_nothing_and_still_raises_the_flag()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();

        rig.Board.AsyncGenerateCards(0);
        rig.Frame();

        // An empty request has to complete like any other, or code waiting for the flag would
        // never go on.
        Assert.True(rig.Board.asynchReady);
        Assert.Equal(8, rig.Board.cards.Count);
        Assert.Equal(8, rig.Board.cardHolder.Transform.ChildCount);
    }

    [Fact]
    public void Hindu_names_join_two_entries_on_the_main_thread_and_take_one_in_the_background()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        Lb b = rig.Board;
        var hindu = b.cardType.hindu.Select(c => c.name).ToHashSet();
        // No single entry contains a space, so the number of parts in a split name equals the
        // number of entries joined.
        Assert.All(hindu, n => Assert.DoesNotContain(" ", n));

        for (int i = 0; i < 40; i++)
        {
            b.GenerateNewCard();
        }

        List<Card> mainThread = b.cards.Skip(8).ToList();
        // Both kinds must occur among the 40 cards, otherwise one branch of the loop below would
        // go unchecked.
        Assert.Contains(mainThread, c => c.region == REGION.Hindu);
        Assert.Contains(mainThread, c => c.region != REGION.Hindu);
        foreach (Card card in mainThread)
        {
            string[] parts = card.name.Split(' ');
            Assert.Equal(card.region == REGION.Hindu ? 2 : 1, parts.Length);
            if (card.region == REGION.Hindu)
            {
                Assert.All(parts, p => Assert.Contains(p, hindu));
            }
        }

        int before = b.cards.Count;
        b.AsyncGenerateCards(40);
        rig.Frame();
        List<Card> background = b.cards.Skip(before).ToList();
        // Assert.All passes on an empty sequence, so at least one Hindu card has to be present for
        // the next check to mean anything.
        Assert.Contains(background, c => c.region == REGION.Hindu);
        Assert.All(background.Where(c => c.region == REGION.Hindu), c => Assert.Contains(c.name, hindu));
    }

    [Fact]
    public void A_region_with_a_single_flag_gives_index_0_in_both_kinds_of_generation()
    {
        Sprite only = Sprite.Solid(4, 4, Color.White, "only");
        // No stored column is given, so the first eight cards are generated too; with the 12
        // background cards that makes 20, covering both paths.
        LeaderboardRig rig = LeaderboardRig.Create(setup: b =>
        {
            b.germanicFlags = new SpriteAtlas("g", new[] { only });
            b.hispanicFlags = new SpriteAtlas("h", new[] { only });
            b.anglicanFlags = new SpriteAtlas("a", new[] { only });
            b.hinduFlags = new SpriteAtlas("i", new[] { only });
        }).Show();

        rig.Board.AsyncGenerateCards(12);
        rig.Frame();

        Assert.Equal(20, rig.Board.cards.Count);
        Assert.All(rig.Board.cards, c => Assert.Equal(0, c.spriteIndex));
        Assert.All(rig.Board.cards, c => Assert.Same(only, LeaderboardRig.FlagImage(c).Sprite));
    }

    [Fact]
    public void Background_cards_never_take_the_last_flag_of_a_longer_list()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        Lb b = rig.Board;

        // So many draws are needed because the check expects every permitted index to turn up in
        // each region, not just the last one to be missing.
        b.AsyncGenerateCards(400);
        rig.Frame();

        foreach (REGION r in Enum.GetValues<REGION>())
        {
            int[] picked = b.cards.Skip(8).Where(c => c.region == r).Select(c => c.spriteIndex).Distinct().Order().ToArray();
            // With four flags the picked indexes must be exactly 0, 1 and 2. Sorting comes first
            // because Distinct keeps the order of first appearance.
            Assert.Equal(Enumerable.Range(0, b.cardSpriteArrayLibrary[r].Length - 1), picked);
        }
    }

    /// <summary>
    /// The 13 row adds five cards to the eight, so the bottom five go and the old ids 5 to 12
    /// become 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(13, 5)]
    public void RefreshCards_removes_the_cards_beyond_eight_from_the_bottom_with_their_objects_and_renumbers_the_ids(int count, int removed)
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        Lb b = rig.Board;
        b.initialNo = 92;
        b.AsyncGenerateCards(count - 8);
        rig.Frame();
        // A separate copy keeps the removed cards within reach and the old order comparable once
        // RefreshCards has changed the column.
        List<Card> before = b.cards.ToList();

        b.RefreshCards();
        rig.Runner.RunFrames(1);

        Assert.Equal(before.Skip(removed), b.cards);
        Assert.Equal(Enumerable.Range(0, 8), b.cards.Select(c => c.id));
        Assert.All(before.Take(removed), c => Assert.False(c.cardObject.IsAlive()));
        Assert.All(b.cards, c => Assert.True(c.cardObject.IsAlive()));
    }

    [Fact]
    public void The_name_library_has_plenty_of_names_for_every_region_and_every_region_several_flags()
    {
        LeaderboardRig rig = LeaderboardRig.Create().Show();
        CardType names = rig.Board.cardType;

        foreach (List<Card> list in new[] { names.germanic, names.hispanic, names.anglican, names.hindu })
        {
            Assert.True(list.Count >= 30, $"only {list.Count} names");
            Assert.All(list, c => Assert.False(string.IsNullOrWhiteSpace(c.name)));
            // Equal counts before and after Distinct mean that no name is repeated within a
            // region.
            Assert.Equal(list.Count, list.Select(c => c.name).Distinct().Count());
        }

        foreach (REGION r in Enum.GetValues<REGION>())
        {
            Sprite[] flags = rig.Board.cardSpriteArrayLibrary[r];
            // Background cards leave out a region's last flag, so four flags still give them three
            // to choose from.
            Assert.True(flags.Length >= 4);
            Assert.Equal(FlagArt.Width, flags[0].Width);
            // No two flags of a region look the same.
            Assert.Equal(flags.Length, flags.Select(f => Convert.ToBase64String(f.Rgba)).Distinct().Count());
        }
    }
}
