/*
 * Lays out the level screen in many window sizes and checks, in pixels, that controls, banners and
 * texts stay inside the window, keep apart and remain legible. At starts a session, resizes its
 * screen and lets the layout settle; Fight moves it on to the fight, and killing the enemies
 * brings the level end. Positions come either from the UI's screen rectangles or from world points
 * projected by the main camera, and the two can be compared because both count Y upward from the
 * window's bottom edge. Only one session may be in use at a time, so a test that compares two
 * windows finishes measuring the first before it starts the second.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation.Fight;
using MergeSquad.Game.Presentation.Outcome;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Tests.Presentation;

/// <summary>The level screen in windows of every common shape: what is on it, how big, and that the game under it is the same.</summary>
public class WindowShapeTests
{
    /// <summary>
    /// Cap height of the game's face (DejaVu Sans Bold: 1493 of the 2384 units its ascent and
    /// descent span, which the rasteriser maps to the pixel size) as a share of a label's pixel size.
    /// </summary>
    private const float CapShare = 1493f / 2384f;

    /// <summary>
    /// Least cap height in pixels. With CapShare at about 0.626, a font of 20 px passes (12.5) and
    /// one of 19 px does not (11.9).
    /// </summary>
    private const float LeastCap = 12f;

    /// <summary>The reference window, the first windows the fitting rule opens on 1280x720, 1366x768 and 1280x800 screens, and full screens.</summary>
    public static TheoryData<int, int, float> Windows() => new()
    {
        { 540, 960, 1f },
        { 1152, 648, 1f },
        { 1237, 696, 1f },
        { 1264, 711, 1f },
        { 1280, 720, 1f },
        { 1280, 800, 1f },
        { 1920, 1080, 1f },
        { 1280, 720, 1.5f },
        { 540, 960, 1.5f },
        { 720, 960, 1.25f },
        { 450, 960, 1f },
    };

    /// <summary>
    /// The session starts first and is resized afterwards, so two frames are run for the layout and
    /// the camera to follow the new size. Without them a caller would measure the old window. When
    /// no cells are given, the board gets four soldiers of tiers 0, 3, 9 and 10.
    /// </summary>
    private static PlaySession At(int width, int height, float uiScale = 1f, params (int Cell, int Tier)[] cells)
    {
        PlaySession g = PlaySession.WithSquad(cells.Length > 0 ? cells : [(0, 0), (1, 3), (5, 9), (9, 10)]);
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        g.World.Ui.UserScale = uiScale;
        g.Runner.RunFrames(2);
        return g;
    }

    private static void Fight(PlaySession g)
    {
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(2.2);
    }

    /// <summary>
    /// Half a pixel of slack on each side keeps rounding in the layout from failing an element that
    /// sits exactly on the window's edge.
    /// </summary>
    private static bool Inside(ScreenRect r, World w) =>
        r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= w.Screen.Width + 0.5f && r.Y + r.Height <= w.Screen.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 10 and another starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static IEnumerable<UiElement> Shown(World w)
    {
        var all = new List<UiElement>();
        w.Ui.CollectElements(all);
        return all;
    }

    /// <summary>
    /// Buttons are checked on the merge screen and the stick after the fight has begun, since each
    /// belongs to its own phase. Every button is compared with all the others, so a failure names
    /// both partners.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryButtonAndTheStickLieWhollyInTheWindowAndNoneCoversAnother(int width, int height, float uiScale)
    {
        PlaySession g = At(width, height, uiScale);
        // Switched on by hand so that the layout has to find room for this button as well; the
        // frame after it lets the layout take it in.
        g.Gm.incomeButton.SetActive(true);
        g.Runner.RunFrames(1);

        List<Button> buttons = Shown(g.World).OfType<Button>().ToList();
        // These two checks keep the loop below from passing on an empty or nearly empty list.
        Assert.Contains(buttons, b => b.SceneObject == g.Gm.fightButton);
        Assert.True(buttons.Count >= 3, $"{buttons.Count} buttons shown");
        foreach (Button b in buttons)
        {
            Assert.True(Inside(b.ScreenRect, g.World), $"{b.SceneObject.Name} at {b.ScreenRect} runs off a {width}x{height} window");
            foreach (Button other in buttons.Where(o => o != b))
            {
                Assert.False(Overlap(b.ScreenRect, other.ScreenRect), $"{b.SceneObject.Name} covers {other.SceneObject.Name} in a {width}x{height} window");
            }
        }

        Fight(g);
        Joystick stick = g.Gm.joystick;
        Assert.True(stick.SceneObject.ActiveInHierarchy);
        Assert.True(Inside(stick.SceneObject.RequireComponent<RectTransform>().GetScreenRect(), g.World), $"the stick runs off a {width}x{height} window");
    }

    /// <summary>
    /// Both sizes have the same 9:16 shape, so the same anchored position, scale and field of view
    /// are expected although the second window has twice the pixels: these values are in layout
    /// units and degrees, not in pixels.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void AtTheReferenceShapeTheLensIsPlainAndTheHudStandsAsBuilt(int width, int height)
    {
        PlaySession g = At(width, height);
        Camera cam = g.World.Rendering.MainCamera!;
        Assert.Equal(CameraLens.Plain, cam.Lens);
        SceneObject recruit = g.World.FindByName("RecruitButton")!;
        RectTransform rt = recruit.RequireComponent<RectTransform>();
        Assert.Equal((new Vector2(0f, 0f), new Vector2(260f, 200f), 1f), (rt.AnchorMin, rt.AnchoredPosition, rt.Transform.LocalScale.X));

        Fight(g);
        Assert.Equal(80f, cam.FieldOfView);
        Assert.Equal(CameraLens.Plain, cam.Lens);
    }

    /// <summary>Where a soldier is drawn is where a press finds it, in every shape and in both phases.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(450, 960)]
    public void ThePictureAndThePointerUseTheSameLens(int width, int height)
    {
        PlaySession g = At(width, height);
        Camera cam = g.World.Rendering.MainCamera!;
        foreach (bool fight in new[] { false, true })
        {
            if (fight)
            {
                Fight(g);
            }

            // Two cells far apart on the board, one of them raised by a metre, and the squad's own
            // position, so that the lens is tried away from the centre and off the ground.
            foreach (Vector3 p in new[] { g.CellPosition(0), g.CellPosition(9) + new Vector3(0f, 1f, 0f), g.Gm.mover.Position })
            {
                Vector3 s = cam.WorldToScreenPoint(p);
                // The picture's pixel is worked out from the view-projection matrix without the
                // camera's helper. Dividing by W gives -1 to 1 across the window, so 0.5 in a 1280
                // px width lands at (0.5 + 1) * 0.5 * 1280 = 960.
                Vector4 clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewProjectionMatrix);
                Assert.Equal((clip.X / clip.W + 1f) * 0.5f * width, s.X, 0.01);
                Assert.Equal((clip.Y / clip.W + 1f) * 0.5f * height, s.Y, 0.01);
                Engine.Physics.Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
                // Taking away the part of the vector that runs along the ray leaves the
                // perpendicular miss, whose length is the distance from the point to the ray. This
                // needs a direction of length one.
                Vector3 toPoint = p - ray.Origin;
                float along = Vector3.Dot(toPoint, ray.Direction);
                Assert.True((toPoint - along * ray.Direction).Length() < 1e-3f, $"the ray through {p}'s picture misses it by {(toPoint - along * ray.Direction).Length()}");
            }
        }
    }

    /// <summary>Screen height in pixels of a world segment standing at a point.</summary>
    private static float TallOnScreen(Camera cam, Vector3 foot, float height) =>
        cam.WorldToScreenPoint(foot + new Vector3(0f, height, 0f)).Y - cam.WorldToScreenPoint(foot).Y;

    /// <summary>One session at a time: the game's manager is the current world's.</summary>
    private static float SoldierTallInFight(int width, int height)
    {
        PlaySession g = At(width, height);
        Fight(g);
        return TallOnScreen(g.World.Rendering.MainCamera!, g.Gm.mover.Position, 1.6f);
    }

    /// <summary>
    /// Bounding box in pixels of the board as the camera shows it. Four cells with four corners
    /// each, 0.65 out from the cell's centre, give 16 projected points, and the box grows from
    /// inverted extremes to hold them all. A bounding box is needed because perspective does not
    /// keep the board rectangular on screen.
    /// </summary>
    private static Rect BoardOnScreen(PlaySession g)
    {
        Camera cam = g.World.Rendering.MainCamera!;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (int cell in new[] { 0, 4, 5, 9 })
        {
            foreach (float dx in new[] { -0.65f, 0.65f })
            {
                foreach (float dz in new[] { -0.65f, 0.65f })
                {
                    Vector3 s = cam.WorldToScreenPoint(g.CellPosition(cell) + new Vector3(dx, 0f, dz));
                    (x0, x1, y0, y1) = (MathF.Min(x0, s.X), MathF.Max(x1, s.X), MathF.Min(y0, s.Y), MathF.Max(y1, s.Y));
                }
            }
        }

        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// X and Y are the lower left corner, as in the UI's screen rectangles.
    /// </summary>
    private readonly record struct Rect(float X, float Y, float Width, float Height);

    /// <summary>
    /// Landscape windows against a portrait one: 540x960 for the common full sizes, and for the
    /// smaller window a short screen opens, the portrait window of the same height it would have had.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 540, 960)]
    [InlineData(1280, 800, 540, 960)]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1152, 648, 364, 648)]
    public void InLandscapeTheBoardTakesMostOfTheWidthWithItsButtonsUnderItAndTheFightIsSeenLarge(int width, int height, int portraitWidth, int portraitHeight)
    {
        // Measured before this test's own session starts, because the second session takes over
        // the game's manager.
        float tallThere = SoldierTallInFight(portraitWidth, portraitHeight);
        PlaySession g = At(width, height);
        Rect board = BoardOnScreen(g);
        // In a 1280 px window this asks for at least 512 px.
        Assert.True(board.Width >= 0.4f * width, $"the board is {board.Width / width:P0} of the width");
        foreach (string name in new[] { "RecruitButton", "FightButton" })
        {
            ScreenRect b = g.World.FindByName(name)!.RequireComponent<Button>().ScreenRect;
            Assert.True(b.Y + b.Height <= board.Y, $"{name} is not under the board");
            // A button's centre may stand beyond the board's sides by a tenth of the window's
            // width, 128 px at 1280, but no farther.
            Assert.InRange(b.Center.X, board.X - 0.1f * width, board.X + board.Width + 0.1f * width);
        }

        Fight(g);
        Camera lc = g.World.Rendering.MainCamera!;
        Vector3 squad = g.Gm.mover.Position;
        float tallHere = TallOnScreen(lc, squad, 1.6f);
        // A thousandth is allowed for rounding; otherwise the soldier must be at least as tall in
        // pixels as in the portrait window.
        Assert.True(tallHere >= tallThere * 0.999f, $"a soldier is {tallHere:F0} px tall here, {tallThere:F0} px at {portraitWidth}x{portraitHeight}");

        // The squad and the enemies' front in view, and the front below the top HUD's band.
        float band = height - ShapeFraming.TopBand * g.World.Ui.ScaleFactor;
        Vector3 s = lc.WorldToScreenPoint(squad);
        Assert.InRange(s.Y, 0f, band);
        // The enemy nearest the squad stands for the front rank, and a point 1.5 above its feet is
        // tested so that its upper body has to be in view too.
        Enemy front = g.Enemies().OrderBy(e => Vector3.Distance(e.Transform.Position, squad)).First();
        Vector3 f = lc.WorldToScreenPoint(front.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.InRange(f.X, 0f, width);
        Assert.InRange(f.Y, 0f, band);
    }

    /// <summary>
    /// Kills every enemy to win the level, then compares the three rectangles pair by pair. They
    /// are read only after NEXT has appeared and a further second has passed, so that pieces still
    /// moving into place are not measured halfway.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void AtTheLevelEndTheBannerTheRewardAndNextStandApartInTheWindow(int width, int height, float uiScale)
    {
        PlaySession g = At(width, height, uiScale);
        Fight(g);
        foreach (Enemy e in g.Enemies())
        {
            e.Die();
        }

        // The limit is in frames: 60 * 30 is 30 seconds of play at 60 frames a second.
        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
        g.Runner.RunSeconds(1.0);
        var parts = new (string Name, ScreenRect Rect)[]
        {
            ("the banner", g.Gm.levelEndPanel.RequireComponent<RectTransform>().GetScreenRect()),
            ("the reward", g.World.FindByName("LevelPay")!.RequireComponent<RectTransform>().GetScreenRect()),
            ("NEXT", g.Gm.nextButton.RequireComponent<Button>().ScreenRect),
        };
        foreach ((string name, ScreenRect rect) in parts)
        {
            Assert.True(Inside(rect, g.World), $"{name} at {rect} runs off a {width}x{height} window");
            foreach ((string other, ScreenRect o) in parts.Where(p => p.Name != name))
            {
                Assert.False(Overlap(rect, o), $"{name} covers {other} in a {width}x{height} window");
            }
        }
    }

    /// <summary>
    /// A wide level end: beside the leaderboard the banner, the reward and NEXT stand in the left
    /// half; once the leaderboard is gone and NEXT shows they ease to the middle, and NEXT is
    /// pressed where it is drawn.
    /// </summary>
    [Fact]
    public void OnceTheLeaderboardIsGoneTheLevelEndStandsInTheMiddleAndNextPressesWhereDrawn()
    {
        const int width = 1280, height = 720;
        PlaySession g = At(width, height);
        Fight(g);
        foreach (Enemy e in g.Enemies())
        {
            e.Die();
        }

        RectTransform banner = g.Gm.levelEndPanel.RequireComponent<RectTransform>();
        RectTransform reward = g.World.FindByName("LevelPay")!.RequireComponent<RectTransform>();
        Button next = g.Gm.nextButton.RequireComponent<Button>();
        // Functions rather than rectangles, because the same three pieces are measured both beside
        // the leaderboard and after they have moved.
        var group = new (string Name, Func<ScreenRect> Rect)[]
        {
            ("the banner", banner.GetScreenRect),
            ("the reward", reward.GetScreenRect),
            ("NEXT", () => next.ScreenRect),
        };

        g.Runner.RunUntil(() => g.Gm._leaderboard.SceneObject.ActiveSelf, 60 * 10, "The leaderboard");
        g.Runner.RunSeconds(0.5);
        // NEXT is left out, as it is waited for only further down. The other two must be centred
        // on a quarter of the width, 320 px of 1280, to within a pixel.
        foreach ((string name, Func<ScreenRect> rect) in group.Take(2))
        {
            Assert.True(MathF.Abs(rect().Center.X - width * 0.25f) < 1f, $"beside the leaderboard {name} stands at x={rect().Center.X:F0}");
        }

        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
        g.Runner.RunFrames(3);
        float moving = next.ScreenRect.Center.X;
        // Three frames after NEXT appears it must be strictly between its two resting places, from
        // 321 to 639 px. A jump straight to the middle would fail here, and so would a move that
        // had not begun.
        Assert.InRange(moving, width * 0.25f + 1f, width * 0.5f - 1f);

        // The full easing time is run on top of the three frames already spent, so the move has
        // ended when the centres are compared with 640 px.
        g.Runner.RunSeconds(HudLayout.CentreTime);
        foreach ((string name, Func<ScreenRect> rect) in group)
        {
            Assert.True(MathF.Abs(rect().Center.X - width * 0.5f) < 1f, $"{name} stands at x={rect().Center.X:F0}, not in the middle of a {width} px window");
        }

        ScreenRect drawn = next.ScreenRect;
        Assert.True(Inside(drawn, g.World), $"NEXT at {drawn} runs off the window");
        bool pressed = false;
        // The listener goes on just before the click, so the flag can only be set by a press that
        // reaches the button at its drawn place.
        next.AddListener(() => pressed = true);
        g.Runner.ClickAt(drawn.Center);
        Assert.True(pressed, $"a click at NEXT's drawn centre {drawn.Center} does not press it");
    }

    /// <summary>The labels a player needs on each screen, and the soldiers' tier badges.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    public void NoTextThePlayerNeedsIsUnderTwelvePixelsOfCapHeight(int width, int height)
    {
        PlaySession g = At(width, height);
        g.Gm.incomeButton.SetActive(true);
        g.Runner.RunFrames(1);
        AssertLabelsRead(g, "the merge screen");
        Camera cam = g.World.Rendering.MainCamera!;
        foreach (Soldier soldier in g.Soldiers())
        {
            TextMesh digit = soldier.soldierLevelText.GetComponentInChildren<TextMesh>()!;
            // A badge is text in the world and has no pixel size of its own. Points half a font
            // size above and below its centre, along the text's own up direction, are projected,
            // and their distance on screen is that size in pixels. Using both X and Y keeps the
            // measure right for a badge that leans on screen.
            Vector3 top = cam.WorldToScreenPoint(digit.Transform.Position + digit.Transform.Up * digit.WorldFontSize * 0.5f);
            Vector3 bottom = cam.WorldToScreenPoint(digit.Transform.Position - digit.Transform.Up * digit.WorldFontSize * 0.5f);
            float cap = Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y)) * CapShare;
            Assert.True(cap >= LeastCap, $"tier badge {digit.Text} reads {cap:F1} px tall in a {width}x{height} window");
        }

        Fight(g);
        AssertLabelsRead(g, "the fight");
        foreach (Enemy e in g.Enemies())
        {
            e.Die();
        }

        // Waits for the player's own card as well as the board, since the labels on that card are
        // to be read too.
        g.Runner.RunUntil(() => g.Gm._leaderboard.SceneObject.ActiveSelf && g.Gm._leaderboard.playerCard.ActiveSelf, 60 * 10, "The leaderboard");
        g.Runner.RunSeconds(0.5);
        AssertLabelsRead(g, "the level end");
        g.Runner.RunUntil(() => g.Gm.nextButton.ActiveSelf, 60 * 30, "The Next button");
        g.Runner.RunSeconds(1.0);
        AssertLabelsRead(g, "the level's reward");
    }

    /// <summary>
    /// The fight's big word (a level's name, BOSS, AIR STRIKE) and a power-up's smaller one
    /// ("DAMAGE x2"), up together in a landscape window, cover no soldier, no enemy up the track,
    /// nothing of the top row and not each other; in portrait they stand as built.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1264, 711)]
    [InlineData(1280, 800)]
    [InlineData(1792, 1008)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void TheFightBannerCoversNeitherTheSquadNorTheFrontRanks(int width, int height)
    {
        // Level 5 with a full board: two groups of enemies a few metres apart up the track.
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", 4);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("tutorial", 1);
            for (int cell = 0; cell < 10; cell++)
            {
                s.SetInt("Socket" + cell, 3);
            }
        });
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        g.Runner.RunFrames(2);
        Fight(g);
        // Pairs each banner with the offset from the window's centre that it must keep in
        // portrait.
        var banners = new (string Name, Vector2 Built)[] { ("FightBanner", new Vector2(0f, 360f)), ("PickupBanner", new Vector2(0f, 150f)) }
            .Select(b => (b.Name, b.Built, Pop: g.World.FindByName(b.Name)!.RequireComponent<BannerPop>()))
            .ToList();
        // Both are shown in the same frame, because the last check needs them on screen together.
        foreach ((string _, Vector2 _, BannerPop pop) in banners)
        {
            pop.Show("DAMAGE x2", LevelBanner.Ribbon, LevelBanner.Rim);
        }

        // Lets the pop finish, so that the boxes are measured after the animation and not during
        // it.
        g.Runner.RunSeconds(BannerPop.PopTime);
        var boxes = new List<(string Name, ScreenRect Box)>();
        foreach ((string name, Vector2 built, BannerPop pop) in banners)
        {
            RectTransform rect = pop.SceneObject.RequireComponent<RectTransform>();
            // In portrait only the built anchor, offset and scale are checked. Skipping the rest
            // leaves the list of boxes empty, so the covering checks below have nothing to run on.
            if (width < height)
            {
                Assert.Equal((new Vector2(0.5f, 0.5f), built, 1f), (rect.AnchorMin, rect.AnchoredPosition, rect.Transform.LocalScale.X));
                continue;
            }

            boxes.Add((name, rect.GetScreenRect()));
        }

        Camera cam = g.World.Rendering.MainCamera!;
        var bodies = g.Gm.currentSoldiersInGame.Select(s => ("a soldier", s.Transform.Position))
            .Concat(g.Enemies().Select(e => ("an enemy", e.Transform.Position)))
            .ToList();
        foreach ((string name, ScreenRect box) in boxes)
        {
            foreach ((string what, Vector3 at) in bodies)
            {
                Vector3 foot = cam.WorldToScreenPoint(at);
                Vector3 head = cam.WorldToScreenPoint(at + new Vector3(0f, 1.6f, 0f));
                // The body's span from feet to head must miss the box vertically, or its feet must
                // be more than 20 px to the side, which makes up for the width a single point
                // lacks. With a box from 400 to 460 px, a soldier standing 380 to 420 below it is
                // covered.
                bool covered = head.Y > box.Y && foot.Y < box.Y + box.Height && foot.X > box.X - 20f && foot.X < box.X + box.Width + 20f;
                Assert.False(covered, $"{name} ({box.Y:F0}..{box.Y + box.Height:F0} px up) covers {what} standing {foot.Y:F0}..{head.Y:F0} px up in a {width}x{height} window");
            }

            Assert.True(Inside(box, g.World), $"{name} reaches out of the window");
            foreach (Transform top in new[] { g.Gm.enemyCountBar.Transform.Parent!, g.Gm.levelInfoText.Transform, g.Gm.moneyText.Transform })
            {
                Assert.False(Overlap(box, top.SceneObject.RequireComponent<RectTransform>().GetScreenRect()), $"{name} covers {top.SceneObject.Name}");
            }
        }

        // Two boxes are present only in landscape, as portrait adds none.
        if (boxes.Count == 2)
        {
            Assert.False(Overlap(boxes[0].Box, boxes[1].Box), $"the two banners cover each other in a {width}x{height} window");
        }
    }

    /// <summary>In the reference window the camera stands as designed, so the top HUD makes room instead: the enemies' front stands below it.</summary>
    [Fact]
    public void InPortraitTheFightsTopRowEndsAboveTheEnemiesFront()
    {
        PlaySession g = At(540, 960);
        Fight(g);
        // Screen Y grows upward, so the band's lower edge is the window's height less the band's
        // depth in pixels.
        float bandBottom = 960 - FightTopRow.Band * g.World.Ui.ScaleFactor;
        ScreenRect bar = g.Gm.enemyCountBar.Transform.Parent!.SceneObject.RequireComponent<RectTransform>().GetScreenRect();
        Assert.True(bar.Y >= bandBottom - 0.5f, $"the enemy bar reaches down to {960 - bar.Y:F0} px from the top, past its band of {960 - bandBottom:F0}");
        Camera cam = g.World.Rendering.MainCamera!;
        Vector3 squad = g.Gm.mover.Position;
        // Bosses are left out, so the front is the nearest ordinary enemy, measured by its head.
        Enemy front = g.Enemies().Where(e => !e.isBoss).OrderBy(e => Vector3.Distance(e.Transform.Position, squad)).First();
        Vector3 head = cam.WorldToScreenPoint(front.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.True(head.Y < bandBottom, $"the front enemy's head is {960 - head.Y:F0} px from the top, under the top row ({960 - bandBottom:F0} px)");
    }

    /// <summary>
    /// Reads the labels now on screen, so it has to be called again for each phase. Empty labels
    /// and those at half opacity or less are passed over, as there is nothing in them to read.
    /// </summary>
    private static void AssertLabelsRead(PlaySession g, string where)
    {
        foreach (Label l in Shown(g.World).OfType<Label>().Where(l => l.Text.Length > 0 && l.Color.A > 0.5f))
        {
            float cap = l.PixelFontSize * CapShare;
            Assert.True(cap >= LeastCap, $"\"{l.Text}\" ({l.SceneObject.Name}) on {where} has a cap height of {cap:F1} px in a {g.World.Screen.Width}x{g.World.Screen.Height} window");
        }
    }
}
