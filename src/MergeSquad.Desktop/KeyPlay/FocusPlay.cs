using MergeSquad.Desktop.Autoplay;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Input;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.KeyPlay;

/// <summary>
/// Keys and a pad play every screen. The focus stands on one of the screen's buttons or, on the
/// merge screen, on one of the board's cells (the board cursor); the arrows (the d-pad) move it to
/// the nearest place that way, so from the front row of the board Down goes on to the buttons and
/// from the buttons Up comes back onto the board; Tab walks the buttons and the board in reading
/// order. Enter (A) on a button clicks it; on a cell it picks the soldier there up, the arrows
/// then carry it over the cells, and Enter (A) again puts it down: merge, move or refusal as the
/// board decides. Esc (B) while carrying takes it back to its own cell.
/// Every one of these is pointer input at the spot a finger would be (a press and a release on
/// the button, a press on the soldier, the pointer held over the cell, the release there), so it
/// goes through the very path a click or a drag takes, and a recorded run replays it. The mouse,
/// moved or pressed, takes over at once; the focus shows only while keys or a pad were used last.
/// </summary>
public sealed class FocusPlay
{
    /// <summary>Mouse travel (pixels) that counts as using it rather than a nudge of the desk.</summary>
    public const float MouseNudge = 2f;

    /// <summary>Spots of a button tried for a click, as shares of its box: the middle first.</summary>
    private static readonly Vector2[] s_buttonSpots =
    {
        new(0.5f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f), new(0.3f, 0.5f), new(0.7f, 0.5f),
    };

    /// <summary>Heights over a soldier's feet tried for the press that picks it up, as shares of its drawn middle.</summary>
    private static readonly float[] s_bodyHeights = { 1f, 1.5f, 0.5f, 2f, 0.1f };

    /// <summary>Places over a cell tried for the pointer that holds a soldier there, as shares of half a cell.</summary>
    private static readonly Vector2[] s_cellSpots =
    {
        new(0f, 0f), new(0f, 0.6f), new(0f, -0.6f), new(-0.6f, 0f), new(0.6f, 0f),
        new(-0.6f, 0.6f), new(0.6f, 0.6f), new(-0.6f, -0.6f), new(0.6f, -0.6f),
    };

    /// <summary>Stick travel (after the dead zone) that steps the focus once, and the travel it must fall back under.</summary>
    public const float FlickOut = 0.6f;

    public const float FlickBack = 0.3f;

    private readonly List<FocusTarget> _targets = new();
    private readonly List<UiElement> _elements = new();
    private readonly PointerScript _click = new();
    private FocusTarget? _focus;
    private int _lastCell = -1;
    private Vector2 _lastMouse = new(float.NaN);
    private bool _flicked;

    private Soldier? _held;
    private int _fromCell;
    private int _heldFrames;
    private int _stillFrames;
    private bool _dropAsked;
    private Vector2 _pointer;

    /// <summary>What the player last played with.</summary>
    public InputDevice Device { get; private set; } = InputDevice.Mouse;

    /// <summary>The places the focus can stand on this frame.</summary>
    public IReadOnlyList<FocusTarget> Targets => _targets;

    /// <summary>Where the focus stands, or null on a screen with no place for it.</summary>
    public FocusTarget? Focus => _focus;

    /// <summary>The focus is drawn: keys or a pad were used last and there is a place for it.</summary>
    public bool Shows => Device != InputDevice.Mouse && _focus != null;

    /// <summary>A soldier is in the board cursor's hand.</summary>
    public bool Carrying => _held != null;

    /// <summary>The soldier in the cursor's hand, if any.</summary>
    public Soldier? Held => _held;

    /// <summary>
    /// Esc or B: takes a carried soldier back to its own cell and says so; false when there is
    /// nothing to go back from, and the key pauses instead.
    /// </summary>
    public bool TakeBack()
    {
        if (_held == null)
        {
            return false;
        }

        _focus = FindCell(_fromCell) ?? _focus;
        _dropAsked = true;
        return true;
    }

