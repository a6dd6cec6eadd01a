/*
 * Checks which sound cues the game asks for when a recruit is refused or goes through, in a fight,
 * when money changes, and when a level is won or lost. A test starts a session with chosen saved
 * values or a chosen squad, acts through Listen, and counts the returned requests by clip. Listen
 * empties the audio queue first and holds the world's Draw hook while it runs, so what a test does
 * before calling it, such as starting the fight, stays out of the count.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.Audio;
using MergeSquad.Game.Content.Audio;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;

namespace MergeSquad.Game.Tests.Presentation;

public class SoundCueTests
{
    private static GameSounds Sounds => GameSounds.Shared;

    /// <summary>Does something, then runs frames, and returns every play asked for meanwhile, taken each frame as the front end takes them.</summary>
    private static List<AudioPlayRequest> Listen(PlaySession g, Action act, int frames)
    {
        var plays = new List<AudioPlayRequest>();
        var stops = new List<AudioSource>();
        // Requests still queued from the setup go to a throwaway list, or they would be counted as
        // the action's.
        g.World.Audio.Drain(new List<AudioPlayRequest>(), stops);
        g.World.Draw = w => w.Audio.Drain(plays, stops);
        try
        {
            act();
            // What the action itself asked for is taken before any frame runs; the Draw hook then
            // collects the rest.
            g.World.Audio.Drain(plays, stops);
            g.Runner.RunFrames(frames);
        }
        finally
        {
            // Cleared even when the action throws, so that later frames of the session stop
            // filling this list.
            g.World.Draw = null;
        }

        return plays;
    }

    private static int Count(List<AudioPlayRequest> plays, AudioClip clip) => plays.Count(p => ReferenceEquals(p.Clip, clip));

    private static void Fight(PlaySession g)
    {
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.1);
    }

    /// <summary>
    /// The two rows are refused for different reasons: "poor" has 20 money and one soldier on the
    /// board, "full board" has 5000 money but all ten sockets taken.
    /// </summary>
    [Theory]
    [InlineData("poor")]
    [InlineData("full board")]
    public void A_refused_recruit_sounds_once_beside_the_click_and_charges_nothing(string why)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", why == "poor" ? 5 : 1);
            s.SetInt("Money", why == "poor" ? 20 : 5000);
            for (int i = 0; i < (why == "poor" ? 1 : 10); i++)
            {
                s.SetInt("Socket" + i, 0);
            }
        });
        int money = g.Stored("Money");

        List<AudioPlayRequest> plays = Listen(g, g.Recruit, 5);

        Assert.Equal(1, Count(plays, Sounds.Refused));
        Assert.Equal(1, Count(plays, Sounds.Button));
        Assert.Null(plays.Single(p => ReferenceEquals(p.Clip, Sounds.Refused)).Source);
        Assert.Equal(money, g.Stored("Money"));
    }

    [Fact]
    public void A_recruit_that_goes_through_is_not_refused()
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("tutorial", 1));

        List<AudioPlayRequest> plays = Listen(g, g.Recruit, 5);

        Assert.Equal(0, Count(plays, Sounds.Refused));
        Assert.Equal(1, Count(plays, Sounds.Button));
    }

    [Fact]
    public void Hits_and_coins_sound_in_a_fight_thinned_to_one_per_short_gap()
    {
        PlaySession g = PlaySession.WithSquad((0, 1), (1, 1), (2, 1), (3, 1), (4, 1));
        Fight(g);

        List<AudioPlayRequest> plays = Listen(g, () => { }, 60 * 6);

        List<long> hits = plays.Where(p => ReferenceEquals(p.Clip, Sounds.Hit)).Select(p => p.Frame).ToList();
        Assert.NotEmpty(hits);
        // Zipping the list with itself shifted by one pairs neighbours: frames 10, 16 and 25 give
        // (10, 16) and (16, 25). Dividing by 60 turns frames into seconds, and 1e-4 allows for
        // float rounding.
        Assert.All(hits.Zip(hits.Skip(1)), pair => Assert.True((pair.Second - pair.First) / 60f >= SoundCues.HitGap - 1e-4f, $"hits at frames {pair.First} and {pair.Second}"));
        Assert.True(Count(plays, Sounds.Coin) > 0, "no coin for the kills");
        // The game's own death sounds are still played where it plays them; a cue never stands in for one.
        Assert.True(Count(plays, Sounds.Death) + Count(plays, Sounds.Pop) > 0);
    }

    [Fact]
    public void Money_arriving_chimes_and_money_spent_does_not()
    {
        PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("tutorial", 1));

        Assert.Equal(1, Count(Listen(g, () => g.Gm.AddMoney(40), 3), Sounds.Coin));
        Assert.Equal(0, Count(Listen(g, () => g.Gm.AddMoney(-40), 3), Sounds.Coin));
    }

    [Fact]
    public void A_won_level_gets_its_fanfare_once_a_little_after_the_last_kill()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Fight(g);

        List<AudioPlayRequest> plays = Listen(g, () => g.Enemies().ForEach(e => e.Die()), 60 * 4);

        AudioPlayRequest fanfare = Assert.Single(plays, p => ReferenceEquals(p.Clip, Sounds.Fanfare));
        // The enemies die inside the action, so the earliest request marks the kill. The fanfare
        // may then be 0.05 s (3 frames) early or 0.1 s (6 frames) late.
        long killFrame = plays.Min(p => p.Frame);
        Assert.InRange((fanfare.Frame - killFrame) / 60f, SoundCues.FanfareDelay - 0.05f, SoundCues.FanfareDelay + 0.1f);
        Assert.Equal(0, Count(plays, Sounds.Defeat));
    }

    [Fact]
    public void A_lost_level_gets_the_sad_phrase_once_and_no_fanfare()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        Fight(g);
        Enemy striker = g.Enemies()[0];
        // Large enough for one hit to kill the squad's only soldier, which loses the level.
        striker.damage = 100000;

        List<AudioPlayRequest> plays = Listen(g, striker.HitSoldier, 60 * 3);

        Assert.True(g.Gm.failButton.ActiveSelf);
        Assert.Equal(1, Count(plays, Sounds.Defeat));
        Assert.Equal(1, Count(plays, Sounds.SoldierDeath));
        Assert.Equal(0, Count(plays, Sounds.Fanfare));
    }

    [Fact]
    public void Muted_the_cues_ask_for_nothing()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        g.World.Audio.Muted = true;
        // Read before the money, the fight and the kills, because Listen starts after them and
        // drops what is queued; the total covers them too.
        long before = g.World.Audio.TotalPlays;

        g.Gm.AddMoney(100);
        Fight(g);
        g.Enemies().ForEach(e => e.Die());
        List<AudioPlayRequest> plays = Listen(g, () => { }, 60 * 3);

        Assert.Empty(plays);
        Assert.Equal(before, g.World.Audio.TotalPlays);
    }
}
