using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Leaderboard;
using Lb = MergeSquad.Game.Leaderboard.Leaderboard;

namespace MergeSquad.Game.Tests.Leaderboard;

public sealed class LeaderboardClimbTests : IDisposable
{
    private static readonly string Rest = LeaderboardRig.StoredColumn(100, 99, 98, 97, 95, 94, 93, 92);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "msq-leaderboard-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void Climbing_past_3_cards_renumbers_the_column_and_leaves_it_at_rest(int width, int height)
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest, width: width, height: height).Show();
        Lb b = rig.Board;
        Assert.Equal("#96", rig.PlayerLabel);
        Assert.Equal(92, b.initialNo);
        List<Card> passedBelow = b.cards.Take(3).ToList();

        double took = rig.Climb(3);

        Assert.Equal(new[] { 97, 96, 95, 94, 92, 91, 90, 89 }, rig.Numbers);
        Assert.Equal("#93", rig.PlayerLabel);
        Assert.Equal(89, b.initialNo);
        Assert.Equal(Enumerable.Range(0, 8), b.cards.Select(c => c.id));
        for (int i = 0; i < 8; i++)
        {
            Card card = b.cards[i];
            Assert.Equal(LeaderboardRig.SlotY(i), card.position.Y, 1);
            Assert.Equal(card.position.Y, LeaderboardRig.ShownPosition(card).Y, 2);
            Assert.Equal("#" + card.number, LeaderboardRig.RankLabel(card).Text);
            Assert.Same(b.cardHolder.Transform, card.cardObject!.Transform.Parent);
        }

        Assert.All(passedBelow, c => Assert.False(c.cardObject.IsAlive()));
        Assert.Equal(8, b.cardHolder.Transform.ChildCount);
        Assert.Equal(0, b.cardHolder2.Transform.ChildCount);
        Assert.Equal(1f, b.playerCard.Transform.LocalScale.X, 4);

        // Background ready at the first check: the waits alone, each rounded up to whole frames.
        Assert.InRange(took, 5.403 - 1e-6, 5.403 + 8 / 60.0);
        Assert.Empty(rig.LogLines);
    }

    [Fact]
    public void The_climb_scrolls_behind_the_enlarged_player_card_then_opens_the_gap_and_hands_the_cards_back()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        Lb b = rig.Board;
        float startY = CanvasSpace.GetPosition(b.cardHolder2).Y;

        b.MainAction(3);
        rig.RunUntil(() => b.cardHolder2.Transform.ChildCount == 11, "the scroll");
        Assert.Equal(11, b.cards.Count);
        Assert.Equal(1.1f, b.playerCard.Transform.LocalScale.X, 4);

        // The scroll has carried every card down 3 slots: card 7 above the player, card 6 behind it.
        // Only cards 4 to 6, which stood above the gap, go on down.
        rig.RunUntil(() => b.cardHolder2.Transform.ChildCount == 3, "the gap");
        Assert.Equal(LeaderboardRig.SlotY(0), LeaderboardRig.ShownPosition(b.cards[3]).Y, 0.5f);
        Assert.Equal(startY - 165f, CanvasSpace.GetPosition(b.cardHolder2).Y, 0.5f);
        Assert.Equal(LeaderboardRig.SlotY(4), LeaderboardRig.ShownPosition(b.cards[7]).Y, 0.5f);
        Assert.Equal(LeaderboardRig.Bottom + 275f, LeaderboardRig.ShownPosition(b.cards[6]).Y, 0.5f);
        Assert.Same(b.cardHolder.Transform, b.cards[7].cardObject!.Transform.Parent);
        Assert.Same(b.cardHolder2.Transform, b.cards[6].cardObject!.Transform.Parent);

        // The gap: cards 4 to 6 have dropped one more slot; every card is back under the holder.
        rig.RunUntil(() => b.cardHolder2.Transform.ChildCount == 0, "the hand-back");
        Assert.Equal(startY - 220f, CanvasSpace.GetPosition(b.cardHolder2).Y, 0.01f);
        Assert.Equal(LeaderboardRig.SlotY(3), LeaderboardRig.ShownPosition(b.cards[6]).Y, 0.01f);
        Assert.Equal(LeaderboardRig.SlotY(3), b.cards[6].position.Y, 0.01f);
        Assert.Equal(LeaderboardRig.SlotY(4), b.cards[7].position.Y, 0.01f);
        Assert.Equal(LeaderboardRig.SlotY(0), b.cards[3].position.Y, 0.01f);
        Assert.Equal(LeaderboardRig.SlotY(1), b.cards[4].position.Y, 0.01f);
        Assert.Equal(11, b.cards.Count);
        Assert.True(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_scroll_past_20_cards_covers_1100_units_in_2_02_seconds_with_a_sine_in_out()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        Lb b = rig.Board;
        float startY = CanvasSpace.GetPosition(b.cardHolder2).Y;

        b.MoveCards(20);
        rig.Runner.RunFrames(61);
        double t = 61 * (double)HeadlessRunner.FixedDt / 2.02;
        double eased = (1 - Math.Cos(t * Math.PI)) / 2;
        Assert.Equal(startY - 1100 * eased, CanvasSpace.GetPosition(b.cardHolder2).Y, 0.05);
        rig.Runner.RunFrames(60);
        Assert.NotEqual(startY - 1100f, CanvasSpace.GetPosition(b.cardHolder2).Y, 0.001f);
        rig.Runner.RunFrames(1);

        Assert.Equal(startY - 1100f, CanvasSpace.GetPosition(b.cardHolder2).Y, 0.01f);
        Assert.All(b.cards, c => Assert.Same(b.cardHolder2.Transform, c.cardObject!.Transform.Parent));
    }

    [Fact]
    public void A_climb_past_no_card_ends_with_the_column_unchanged()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();

        double took = rig.Climb(0);

        Assert.Equal(new[] { 100, 99, 98, 97, 95, 94, 93, 92 }, rig.Numbers);
        Assert.Equal("#96", rig.PlayerLabel);
        Assert.True(rig.Board.asynchReady);
        Assert.InRange(took, 2.9 - 1e-6, 2.9 + 5 / 60.0);
        Assert.All(rig.Board.cards.Select((c, i) => (c, i)), t => Assert.Equal(LeaderboardRig.SlotY(t.i), LeaderboardRig.ShownPosition(t.c).Y, 2));
    }

    [Fact]
    public void A_failed_background_generation_is_reported_once_and_the_climb_ends_with_the_column_as_it_was()
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        rig.Board.cardType = new CardType();

        rig.Climb(3);

        Assert.Single(rig.LogLines);
        Assert.Contains("could not make", rig.LogLines[0]);
        Assert.Equal(new[] { 100, 99, 98, 97, 95, 94, 93, 92 }, rig.Numbers);
        Assert.Equal("#96", rig.PlayerLabel);
        Assert.False(rig.Board.asynchReady);
    }

    [Fact]
    public void While_the_background_cards_are_not_ready_the_climb_writes_one_line_a_frame_and_touches_no_card()
    {
        using var gate = new ManualResetEventSlim(false);
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();
        Lb b = rig.Board;
        b.rand = new GatedRandom(gate);

        b.MainAction(3);
        rig.Runner.RunSeconds(1.5);
        // The first check writes in the routine pass and again at the end of that frame.
        Assert.Equal(2, rig.LogLines.Length);
        for (int frame = 1; frame <= 30; frame++)
        {
            rig.Runner.RunFrames(1);
            Assert.Equal(2 + frame, rig.LogLines.Length);
        }

        Assert.All(rig.LogLines, l => Assert.Equal(Lb.WaitingLine, l));
        Assert.Equal(8, b.cards.Count);
        Assert.Equal(0, b.cardHolder2.Transform.ChildCount);
        Assert.Equal(1f, b.playerCard.Transform.LocalScale.X);

        gate.Set();
        int lines = rig.LogLines.Length;
        rig.FinishClimb();
        Assert.Equal(lines, rig.LogLines.Length);
        Assert.Equal(new[] { 97, 96, 95, 94, 92, 91, 90, 89 }, rig.Numbers);
    }

    /// <summary>The column bottom to top with the player's rank between cards 3 and 4.</summary>
    private static int[] ColumnWithPlayer(IReadOnlyList<int> numbers, string label) =>
        numbers.Take(4).Append(int.Parse(label[1..], System.Globalization.CultureInfo.InvariantCulture)).Concat(numbers.Skip(4)).ToArray();

    /// <summary>Each number one below the last: no rank left out, none twice.</summary>
    private static void AssertOneRun(int[] ranks, string when)
    {
        string shown = $"{when}: {string.Join(" ", ranks)}";
        Assert.Equal(9, ranks.Length);
        Assert.True(ranks.Zip(ranks.Skip(1)).All(p => p.Second == p.First - 1), shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(20)]
    public void After_a_climb_the_column_and_the_player_rank_in_one_run_with_no_gap(int n)
    {
        LeaderboardRig rig = LeaderboardRig.Create(Rest).Show();

        rig.Climb(n);

        int[] ranks = ColumnWithPlayer(rig.Numbers, rig.PlayerLabel);
        AssertOneRun(ranks, $"after passing {n}");
        // The player has moved up by exactly the cards it passed, from #96.
        Assert.Equal(96 - n, ranks[4]);
        Assert.Equal(rig.Numbers[^1], rig.Board.initialNo);
        Assert.All(rig.Board.cards, c => Assert.Equal("#" + c.number, LeaderboardRig.RankLabel(c).Text));
    }

    /// <summary>
    /// Levels won one after another in the real game, the column read back from the save after
    /// each: from the first column on, the column and the player's rank are one run of numbers and
    /// the player has moved up by the level's enemies every time.
    /// </summary>
    [Fact]
    public void Every_saved_column_of_the_real_game_ranks_in_one_run_with_the_player()
    {
        SaveSystem saves = SaveSystem.InMemory();
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 6);
        }, services: w => w.SetService(saves));
        int? before = null;
        for (int level = 1; level <= 3; level++)
        {
            g.Click(g.Gm.fightButton);
            g.Runner.RunSeconds(2.1);
            int enemies = g.Gm.firstEnemyCount;
            foreach (MergeSquad.Game.Enemies.Enemy e in g.Enemies())
            {
                e.itemType = MergeSquad.Game.Squad.Item.ItemType.None;
                e.Die();
            }

            g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
            string label = g.Gm._leaderboard.PlayerLabel.Text;
            g.Click(g.Gm.nextButton);
            g.WaitForLevel();

            SavedCards saved = JsonText.Deserialize(saves.Entries[Lb.SaveKey], LeaderboardJson.Default.SavedCards);
            int[] ranks = ColumnWithPlayer(saved.cardsJSON.Select(c => c.number).ToList(), label);
            AssertOneRun(ranks, $"after won level {level}");
            if (before is int was)
            {
                Assert.Equal(was - enemies, ranks[4]);
            }
            else
            {
                Assert.Equal(14996 - enemies, ranks[4]);
            }

            before = ranks[4];
        }
    }

    /// <summary>Shown cards rank better the lower they stand and never above #1; the player sits between cards 3 and 4.</summary>
    private static void AssertRanksAtRest(LeaderboardRig rig, int expectedPlayer, string when)
    {
        Lb b = rig.Board;
        int player = int.Parse(rig.PlayerLabel[1..], System.Globalization.CultureInfo.InvariantCulture);
        string column = $"{when}: {string.Join(" ", rig.Numbers)} (player {rig.PlayerLabel})";
        Assert.True(player == expectedPlayer, column);
        Assert.Equal(8, b.cards.Count);
        List<Card> shown = b.cards.Where(c => c.cardObject!.ActiveSelf).ToList();
        Assert.All(shown, c => Assert.True(c.number >= 1, column));
        Assert.All(b.cards.Where(c => c.number < 1), c => Assert.False(c.cardObject!.ActiveSelf, column));
        Assert.All(shown, c => Assert.Equal("#" + c.number, LeaderboardRig.RankLabel(c).Text));
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First.number > p.Second.number), column);
        Assert.All(b.cards.Take(4), c => Assert.True(c.number > player && c.cardObject!.ActiveSelf, column));
        Assert.All(b.cards.Skip(4), c => Assert.True(c.number < player, column));
    }

    /// <summary>
    /// Levels won one after another from a column close to the top, each from the column the last
    /// one saved: the climbs past more cards than there are ranks above the player end with the
    /// player at #1 and nobody shown above, and the climb plays out in full every time.
    /// </summary>
    [Fact]
    public void A_column_near_the_top_settles_with_the_player_at_1_and_every_climb_still_plays()
    {
        string stored = LeaderboardRig.StoredColumn(9, 8, 7, 6, 4, 3, 2, 1);
        LeaderboardRig first = LeaderboardRig.Create(stored).Show();
        AssertRanksAtRest(first, 5, "restored");

        // (cards passed, the player's rank after it): 3 cards still leave the player below #1.
        foreach ((int n, int player) in new[] { (3, 2), (11, 1), (5, 1), (1, 1), (20, 1) })
        {
            LeaderboardRig rig = LeaderboardRig.Create(stored).Show();
            double took = rig.Climb(n);
            AssertRanksAtRest(rig, player, $"after passing {n}");
            Assert.InRange(took, 5.4 + 0.001 * n, 5.4 + 0.001 * n + 8 / 60.0);
            Assert.Equal(0, rig.Board.cardHolder2.Transform.ChildCount);
            Assert.Equal(Enumerable.Range(0, 8), rig.Board.cards.Select(c => c.id));
            stored = rig.Board.OnSave();

            LeaderboardRig next = LeaderboardRig.Create(stored).Show();
            AssertRanksAtRest(next, player, $"restored after passing {n}");
        }
    }

    /// <summary>A column saved by a long run that went past the top comes back settled, the player at #1.</summary>
    [Fact]
    public void A_stored_column_beyond_the_top_is_shown_settled_with_the_player_at_1()
    {
        LeaderboardRig rig = LeaderboardRig.Create(LeaderboardRig.StoredColumn(-5185, -5186, -5187, -5188, -5190, -5191, -5192, -5193)).Show();

        AssertRanksAtRest(rig, 1, "restored");
        Assert.Equal(new[] { 5, 4, 3, 2, 0, -1, -2, -3 }, rig.Numbers);
        Assert.Equal(-3, rig.Board.initialNo);
    }

    [Fact]
    public void The_column_survives_a_restart_of_the_program()
    {
        int[] final;
        string label;
        {
            World world = NewWorldOnDisk(out Func<Lb> board);
            var runner = new HeadlessRunner(world);
            world.Scenes.LoadScene("Game");
            runner.RunFrames(1);
            Lb first = board();
            first.SceneObject.SetActive(true);
            runner.RunFrames(1);
            Assert.Equal("#14996", first.PlayerLabel.Text);

            first.MainAction(3);
            for (int i = 0; i < 1000 && first.SceneObject.ActiveSelf; i++)
            {
                Assert.True(world.MainThread.WaitForBackgroundWork(LeaderboardRig.WorkTimeout));
                runner.RunFrames(1);
            }

            Assert.False(first.SceneObject.ActiveSelf);
            final = first.cards.Select(c => c.number).ToArray();
            label = first.PlayerLabel.Text;
            // The first climb counts its new cards on below the first column's top card.
            Assert.Equal(new[] { 14997, 14996, 14995, 14994, 14992, 14991, 14990, 14989 }, final);
            Assert.Equal("#14993", label);

            // Next: the scene loads again and the hidden leaderboard is captured as it goes.
            world.Scenes.LoadScene("Game");
            runner.RunFrames(1);
        }

        World restarted = NewWorldOnDisk(out Func<Lb> again);
        restarted.Scenes.LoadScene("Game");
        restarted.Tick(HeadlessRunner.FixedDt);
        Lb second = again();
        second.SceneObject.SetActive(true);
        restarted.Tick(HeadlessRunner.FixedDt);

        Assert.True(second.loaded);
        Assert.Equal(final, second.cards.Select(c => c.number));
        Assert.Equal(label, second.PlayerLabel.Text);
        Assert.Equal(14989, second.initialNo);
        Assert.All(second.cards.Select((c, i) => (c, i)), t => Assert.Equal(LeaderboardRig.SlotY(t.i), LeaderboardRig.ShownPosition(t.c).Y, 1));
    }

    private World NewWorldOnDisk(out Func<Lb> board)
    {
        var world = new World(seed: 3);
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        world.SetService(SaveSystem.InFolder(_dir));
        Lb? current = null;
        world.Scenes.Register(1, "Game", w =>
        {
            current = LeaderboardBuilder.Build(w);
            current.diagnostics = TextWriter.Null;
        });
        board = () => current!;
        return world;
    }

    /// <summary>Random draws that wait for the test to open the gate: background work that is not ready yet.</summary>
    private sealed class GatedRandom(ManualResetEventSlim gate) : Random(1)
    {
        public override int Next(int minValue, int maxValue)
        {
            Assert.True(gate.Wait(LeaderboardRig.WorkTimeout), "the gate never opened");
            return base.Next(minValue, maxValue);
        }
    }
}