    /// <summary>
    /// One frame of play, after the window's keys were read into the world's input and the pause
    /// settled (the game runs this frame). With <paramref name="commands"/> false the keys of this
    /// frame went to the pause panel, and only a gesture under way goes on.
    /// </summary>
    public void Frame(World world, in WindowKeys read, IInputDevices devices, bool commands = true)
    {
        WindowKeys keys = read;
        Flick(ref keys, devices);
        bool wasShown = Device != InputDevice.Mouse;
        TrackDevice(keys, devices, commands);

        if (_click.TryNext(out PointerStep step))
        {
            world.Input.SetPointer(step.Position, step.Held);
            return;
        }

        // A mouse player pays nothing for the focus: it is looked for once keys or a pad are used.
        if (Device == InputDevice.Mouse && _held == null)
        {
            return;
        }

        Collect(world);
        GameManager? gm = ManagerOf(world);
        if (_held != null && (gm == null || !_held.SceneObject.IsAlive() || !_held.notFighting
            || (_heldFrames > 0 && world.Ui.PressedObject != _held.SceneObject)))
        {
            // The soldier left the hand some other way (the scene went, the press was lost).
            _held = null;
        }

        // The places move with the layout; the focus keeps its place, with that place's rectangle now.
        int at = _focus is { } f ? IndexOf(f) : -1;
        _focus = at >= 0 ? _targets[at] : Default();
        // The first key after the mouse only shows where the focus stands; the next ones act.
        if (commands && keys.NavFrom != null && _focus != null && !devices.IsMouseDown && (wasShown || _held != null))
        {
            Steer(keys);
            if (keys.MenuConfirm)
            {
                Activate(world, gm);
                if (_click.TryNext(out PointerStep first))
                {
                    world.Input.SetPointer(first.Position, first.Held);
                    return;
                }
            }
        }

        if (_focus is { IsCell: true } cell)
        {
            _lastCell = cell.Cell;
        }

        if (_held != null && gm != null)
        {
            Carry(world, gm);
        }
    }

