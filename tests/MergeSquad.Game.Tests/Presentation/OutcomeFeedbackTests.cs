/*
 * Plays fights to a win and to a defeat and checks the feedback shown around each ending. Both
 * tests follow the ending in order, stepping past one animation before reading the next, so the
 * waits are built from the feedback classes' own time constants. Each finishes by pressing the
 * real button, to show that the effects leave the way to the next level or the retry open.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.Hud;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Tests.Presentation;

public class OutcomeFeedbackTests
{
    private static void KillAll(PlaySession g)
    {
        foreach (Enemy e in g.Enemies())
        {
            e.Die();
        }
    }

    /// <summary>A pay per kill of 400 makes the level pay thousands, which the money pill shows as "2K".</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    public void Beside_Next_the_level_shows_what_it_paid_after_the_confetti_and_the_title_pop(int payPerKill)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            // Zero leaves the key unset, so the level pays at the starting rate; 400 pushes the
            // total past 1000.
            if (payPerKill > 0)
            {
                s.SetInt("DefaultIncomeEarning", payPerKill);
            }

            s.SetInt("tutorial", 1);
            s.SetInt("Money", 130);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 3);
        });
        // Shopping is spending, not what the level paid.
        g.Recruit();
        // The sixth soldier costs 5 × 20 = 100 of the 130. The remaining 30 is the base from which
        // the level's pay is measured.
        Assert.Equal(30, g.Stored("Money"));
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.1);
        // Read before the kills, as the number the "enemies defeated" line must show later.
        int kills = g.Gm.firstEnemyCount;
        LevelEndFeedback end = g.World.FindAll<LevelEndFeedback>().Single();
        ScreenConfetti confetti = g.World.FindAll<ScreenConfetti>().Single();
        Assert.False(confetti.Running);

        KillAll(g);
        g.Runner.RunFrames(1);
        Assert.True(confetti.Running);
        g.Runner.RunSeconds(1.0);
        // A second in, some pieces may not be falling, so at least half is enough, but never more
        // than the full set.
        Assert.InRange(confetti.Falling, HudPresentation.ConfettiPieces / 2, HudPresentation.ConfettiPieces);

        g.Runner.RunUntil(() => g.Gm.levelEndPanel.ActiveSelf, 600, "The level-end panel");
        UiLook title = g.Gm.levelEndPanel.RequireComponent<UiLook>();
        // Caught as the panel appears: the title starts small and must reach full size within
        // PopTime.
        Assert.True(title.Scale < 0.5f);
        g.Runner.RunSeconds(LevelEndFeedback.PopTime + 0.05);
        Assert.Equal(1f, title.Scale, 3);

        SceneObject pay = g.World.FindByName("LevelPay")!;
        // The pay stays hidden while the panel is already up, and appears only with the Next
        // button.
        Assert.False(pay.ActiveSelf);
        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
        g.Runner.RunSeconds(LevelEndFeedback.SlideTime + 0.05);

        // Measured from the balance after shopping. If Earned counted from the start of the level
        // instead, it would be off by the 100 spent.
        int paid = g.Stored("Money") - 30;
        Assert.True(paid >= kills * 5, $"paid {paid} for {kills} kills");
        Assert.Equal(paid, end.Earned);
        Assert.True(pay.ActiveSelf);
        // In the money pill's own format.
        string earned = pay.Transform.Find("Earned")!.SceneObject.RequireComponent<Label>().Text;
        Assert.Equal("+" + MergeSquad.Game.Flow.GameManager.FormatMoney(paid), earned);
        Assert.Equal(paid >= 1000, earned.EndsWith('K'));
        // Guards the test data: the unset rate must stay under 1000 and the high one reach it, or
        // one of the two money formats would go untested.
        Assert.True(payPerKill == 0 ? paid < 1000 : paid >= 1000, $"paid {paid}: the case does not show its format");
        Assert.Equal($"{kills} enemies defeated", pay.Transform.Find("Kills")!.SceneObject.RequireComponent<Label>().Text);
        Assert.Equal(Vector2.Zero, pay.RequireComponent<UiLook>().Offset);

        // Next is still Next.
        g.Click(g.Gm.nextButton);
        g.WaitForLevel();
        Assert.Equal("Level 2", g.Gm.levelInfoText.Text);
    }

    [Fact]
    public void A_defeat_dims_the_screen_pops_the_panel_and_try_again_breathes_and_still_restarts()
    {
        PlaySession g = PlaySession.WithSquad((0, 0));
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.1);
        SceneObject dim = g.World.FindByName("Dim")!;
        Assert.False(dim.ActiveSelf);

        Enemy striker = g.Enemies()[0];
        // One blow far beyond the lone tier 0 soldier's health wipes out the squad, and the fail
        // button is up before another frame runs.
        striker.damage = 100000;
        striker.HitSoldier();
        Assert.True(g.Gm.failButton.ActiveSelf);
        g.Runner.RunFrames(1);
        UiLook panel = g.Gm.failButton.RequireComponent<UiLook>();
        Assert.True(dim.ActiveSelf);
        Assert.True(panel.Scale < 0.5f);

        // Half a pulse after the pop the retry button is near its largest, which is why the range
        // below is the top tenth of the swing.
        g.Runner.RunSeconds(DefeatFeedback.PopTime + DefeatFeedback.PulsePeriod * 0.5);
        Assert.Equal(1f, panel.Scale, 3);
        Assert.Equal(DefeatFeedback.DimAlpha, dim.RequireComponent<Image>().Color.A, 3);
        UiLook retry = g.Gm.failButton.Transform.Find("Retry")!.SceneObject.RequireComponent<UiLook>();
        Assert.InRange(retry.Scale, 1f + DefeatFeedback.PulseSize * 0.9f, 1f + DefeatFeedback.PulseSize);

        g.Click(g.Gm.failButton);
        g.WaitForLevel();
        // The restart brings back the one soldier the squad began with, neither lost nor doubled.
        Assert.Single(g.Soldiers());
    }
}
