/*
 * Plays headless sessions and checks the tutorial's hints: the pulsing recruit hint, the merge
 * finger and the pulsing fight hint. The tests recruit, drag and click through PlaySession, then
 * read whether the hint objects are active. Two sessions started on the same settings store act as
 * successive runs of one install, which shows what outlives a session. PulsePeaks samples the
 * scale frame by frame and AssertPulses checks the spacing of the peaks, while the finger's slide
 * is measured as a share of the way between two soldiers on the screen.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Tutorial;

namespace MergeSquad.Game.Tests.Tutorial;

public class HintTests
{
    /// <summary>Game times at which a pulsing object stood at its full 1.5 size, one per pulse.</summary>
    private static List<double> PulsePeaks(PlaySession g, SceneObject o, double seconds)
    {
        var peaks = new List<double>();
        // Remembers whether the previous frame was above the threshold, so a peak lasting several
        // frames is recorded once, at its first frame.
        bool inPeak = false;
        double end = g.World.Time + seconds;
        while (g.World.Time < end)
        {
            g.Runner.RunFrames(1);
            bool high = o.Transform.LocalScale.X > 1.49f;
            if (high && !inPeak)
            {
                peaks.Add(g.World.Time);
            }

            inPeak = high;
            Assert.InRange(o.Transform.LocalScale.X, 0.999f, 1.501f);
        }

        return peaks;
    }

    private static void AssertPulses(PlaySession g, SceneObject hint)
    {
        // With pulses a second apart, 3.2 seconds hold at least three peaks wherever in a pulse
        // the sampling begins.
        List<double> peaks = PulsePeaks(g, hint, 3.2);
        Assert.True(peaks.Count >= 3, $"{peaks.Count} pulses in 3.2 s");
        for (int i = 1; i < peaks.Count; i++)
        {
            // Peaks are seen only at frame ends, so the one-second spacing may be off by a frame
            // or two, about 0.017 s each.
            Assert.InRange(peaks[i] - peaks[i - 1], 0.98, 1.04);
        }
    }

    [Fact]
    public void A_fresh_install_pulses_the_recruit_hint_with_the_fight_button_hidden_until_the_first_purchase_for_good()
    {
        var store = new MemorySettingsStore();
        PlaySession g = PlaySession.Start(store);
        SceneObject hint = g.Gm._recruitTutorial.SceneObject;
        Assert.True(hint.ActiveInHierarchy);
        Assert.False(g.Gm.fightButton.ActiveSelf);
        Assert.False(g.Gm.fightButtonTutorial.SceneObject.ActiveSelf);
        AssertPulses(g, hint);

        g.Recruit();
        Assert.False(hint.ActiveSelf);

        // The next run of the game does not bring it back.
        PlaySession again = PlaySession.Start(store);
        Assert.False(again.Gm._recruitTutorial.SceneObject.ActiveSelf);
        Assert.Equal("$20", again.Gm.creatingSoldierMoney.Text);
    }

    [Fact]
    public void The_merge_finger_shows_on_the_second_soldier_of_the_first_level_and_once_per_install()
    {
        var store = new MemorySettingsStore();
        PlaySession g = PlaySession.Start(store);
        g.Recruit();
        Assert.False(g.Gm.finger.ActiveSelf);
        g.Recruit();
        Assert.True(g.Gm.finger.ActiveSelf);
        Assert.Equal(1, g.Stored("tutorial"));

        // Later runs of the same first level: merge the two, buy a second again; no finger.
        store.SetInt("Money", 1000);
        PlaySession again = PlaySession.Start(store);
        Assert.False(again.Gm.finger.ActiveSelf);
        // Merging brings the squad back to one, so the next purchase is again a second soldier;
        // only the stored flag can now keep the finger away.
        again.DragToCell(again.SoldierOn(0), 1);
        Assert.Single(again.Soldiers());
        again.Recruit();
        Assert.Equal(2, again.Soldiers().Count);
        Assert.False(again.Gm.finger.ActiveSelf);
    }

    [Fact]
    public void The_merge_finger_never_shows_past_the_first_level()
    {
        // Past the first level at least the first squad was bought.
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", 1);
            s.SetInt("CreatedStickmanCount", 2);
            s.SetInt("Money", 1000);
        });
        g.Recruit();
        g.Recruit();
        Assert.Equal(2, g.Soldiers().Count);
        Assert.False(g.Gm.finger.ActiveSelf);
        // The flag stays unset as well: not showing the finger does not use up its one appearance.
        Assert.Equal(0, g.Stored("tutorial"));
    }

    [Fact]
    public void The_first_drop_while_the_finger_shows_swaps_it_for_the_fight_button_and_its_pulsing_hint()
    {
        PlaySession g = PlaySession.Start();
        g.Recruit();
        g.Recruit();
        Assert.True(g.Gm.finger.ActiveSelf);
        Assert.False(g.Gm.fightButton.ActiveSelf);

        // Drops the first soldier on the second one's cell, which merges them and leaves one
        // soldier.
        g.DragToCell(g.SoldierOn(0), 1);

        Assert.Single(g.Soldiers());
        Assert.False(g.Gm.finger.ActiveSelf);
        Assert.True(g.Gm.fightButton.ActiveSelf);
        SceneObject fightHint = g.Gm.fightButtonTutorial.SceneObject;
        Assert.True(fightHint.ActiveInHierarchy);
        AssertPulses(g, fightHint);
        // The player can press Fight now.
        g.Click(g.Gm.fightButton);
        Assert.False(fightHint.ActiveInHierarchy);
    }

    [Fact]
    public void The_merge_finger_slides_from_the_first_soldier_to_the_second_with_out_sine_easing_and_follows_the_camera()
    {
        PlaySession g = PlaySession.Start();
        g.Recruit();
        g.Recruit();
        Camera cam = g.Gm.SceneObject.RequireComponent<TutorialManager>().cam;
        RectTransform finger = g.Gm.finger.RequireComponent<RectTransform>();
        Vector3 t1 = g.Gm.currentSoldiersInGame[0].Transform.Position;
        Vector3 t2 = g.Gm.currentSoldiersInGame[1].Transform.Position;

        // Returns how far the finger is along the way, 0 at the first soldier and 1 at the second,
        // and fails when it is off the line. The soldiers' points are projected on each call, so
        // the result holds for the camera's present place.
        float Share()
        {
            Vector3 a3 = cam.WorldToScreenPoint(t1);
            Vector3 b3 = cam.WorldToScreenPoint(t2);
            Vector2 a = new(a3.X, a3.Y);
            Vector2 ab = new Vector2(b3.X, b3.Y) - a;
            Vector2 ap = finger.Position - a;
            // The finger stays on the line between the two soldiers.
            float off = MathF.Abs((ap.X * ab.Y) - (ap.Y * ab.X)) / ab.Length();
            Assert.True(off < 0.5f, $"the finger is {off} px off the line");
            return Vector2.Dot(ap, ab) / ab.LengthSquared();
        }

        var shares = new List<float>();
        // The restart is sought in the first 60 samples and one loop takes about 60 more, so 130
        // samples cover a whole loop after it.
        for (int i = 0; i < 130; i++)
        {
            g.Runner.RunFrames(1);
            shares.Add(Share());
        }

        // A loop restarts where the share drops; from there the loop's clock runs a frame at a time.
        int start = Enumerable.Range(1, 60).First(i => shares[i] < shares[i - 1]);
        Assert.Equal(1f, shares[start - 1], 3);
        // Turns the easing round: share = sin(pi/2 * e) gives e = asin(share) * 2 / pi, the loop's
        // time at the first sample after the restart.
        float e0 = MathF.Asin(shares[start]) * 2f / MathF.PI;
        Assert.InRange(e0, 0f, 2.05f / 60f);
        // Ends just short of 1, because the sample after that may already belong to the next loop.
        for (int k = 0; e0 + (k / 60f) < 0.99f; k++)
        {
            Assert.Equal(MathF.Sin(MathF.PI / 2f * (e0 + (k / 60f))), shares[start + k], 3);
        }

        // Half a second into the loop: sin(pi/4) of the way.
        int half = start + (int)MathF.Round((0.5f - e0) * 60f);
        Assert.InRange(shares[half], 0.70f, 0.715f);

        // The screen points are projected anew at every update.
        cam.Transform.Position += new Vector3(0.7f, 0f, 0.4f);
        g.Runner.RunFrames(1);
        // Called for its check alone: a finger still placed by the old projection would be off the
        // new line.
        Share();
    }
}
