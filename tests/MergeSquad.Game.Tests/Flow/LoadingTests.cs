/*
 * Checks the loading overlay: when it shows and fades, how its dots and ring move, that it covers
 * the panels below it, and that one overlay serves a world. Most tests start with the boot scene,
 * which brings the overlay, and wait out its first fade before calling TurnOn themselves. Dots and
 * ring are then read frame by frame or after set times, so the waits must match the quarter-second
 * and 0.4-second rhythms. The last test runs without the boot scene and expects no overlay.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Flow;

public class LoadingTests
{
    /// <summary>
    /// Fails at once if the session has no overlay, and makes sure that the one found belongs to
    /// this session's world and not to an earlier one.
    /// </summary>
    private static Loading Overlay(PlaySession g)
    {
        Loading overlay = Loading.Of(g.World) ?? throw new InvalidOperationException("No loading overlay.");
        Assert.Same(g.World, overlay.World);
        return overlay;
    }

    /// <summary>
    /// Cuts the fixed prefix off by its length without checking it, so the text must be at least
    /// that long.
    /// </summary>
    private static string Dots(Loading overlay) => overlay.loadingText.Text["LOADING\n".Length..];

    [Fact]
    public void The_overlay_covers_the_first_load_and_every_reload_fading_out_half_a_second_after_the_level_starts()
    {
        PlaySession g = PlaySession.Start(boot: true);
        Loading overlay = Overlay(g);
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Same(overlay.clip1, overlay.animationQ.Clip);
        g.Runner.RunSeconds(0.5);
        Assert.False(overlay.SceneObject.ActiveSelf);

        g.Gm.Restart();
        // No frame has run since Restart, so the call itself must show the overlay, now with
        // clip2; clip1 is back once the level has started.
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Same(overlay.clip2, overlay.animationQ.Clip);
        Assert.True(overlay.animationQ.IsPlaying);
        g.WaitForLevel();
        // The reload must keep the same overlay object, not build a new one.
        Assert.Same(overlay, Loading.Of(g.World));
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Same(overlay.clip1, overlay.animationQ.Clip);
        g.Runner.RunSeconds(0.5);
        Assert.False(overlay.SceneObject.ActiveSelf);

        overlay.TurnOn();
        overlay.TurnOffLoadingUI();
        // The two waits bracket the fade: still shown at 0.45 seconds, gone at 0.55.
        g.Runner.RunSeconds(0.45);
        Assert.True(overlay.SceneObject.ActiveSelf);
        g.Runner.RunSeconds(0.1);
        Assert.False(overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_text_grows_a_dot_every_quarter_second_and_starts_again_with_none_when_shown_again()
    {
        PlaySession g = PlaySession.Start(boot: true);
        Loading overlay = Overlay(g);
        g.Runner.RunSeconds(0.6);
        Assert.False(overlay.SceneObject.ActiveSelf);

        overlay.TurnOn();
        var seen = new List<string> { Dots(overlay) };
        // The fifth sample is empty again: after three dots the text starts over, so a full round
        // takes one second.
        for (int i = 0; i < 4; i++)
        {
            g.Runner.RunSeconds(0.25);
            seen.Add(Dots(overlay));
        }

        Assert.Equal(new[] { "", ".", "..", "...", "" }, seen);
        Assert.StartsWith("LOADING\n", overlay.loadingText.Text);

        g.Runner.RunSeconds(0.5);
        Assert.Equal("..", Dots(overlay));
        // Hidden while two dots are showing, so a count carried over into the next showing would
        // be seen.
        overlay.SceneObject.SetActive(false);
        overlay.TurnOn();
        Assert.Equal("", Dots(overlay));
        g.Runner.RunSeconds(0.25);
        Assert.Equal(".", Dots(overlay));
    }

    [Fact]
    public void The_ring_fills_in_0_4_s_turns_round_empties_in_0_4_s_and_restarts_from_0_in_its_last_direction()
    {
        PlaySession g = PlaySession.Start(boot: true);
        Loading overlay = Overlay(g);
        g.Runner.RunSeconds(0.6);
        overlay.TurnOn();
        var ring = overlay.loadingImg;

        // Sixty frames are one second, enough for the 0.8 seconds of filling and emptying plus the
        // start of the next round.
        var fill = new List<(float Amount, bool Clockwise)>();
        for (int i = 0; i < 60; i++)
        {
            g.Runner.RunFrames(1);
            fill.Add((ring.FillAmount, ring.FillClockwise));
        }

        // The fill grows by 2.5 per second of frame time from 0 to full, then shrinks back.
        Assert.Equal(1f / 24f, fill[0].Amount, 4);
        // At 60 frames a second each frame adds 2.5 / 60 = 1/24. The first sample already holds
        // one step, so the ring is full near index 23, and the range allows a frame for rounding.
        int top = fill.FindIndex(f => f.Amount >= 0.999f);
        Assert.InRange(top, 22, 24);
        // The search starts at the top, since the low amounts of the filling must not count as the
        // bottom.
        int bottom = fill.FindIndex(top, f => f.Amount <= 0.001f);
        Assert.InRange(bottom - top, 23, 25);
        for (int i = 1; i <= top; i++)
        {
            Assert.True(fill[i].Amount > fill[i - 1].Amount, $"filling at frame {i}");
        }

        for (int i = top + 1; i < bottom; i++)
        {
            Assert.True(fill[i].Amount < fill[i - 1].Amount, $"emptying at frame {i}");
            Assert.False(fill[i].Clockwise);
        }

        // The bottom falls near index 47, so about a dozen samples are left and Take(20) simply
        // ends with them.
        Assert.All(fill.Skip(bottom).Take(20), f => Assert.True(f.Clockwise));

        // Hidden while emptying: the next showing fills from 0, still counter-clockwise.
        g.Runner.RunUntil(() => !ring.FillClockwise && ring.FillAmount < 0.6f, 120);
        // The ring is partly full and counter-clockwise here. Showing it again must reset the
        // amount, giving 1/24 and then 2/24, but leave the direction.
        overlay.SceneObject.SetActive(false);
        overlay.TurnOn();
        g.Runner.RunFrames(1);
        Assert.Equal(1f / 24f, ring.FillAmount, 4);
        Assert.False(ring.FillClockwise);
        g.Runner.RunFrames(1);
        Assert.Equal(2f / 24f, ring.FillAmount, 4);
        Assert.False(ring.FillClockwise);
    }

    /// <summary>
    /// The panel on screen when the overlay appears. It decides both how the test gets there and
    /// what brings the overlay up.
    /// </summary>
    public enum Panel
    {
        Defeat,
        Leaderboard,
        LevelEnd,
    }

    /// <summary>
    /// The overlay shown over each panel that can lead to a reload: in the very frame it is shown it
    /// is the top canvas, every one of its parts draws after every part of the level screen and at
    /// full strength, and a press anywhere on the panel would reach the overlay first.
    /// </summary>
    [Theory]
    [InlineData(Panel.Defeat)]
    [InlineData(Panel.Leaderboard)]
    [InlineData(Panel.LevelEnd)]
    public void The_overlay_covers_the_panel_on_screen_from_its_first_frame(Panel panel)
    {
        PlaySession g = PlaySession.Start(boot: true, seedValues: s => s.SetInt("CreatedStickmanCount", 5));
        Loading overlay = Overlay(g);
        g.Runner.RunSeconds(0.6);
        Assert.False(overlay.SceneObject.ActiveSelf);

        SceneObject shown;
        if (panel == Panel.Defeat)
        {
            // Called directly, so no fight has to be lost first.
            g.Gm.DefeatSequence();
            g.Runner.RunFrames(1);
            shown = g.Gm.failButton;
        }
        else
        {
            g.Click(g.Gm.fightButton);
            g.Runner.RunSeconds(2.1);
            foreach (Enemy e in g.Enemies())
            {
                e.itemType = Item.ItemType.None;
                e.Die();
            }

            if (panel == Panel.Leaderboard)
            {
                // Both the canvas and its object must be on before the leaderboard counts as
                // shown; the two seconds after that leave the climb running.
                g.Runner.RunUntil(() => g.Gm._leaderboard.canvas.Enabled && g.Gm._leaderboard.SceneObject.ActiveSelf, 60 * 10, "The leaderboard");
                g.Runner.RunSeconds(2.0);
                shown = g.Gm._leaderboard.canvas.SceneObject;
            }
            else
            {
                g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
                shown = g.Gm.levelEndPanel;
            }
        }

        // Collected before the overlay is shown, so these are the panel's own visible parts. An
        // empty list would let the checks below pass without testing anything.
        var panelParts = shown.GetComponentsInChildren<UiElement>(false).Where(e => e.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(panelParts);

        // Shown as a reload shows it: by the button of the panel, or at once while the climb runs.
        if (panel == Panel.Defeat)
        {
            g.Runner.ClickButton(g.ButtonOf(g.Gm.failButton));
        }
        else if (panel == Panel.LevelEnd)
        {
            g.Runner.ClickButton(g.ButtonOf(g.Gm.nextButton));
        }
        else
        {
            // Even before the frame's late update has passed the clip's value on (a call from a
            // routine at the end of a frame), it is not see-through.
            g.Gm.CallLoading();
            // Checked before any frame has run: the overlay must be opaque as soon as the call
            // returns.
            Assert.All(overlay.SceneObject.GetComponentsInChildren<UiElement>(false), e => Assert.Equal(1f, e.EffectiveAlpha));
            g.Runner.RunFrames(1);
        }

        Assert.True(overlay.SceneObject.ActiveSelf);
        // Some of the panel must still be active, or there would be nothing for the overlay to
        // cover.
        Assert.Contains(panelParts, e => e.SceneObject.ActiveInHierarchy);
        Canvas overlayCanvas = overlay.SceneObject.RequireComponent<Canvas>();
        Assert.Same(overlayCanvas, g.World.Ui.Canvases[^1]);

        var drawn = new List<UiElement>();
        g.World.Ui.CollectElements(drawn);
        var overlayParts = overlay.SceneObject.GetComponentsInChildren<UiElement>(false).ToList();
        // The list is in drawing order, so from the first overlay part to the end nothing but
        // overlay parts may follow.
        int firstOverlayPart = drawn.FindIndex(e => overlayParts.Contains(e));
        Assert.True(firstOverlayPart >= 0, "the overlay draws");
        Assert.All(drawn.Skip(firstOverlayPart), e => Assert.Contains(e, overlayParts));
        Assert.All(overlayParts, e => Assert.Equal(1f, e.EffectiveAlpha));

        // Parts that the button press switched off are left out. For the others, a press at the
        // centre must hit the overlay.
        foreach (UiElement part in panelParts.Where(e => e.SceneObject.ActiveInHierarchy))
        {
            UiElement? hit = g.World.Ui.RaycastElement(part.ScreenRect.Center);
            Assert.True(hit != null && overlayParts.Contains(hit), $"a press on '{part.SceneObject.Name}' reaches '{hit?.SceneObject.Name}'");
        }
    }

    [Fact]
    public void A_second_overlay_removes_itself_and_the_first_keeps_running()
    {
        PlaySession g = PlaySession.Start(boot: true);
        Loading first = Overlay(g);
        // The first overlay has to be shown and running, so that a disturbance by the second would
        // be visible in its text.
        first.TurnOn();

        Loading second = BootScene.BuildOverlay(g.World);
        g.Runner.RunFrames(1);

        Assert.False(second.SceneObject.IsAlive());
        Assert.Same(first, Loading.Of(g.World));
        string before = first.loadingText.Text;
        // Longer than the quarter second between dots, so a running text must have changed.
        g.Runner.RunSeconds(0.3);
        Assert.NotEqual(before, first.loadingText.Text);
        Assert.True(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_game_scene_opened_without_the_boot_scene_starts_with_nothing_to_hide()
    {
        // An overlay left hidden by an earlier game in this process is not this world's.
        PlaySession earlier = PlaySession.Start(boot: true);
        earlier.Runner.RunSeconds(0.6);
        Assert.False(Loading.Of(earlier.World)!.SceneObject.ActiveSelf);

        PlaySession g = PlaySession.Start();
        Assert.Equal("Level 1", g.Gm.levelInfoText.Text);
        Assert.Empty(g.World.FindAll<Loading>(true));
        // Restart must also work with no overlay to show.
        g.Gm.Restart();
        g.WaitForLevel();
        Assert.Equal("Level 1", g.Gm.levelInfoText.Text);
    }
}