    /// <summary>
    /// A push of the pad's stick past <see cref="FlickOut"/> is one step of the focus, like the
    /// d-pad; it must come back under <see cref="FlickBack"/> before the next one counts.
    /// </summary>
    private void Flick(ref WindowKeys keys, IInputDevices devices)
    {
        int pad = devices.FirstGamepad();
        Vector2 stick = pad >= 0 ? KeyboardInput.StickFromPad(devices.LeftStick(pad)) : Vector2.Zero;
        float length = stick.Length();
        if (length < FlickBack)
        {
            _flicked = false;
            return;
        }

        if (_flicked || length < FlickOut)
        {
            return;
        }

        _flicked = true;
        if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X))
        {
            keys.MenuSteps += stick.Y > 0 ? -1 : 1;
        }
        else
        {
            keys.SideSteps += stick.X > 0 ? 1 : -1;
        }

        keys.NavFrom ??= InputDevice.Pad;
    }

    private void TrackDevice(in WindowKeys keys, IInputDevices devices, bool commands)
    {
        Vector2 mouse = devices.MousePosition;
        bool moved = !float.IsNaN(_lastMouse.X) && Vector2.Distance(mouse, _lastMouse) > MouseNudge;
        _lastMouse = mouse;
        if (commands && keys.NavFrom is { } from)
        {
            Device = from;
        }
        else if ((moved || devices.IsMouseDown) && _held == null)
        {
            Device = InputDevice.Mouse;
        }
    }

    private void Steer(in WindowKeys keys)
    {
        bool cellsOnly = _held != null;
        int from = IndexOf(_focus!.Value);
        for (int i = 0; i < Math.Abs(keys.MenuSteps); i++)
        {
            from = Move(from, 0, keys.MenuSteps < 0 ? 1 : -1, cellsOnly);
        }

        for (int i = 0; i < Math.Abs(keys.SideSteps); i++)
        {
            from = Move(from, keys.SideSteps < 0 ? -1 : 1, 0, cellsOnly);
        }

        if (!cellsOnly)
        {
            for (int i = 0; i < Math.Abs(keys.TabSteps); i++)
            {
                from = Tab(from, keys.TabSteps > 0 ? 1 : -1);
            }
        }

        _focus = _targets[from];
    }

    private int Move(int from, int dx, int dy, bool cellsOnly)
    {
        int to = SpatialFocus.Step(_targets, from, dx, dy, cellsOnly);
        return to >= 0 ? to : from;
    }

    /// <summary>The buttons and the board (one stop, entered at the cell last stood on) in reading order.</summary>
    private int Tab(int from, int direction)
    {
        var stops = new List<int>();
        int board = -1;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (!_targets[i].IsCell)
            {
                stops.Add(i);
            }
            else if (board < 0 || _targets[i].Cell == _lastCell)
            {
                if (board >= 0)
                {
                    stops.Remove(board);
                }

                board = i;
                stops.Add(i);
            }
        }

        stops.Sort((a, b) => SpatialFocus.ReadingOrder(StopRect(a), StopRect(b)));
        int at = _targets[from].IsCell ? stops.IndexOf(board) : stops.IndexOf(from);
        int next = ((at + direction) % stops.Count + stops.Count) % stops.Count;
        return stops[next];
    }

    /// <summary>Where a stop sits for reading order: a cell stands for the whole board.</summary>
    private ScreenRect StopRect(int index)
    {
        if (!_targets[index].IsCell)
        {
            return _targets[index].Rect;
        }

        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (FocusTarget t in _targets)
        {
            if (t.IsCell)
            {
                min = Vector2.Min(min, t.Rect.Min);
                max = Vector2.Max(max, t.Rect.Max);
            }
        }

        return ScreenRect.FromMinMax(min, max);
    }

    private void Activate(World world, GameManager? gm)
    {
        FocusTarget f = _focus!.Value;
        if (f.Button is { } button)
        {
            if (_held == null && SpotOn(world, button) is { } spot)
            {
                _click.Click(spot);
            }

            return;
        }

        if (_held != null)
        {
            _dropAsked = true;
            return;
        }

        Soldier? soldier = gm != null ? BoardPicking.StandingOn(gm, f.Cell) : null;
        Camera? cam = world.Rendering.MainCamera;
        if (soldier == null || cam == null || PressPoint(world, cam, soldier) is not { } press)
        {
            return;
        }

        _held = soldier;
        _fromCell = f.Cell;
        _heldFrames = 0;
        _stillFrames = 0;
        _dropAsked = false;
        _pointer = press;
    }

    /// <summary>
    /// The hand's pointer for this frame: the press on the soldier, then held over the cursor's
    /// cell; the release once a drop is asked for, the soldier has been carried a frame and the
    /// pointer has stood still over the cell for one (the soldier follows the pointer a frame late).
    /// </summary>
    private void Carry(World world, GameManager gm)
    {
        Camera? cam = world.Rendering.MainCamera;
        Vector2 want = _pointer;
        if (_heldFrames > 0 && cam != null && _focus is { IsCell: true } cell)
        {
            want = HoldPoint(cam, gm, cell.Cell) ?? _pointer;
        }

        _stillFrames = want == _pointer ? _stillFrames + 1 : 0;
        _pointer = want;
        if (_dropAsked && _heldFrames >= 2 && _stillFrames >= 1)
        {
            world.Input.SetPointer(_pointer, false);
            _held = null;
            _dropAsked = false;
            return;
        }

        world.Input.SetPointer(_pointer, true);
        _heldFrames++;
    }

    /// <summary>A spot of the button that a press reaches, or null when something covers it all.</summary>
    private static Vector2? SpotOn(World world, Button button)
    {
        ScreenRect r = button.ScreenRect;
        foreach (Vector2 s in s_buttonSpots)
        {
            var p = new Vector2(r.X + r.Width * s.X, r.Y + r.Height * s.Y);
            UiElement? top = OnScreen(world, p) ? world.Ui.RaycastElement(p) : null;
            if (top != null && top.Transform.IsChildOf(button.Transform))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>A point of the soldier's drawn body, or of its cell, where a press picks it and nothing else.</summary>
    private static Vector2? PressPoint(World world, Camera cam, Soldier soldier)
    {
        float middle = soldier.SceneObject.GetComponent<Game.Presentation.Merging.HeldLift>()?.bodyMiddle ?? 0.9f;
        foreach (float share in s_bodyHeights)
        {
            if (Project(world, cam, soldier.Transform.Position + new Vector3(0f, middle * share, 0f)) is { } p
                && world.Ui.PointerTarget(p) == soldier.SceneObject)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>A point over the cell where a held soldier is held on that cell and no other.</summary>
    private Vector2? HoldPoint(Camera cam, GameManager gm, int cell)
    {
        World world = gm.World;
        Vector3 centre = gm.sockets.SceneObject.RequireComponent<MergeSockets>().socket[cell].Transform.Position
            + new Vector3(0f, BoardPicking.CellTop, 0f);
        float half = Game.Content.Scenes.GameScene.CellSpacing / 2f;
        foreach (Vector2 s in s_cellSpots)
        {
            if (Project(world, cam, centre + new Vector3(s.X * half, 0f, s.Y * half)) is { } p
                && BoardPicking.CellUnder(gm, cam.ScreenPointToRay(p), _held) == cell)
            {
                return p;
            }
        }

        Soldier? there = BoardPicking.StandingOn(gm, cell);
        return there != null && there != _held ? PressPoint(world, cam, there) : null;
    }

    private static Vector2? Project(World world, Camera cam, Vector3 at)
    {
        Vector3 p = cam.WorldToScreenPoint(at);
        var point = new Vector2(p.X, p.Y);
        return p.Z > 0f && OnScreen(world, point) ? point : null;
    }

    private static bool OnScreen(World world, Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < world.Screen.Width && p.Y < world.Screen.Height;

    /// <summary>
    /// The corners of a cell's top as the camera sees it (pixels, y up), going round, at
    /// <paramref name="half"/> of the cell spacing from its middle, into the four of <paramref name="corners"/>;
    /// false when one is behind the camera.
    /// </summary>
    public static bool CellCorners(World world, Camera cam, int cell, float half, Span<Vector2> corners)
    {
        GameManager? gm = ManagerOf(world);
        List<SceneObject>? cells = gm?.sockets.SceneObject.RequireComponent<MergeSockets>().socket;
        if (cells == null || cell < 0 || cell >= cells.Count)
        {
            return false;
        }

        Vector3 c = cells[cell].Transform.Position + new Vector3(0f, BoardPicking.CellTop, 0f);
        float d = half * Game.Content.Scenes.GameScene.CellSpacing;
        for (int k = 0; k < 4; k++)
        {
            float x = k is 0 or 3 ? -d : d, z = k < 2 ? -d : d;
            Vector3 p = cam.WorldToScreenPoint(c + new Vector3(x, 0f, z));
            if (p.Z <= 0f)
            {
                return false;
            }

            corners[k] = new Vector2(p.X, p.Y);
        }

        return true;
    }

    /// <summary>The world's own manager, else null.</summary>
    public static GameManager? ManagerOf(World world) =>
        GameManager.Of(world);

    /// <summary>This frame's places: every button a press would reach, then the board's cells while the board is up and uncovered.</summary>
    private void Collect(World world)
    {
        _targets.Clear();
        _elements.Clear();
        world.Ui.CollectElements(_elements);
        foreach (UiElement e in _elements)
        {
            if (e is Button { IsInteractable: true } b && SpotOn(world, b) != null)
            {
                _targets.Add(FocusTarget.ForButton(b, b.ScreenRect));
            }
        }

        _elements.Clear();
        GameManager? gm = ManagerOf(world);
        Camera? cam = world.Rendering.MainCamera;
        if (gm == null || cam == null || !gm.sockets.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        List<SceneObject> cells = gm.sockets.SceneObject.RequireComponent<MergeSockets>().socket;
        Span<Vector2> quad = stackalloc Vector2[4];
        int firstCell = _targets.Count, open = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            // The fight hides the cells' looks, and the board is out of play from then on.
            Socket? socket = cells[i].GetComponent<Socket>();
            if (socket == null || !socket.meshRenderer.SceneObject.ActiveInHierarchy || !CellCorners(world, cam, i, 0.45f, quad))
            {
                continue;
            }

            ScreenRect rect = ScreenRect.FromMinMax(Vector2.Min(Vector2.Min(quad[0], quad[1]), Vector2.Min(quad[2], quad[3])), Vector2.Max(Vector2.Max(quad[0], quad[1]), Vector2.Max(quad[2], quad[3])));
            if (OnScreen(world, rect.Center))
            {
                _targets.Add(FocusTarget.ForCell(i, rect));
                open += world.Ui.RaycastElement(rect.Center) == null ? 1 : 0;
            }
        }

        // Under the loading shade or a panel the board is not there to play; a tag or a banner
        // passing over a cell or two leaves it in play, and the focus where it stands.
        if (open * 2 < _targets.Count - firstCell)
        {
            _targets.RemoveRange(firstCell, _targets.Count - firstCell);
        }
    }

    /// <summary>
    /// Where the focus lands on a screen it has not stood on: the largest button that can be used
    /// now (the lowest, then the leftmost, of equals), else the largest greyed one, else the board
    /// cell last stood on, else the first place.
    /// </summary>
    private FocusTarget? Default()
    {
        if (_targets.Count == 0)
        {
            return null;
        }

        return LargestButton(usableOnly: true) ?? LargestButton(usableOnly: false) ?? FindCell(_lastCell) ?? _targets[0];
    }

    /// <summary>A button drawn greyed says it would refuse a press now (too little money, no free cell).</summary>
    private static bool Greyed(Button b)
    {
        for (Transform? t = b.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiLook>() is { Grey: > 0.5f })
            {
                return true;
            }
        }

        return false;
    }

    private FocusTarget? LargestButton(bool usableOnly)
    {
        FocusTarget? best = null;
        foreach (FocusTarget t in _targets)
        {
            if (t.Button is not { } button || (usableOnly && Greyed(button)))
            {
                continue;
            }

            if (best is not { } b || Area(t) > Area(b) + 1f
                || (MathF.Abs(Area(t) - Area(b)) <= 1f && (t.Rect.Y < b.Rect.Y - 1f || (MathF.Abs(t.Rect.Y - b.Rect.Y) <= 1f && t.Rect.X < b.Rect.X))))
            {
                best = t;
            }
        }

        return best;
    }

    private static float Area(FocusTarget t) => t.Rect.Width * t.Rect.Height;

    private FocusTarget? FindCell(int cell)
    {
        foreach (FocusTarget t in _targets)
        {
            if (t.IsCell && t.Cell == cell)
            {
                return t;
            }
        }

        return null;
    }

    private int IndexOf(FocusTarget f)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].SameAs(f))
            {
                return i;
            }
        }

        return -1;
    }
}
