/*
 * Plays the real game with keys, pad and mouse through WindowFrames, and checks that the focus
 * cursor can do what the mouse does. KeyPlayer moves the focus and presses, while the tests read
 * the outcome from the scene, the focus and the stored settings. A test usually seeds a board,
 * starts the frames, calls Reveal to show the focus, and then moves and presses. In the stored
 * board a SocketN value is the soldier's tier less one, and -1 marks an empty cell. Everything
 * advances by counted frames, so waits are given as frame limits.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.KeyPlay;
using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Desktop.Tests.Hosting;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Tests.KeyPlay;

[Collection(ConsoleCollection.Name)]
public class FocusPlayTests
{
    /// <summary>Level 1, two tier-4 soldiers on cells 0 and 1, a tier-3 on cell 2, money for a recruit.</summary>
    private const string Board = """{"Level":0,"CreatedStickmanCount":5,"tutorial":1,"Socket0":3,"Socket1":3,"Socket2":2,"Money":1000}""";

    /// <summary>The same board on level 3, where the income upgrade is offered too.</summary>
    private const string Shop = """{"Level":2,"CreatedStickmanCount":5,"tutorial":1,"Socket0":3,"Socket1":3,"Socket2":2,"Money":1000}""";

    [Fact]
    public void A_merge_made_with_the_board_cursor_stores_sounds_and_shows_what_the_same_merge_made_by_dragging_does()
    {
        using var dragData = new TempFolder();
        using var keyData = new TempFolder();

        // Both games start from the same board and the fixed seed in WindowFrames.Start, so any
        // difference comes from the way the merge was made.
        WindowFrames dragged = WindowFrames.Start(dragData.Path, settings: Board);
        MouseDrag(dragged, from: 0, to: 1);
        string draggedSeen = AfterMerge(dragged);

        WindowFrames keyed = WindowFrames.Start(keyData.Path, settings: Board);
        var p = new KeyPlayer(keyed, pad: false);
        p.Reveal();
        p.MoveToCell(0);
        p.Press();
        // The first press picks the soldier up and the second, on another cell, puts it down.
        Assert.True(p.Focus.Carrying);
        p.MoveToCell(1);
        // One frame only, so that AfterMerge takes its first picture close to the merge, as it
        // does after the drag.
        p.Press(frames: 1);
        string keyedSeen = AfterMerge(keyed);

        Assert.Equal(draggedSeen, keyedSeen);
        Assert.Equal(Settings(dragged), Settings(keyed));
        // Two soldiers stored as 3 become one stored as 4 on the target cell, and the source cell
        // is left empty.
        Assert.Contains("\"Socket0\":-1", Settings(keyed));
        Assert.Contains("\"Socket1\":4", Settings(keyed));
    }

    [Fact]
    public void A_run_played_with_keys_replays_from_its_recording_to_the_same_stored_board()
    {
        using var data = new TempFolder();
        // The recording lies beside the game folder and not in it, apart from the stored progress.
        string replay = Path.Combine(data.Path, "keys.txt");
        string game = Directory.CreateDirectory(Path.Combine(data.Path, "game")).FullName;
        WindowFrames w = WindowFrames.Start(game, settings: Board, record: replay);
        var p = new KeyPlayer(w, pad: false);
        p.Reveal();
        p.MoveToButton("RecruitButton");
        p.Press();
        p.MoveToCell(0);
        p.Press();
        p.MoveToCell(1);
        p.Press();
        w.Run(30);
        // The recruit bought above took cell 3, the first empty one; carrying it to empty cell 9
        // is a plain move, so the replay covers recruit, merge and move.
        p.MoveToCell(3);
        p.Press();
        p.MoveToCell(9);
        p.Press();
        w.Run(30);
        string played = Settings(w);
        Assert.Contains("\"Socket9\":0", played);
        w.Session.Recorder!.ToFile().Write(replay);
        w.Session.Close();

        // The replay is given another data folder, so it cannot pick up the finished board from
        // the played game.
        DesktopOptions options = OptionParser.Parse(["--headless", "--replay", replay, "--data-dir", Path.Combine(data.Path, "untouched")]);
        GameSession again = GameSession.Create(options, TextWriter.Null);
        Assert.Equal(0, HeadlessLoop.Run(again, options, TextWriter.Null, TextWriter.Null));
        again.Close();

        // The replayed session keeps its progress in memory, so its result is read from the store
        // and compared with the file of the played game.
        var stored = (MemorySettingsStore)again.World.Settings;
        Assert.Equal(StoredJson.Settings(Path.Combine(w.Session.DataFolder, FileSettingsStore.FileName)), stored.Snapshot());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_level_is_played_without_the_mouse_recruit_merge_fight_and_next(bool pad)
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, settings: Board);
        var p = new KeyPlayer(w, pad);
        p.Reveal();

        p.MoveToButton("RecruitButton");
        p.Press();
        // Cells 0 to 2 are taken, so the recruit lands on cell 3 with the lowest stored value, 0.
        Assert.Equal(0, Stored(w, "Socket3"));

        p.MoveToCell(0);
        p.Press();
        p.MoveToCell(1);
        p.Press();
        w.Run(30);
        Assert.Equal((-1, 4), (Stored(w, "Socket0"), Stored(w, "Socket1")));

        p.MoveToButton("FightButton");
        p.Press();
        Assert.False(GameManager.Of(w.World)!.fightButton.ActiveInHierarchy, "the fight did not start");
        // Held for 60 frames, the forward push also shows that steering works without the mouse.
        p.Steer(new Vector2(0f, 1f), 60);

        // Allows 5,400 frames, or 90 seconds of game time, for the fight to be won and the next
        // button to be free of covers.
        w.RunUntil(() => w.Reachable(GameManager.Of(w.World)!.nextButton), 60 * 90);
        w.Run(2);
        // The focus must have moved to the next button by itself; the message lists the other
        // targets to make a wrong choice easy to see.
        Assert.True(p.Where.Button?.Transform.IsChildOf(GameManager.Of(w.World)!.nextButton.Transform) == true, $"the focus is on {p.Where.Button?.SceneObject.Name ?? "cell " + p.Where.Cell} among {string.Join(", ", p.Focus.Targets.Select(t => t.Button?.SceneObject.Name ?? "cell " + t.Cell))}");
        // The count is read before the press, so the wait below cannot mistake the level already
        // loaded for the new one.
        int loads = w.World.Scenes.LoadCount;
        p.Press();
        w.RunUntil(() => w.World.Scenes.LoadCount > loads && GameManager.Of(w.World) is { currentLevel: not null } gm, 600);

        Assert.Equal(1, Stored(w, "Level"));
        // The merged soldier has to survive the change of level.
        Assert.Equal(4, Stored(w, "Socket1"));
        Assert.False(w.World.Ui.PressedObject != null, "a press was left hanging");
    }

    /// <summary>
    /// Money decides the first row; the next two have none, the third on a level that offers the
    /// income upgrade too. In the last row all ten cells are full, so money cannot buy a recruit
    /// and the focus goes to Fight.
    /// </summary>
    [Theory]
    [InlineData("""{"Level":0,"CreatedStickmanCount":5,"tutorial":1,"Socket0":3,"Money":1000}""", "RecruitButton")]
    [InlineData("""{"Level":0,"CreatedStickmanCount":5,"tutorial":1,"Socket0":3,"Money":0}""", "FightButton")]
    [InlineData("""{"Level":2,"CreatedStickmanCount":5,"tutorial":1,"Socket0":3,"Money":0}""", "FightButton")]
    [InlineData("""{"Level":0,"CreatedStickmanCount":5,"tutorial":1,"Socket0":0,"Socket1":0,"Socket2":0,"Socket3":0,"Socket4":0,"Socket5":0,"Socket6":0,"Socket7":0,"Socket8":0,"Socket9":0,"Money":1000}""", "FightButton")]
    public void The_focus_lands_on_the_first_button_that_can_be_used_now(string settings, string expected)
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, settings: settings);
        var p = new KeyPlayer(w, pad: false);
        p.Reveal();
        Assert.Equal(expected, ButtonName(p.Where));
    }

    /// <summary>
    /// A button object not named as a button itself is known by its parent's name; a board cell
    /// gives null.
    /// </summary>
    private static string? ButtonName(FocusTarget t) =>
        t.Button is not { } b ? null : b.SceneObject.Name.EndsWith("Button") ? b.SceneObject.Name : b.Transform.Parent?.SceneObject.Name;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_fight_is_tried_again_without_the_mouse(bool pad)
    {
        using var data = new TempFolder();
        // A single soldier of the lowest tier on a late level makes a squad that loses.
        WindowFrames w = WindowFrames.Start(data.Path, settings: """{"Level":9,"CreatedStickmanCount":5,"tutorial":1,"Socket0":0}""");
        var p = new KeyPlayer(w, pad);
        p.Reveal();
        p.MoveToButton("FightButton");
        p.Press();
        p.Steer(new Vector2(0f, 1f), 120);

        w.RunUntil(() => w.Reachable(GameManager.Of(w.World)!.failButton), 60 * 120);
        // The focus may need a few frames to reach the button after it becomes reachable, so up to
        // ten are allowed.
        w.RunUntil(() => p.Focus.Focus?.Button?.SceneObject.Name == "Retry", 10);
        int loads = w.World.Scenes.LoadCount;
        p.Press();
        w.RunUntil(() => w.World.Scenes.LoadCount > loads && GameManager.Of(w.World) is { currentLevel: not null } gm && w.Reachable(gm.fightButton), 600);

        // The same level again, with the board as it was stored.
        Assert.Equal((9, 0), (Stored(w, "Level"), Stored(w, "Socket0")));
        Assert.False(GameManager.Of(w.World)!.failButton.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_while_carrying_puts_the_soldier_back_on_its_own_cell_and_only_then_pauses(bool pad)
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, settings: Board);
        var p = new KeyPlayer(w, pad);
        p.Reveal();
        p.MoveToCell(0);
        p.Press();
        // Cell 2 holds a soldier of another tier, so a wrong drop here would show in the stored
        // values below.
        p.MoveToCell(2);
        Assert.True(p.Focus.Carrying);

        // Forty frames give the soldier time to return and would also reveal a pause set off by
        // the same press.
        p.Back(frames: 40);

        Assert.False(p.Focus.Carrying);
        Assert.False(w.Cycle.Pause.IsPaused);
        Assert.Equal((3, 3, 2), (Stored(w, "Socket0"), Stored(w, "Socket1"), Stored(w, "Socket2")));
        // The stored values alone could hide a soldier left elsewhere in the scene, so its own
        // cell number is checked too.
        Assert.Equal(0, BoardPicking.StandingOn(GameManager.Of(w.World)!, 0)!.currentSocket);
        Assert.Equal(0, p.Where.Cell);

        // With nothing carried any more, the same key now means pause.
        p.Back(frames: 1);
        Assert.True(w.Cycle.Pause.IsPaused);
    }

    [Fact]
    public void The_mouse_takes_over_at_once_and_the_focus_hides_until_a_key_again()
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, settings: Board);
        var p = new KeyPlayer(w, pad: false);
        Assert.False(p.Focus.Shows);
        p.Reveal();
        FocusTarget at = p.Where;

        // Moving the mouse is enough to take over; no click is made.
        w.Devices.MousePosition += new Vector2(40f, 0f);
        w.Frame();
        Assert.False(p.Focus.Shows);
        Assert.Equal(InputDevice.Mouse, p.Focus.Device);

        // The first key after the mouse shows the focus where it was; Enter then presses.
        w.Devices.Tap(Raylib_cs.KeyboardKey.Enter);
        w.Frame();
        Assert.True(p.Focus.Shows);
        Assert.True(at.SameAs(p.Where));
        // Cell 3 is still empty, so the first Enter showed the focus without also pressing the
        // recruit button under it.
        Assert.Equal(-1, Stored(w, "Socket3"));
    }

    /// <summary>Where one arrow goes on the merge screen at 540 x 960: the board cursor and the buttons meet at the board's front edge.</summary>
    [Theory]
    [InlineData("RecruitButton", 0, 1, "FightButton")]
    [InlineData("IncomeButton", 0, 1, "FightButton")]
    [InlineData("RecruitButton", 1, 0, "IncomeButton")]
    [InlineData("FightButton", 0, 1, "cell 7")]
    [InlineData("FightButton", 0, -1, "RecruitButton")]
    [InlineData("cell 7", 0, -1, "FightButton")]
    [InlineData("cell 7", 0, 1, "cell 2")]
    [InlineData("cell 2", 0, -1, "cell 7")]
    [InlineData("cell 5", -1, 0, "cell 5")]
    [InlineData("cell 9", 1, 0, "cell 9")]
    [InlineData("cell 0", 0, 1, "cell 0")]
    [InlineData("cell 3", 1, 0, "cell 4")]
    public void An_arrow_moves_the_focus_to_the_nearest_place_that_way(string from, int dx, int dy, string to)
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, settings: Shop);
        var p = new KeyPlayer(w, pad: false);
        p.Reveal();
        if (from.StartsWith("cell ", StringComparison.Ordinal))
        {
            p.MoveToCell(int.Parse(from[5..], System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            p.MoveToButton(from);
        }

        // A dy of 1 is up the screen. Cells 0 to 4 form the back row and 5 to 9 the front one, so
        // up from cell 7 gives 7 - 5 = 2, while a step off the board's left, right or back edge
        // leaves the focus in place.
        p.Tap(dx, dy);

        Assert.Equal(to, p.Where.Button?.SceneObject.Name ?? "cell " + p.Where.Cell);
    }

    [Fact]
    public void A_push_of_the_pad_stick_steps_the_focus_once_until_it_comes_back()
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, settings: Shop);
        var p = new KeyPlayer(w, pad: true);
        p.Reveal();
        p.MoveToButton("RecruitButton");

        // Up on the stick (the library's y grows downward), held for a while: one step.
        w.Devices.Stick = new Vector2(0f, -1f);
        w.Run(10);
        Assert.Equal("FightButton", p.Where.Button?.SceneObject.Name);
        // The stick has to be seen at rest for a frame before a new push counts as another step.
        w.Devices.Stick = Vector2.Zero;
        w.Frame();
        w.Devices.Stick = new Vector2(0f, -1f);
        w.Frame();
        Assert.Equal(7, p.Where.Cell);
    }

    [Fact]
    public void Tab_walks_the_buttons_and_the_board_in_reading_order()
    {
        using var data = new TempFolder();
        WindowFrames w = WindowFrames.Start(data.Path, settings: Shop);
        var p = new KeyPlayer(w, pad: false);
        p.Reveal();
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // A cell has no button and is noted as the board whatever its number, since the whole
            // board is one stop for Tab.
            seen.Add(p.Where.Button?.SceneObject.Name ?? "board");
            w.Devices.Tap(Raylib_cs.KeyboardKey.Tab);
            w.Frame();
        }

        // Four stops and five entries: the last one shows that Tab wraps round to the start.
        Assert.Equal(new[] { "RecruitButton", "IncomeButton", "board", "FightButton", "RecruitButton" }, seen);
    }

    [Fact]
    public void The_pause_hint_names_the_key_of_the_device_in_use()
    {
        Assert.Equal("Esc: back to the game", KeyPrompts.Resume(InputDevice.Keyboard));
        // The mouse has no resume button of its own, so it gets the keyboard's wording.
        Assert.Equal("Esc: back to the game", KeyPrompts.Resume(InputDevice.Mouse));
        Assert.Equal("B: back to the game", KeyPrompts.Resume(InputDevice.Pad));
        Assert.Equal("A: put down   B: cancel", KeyPrompts.PutDown(InputDevice.Pad));
    }

    /// <summary>Presses the soldier on one cell with the mouse, drags it over twelve frames to another cell and lets go there.</summary>
    private static void MouseDrag(WindowFrames w, int from, int to)
    {
        GameManager gm = GameManager.Of(w.World)!;
        Camera cam = w.World.Rendering.MainCamera!;
        Soldier s = BoardPicking.StandingOn(gm, from)!;
        // Aims 0.8 above the soldier's origin so that the press meets its body and not the ground
        // at its feet.
        Vector2 a = Window(w, cam.WorldToScreenPoint(s.Transform.Position + new Vector3(0f, 0.8f, 0f)));
        Vector2 b = Window(w, cam.WorldToScreenPoint(gm.sockets.GetChild(to).Position + new Vector3(0f, 0.05f, 0f)));
        w.Devices.MousePosition = a;
        w.Devices.IsMouseDown = true;
        w.Frame();
        // The steps run from 1/12 to 12/12, so the last one stands exactly on the target cell.
        for (int i = 1; i <= 12; i++)
        {
            w.Devices.MousePosition = Vector2.Lerp(a, b, i / 12f);
            w.Frame();
        }

        // One more frame at rest over the target before the button comes up.
        w.Frame();
        w.Devices.IsMouseDown = false;
        w.Frame();
    }

    /// <summary>
    /// What a player sees and hears of a merge, from the frame it happens until it has settled: the
    /// merge sound, every object of the scene (the merged soldier, its effects) with where it stands
    /// and how large it is, counted at the frame of the merge and 40 frames on.
    /// </summary>
    private static string AfterMerge(WindowFrames w)
    {
        GameManager gm = GameManager.Of(w.World)!;
        // RunUntil tests the condition before it runs a frame, so a merge that has already sounded
        // is pictured at once, without a frame lost.
        w.RunUntil(() => gm.mergeAudio.PlayCount > 0, 20);
        string now = Scene(w);
        w.Run(40);
        return $"merge sound {gm.mergeAudio.PlayCount}\n{now}\n--- settled\n{Scene(w)}";
    }

    /// <summary>
    /// Lists the root objects only, with positions and the x scale rounded to three decimals, so
    /// tiny float differences do not fail the comparison.
    /// </summary>
    private static string Scene(WindowFrames w)
    {
        var lines = new List<string>();
        foreach (SceneObject root in w.World.Roots)
        {
            Vector3 at = root.Transform.Position;
            lines.Add(FormattableString.Invariant($"{root.Name} {root.ActiveSelf} {at.X:F3},{at.Y:F3},{at.Z:F3} {root.Transform.LocalScale.X:F3}"));
        }

        // Sorted by plain character codes, because the order in which roots were created may
        // differ between two ways of playing.
        lines.Sort(StringComparer.Ordinal);
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Reads the file itself, so it shows what has reached the disk, whereas Stored asks the
    /// running session's settings.
    /// </summary>
    private static string Settings(WindowFrames w) => File.ReadAllText(Path.Combine(w.Session.DataFolder, FileSettingsStore.FileName));

    /// <summary>
    /// A missing key also gives -1, the same as an empty cell.
    /// </summary>
    private static int Stored(WindowFrames w, string key) => w.World.Settings.GetInt(key, -1);

    /// <summary>
    /// The camera's y grows upward and the mouse's downward, so y is flipped: on a 960 high screen,
    /// 200 becomes 760.
    /// </summary>
    private static Vector2 Window(WindowFrames w, Vector3 screen) => new(screen.X, w.World.Screen.Height - screen.Y);
}
