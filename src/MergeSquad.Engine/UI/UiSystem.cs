using MergeSquad.Engine.InputSystem;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>
/// The UI of a world: its canvases in drawing order, the scale from reference units to pixels,
/// and pointer dispatch. A press goes to the topmost UI element under the pointer (later canvases
/// and later siblings on top); only where no element catches it do the registered pickers, then a ray from the main camera,
/// pick the scene object under the pointer. Drags and the release go to the object the press
/// began on, wherever the pointer and that object have gone since.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>How far a pointer ray reaches into the scene.</summary>
    public const float PointerRayLength = 1000f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _scratch = new();
    private readonly List<IPressPicker> _pickers = new();
    private readonly PointerEvent _event = new();
    private readonly List<Action> _layouts = new();
    private float _userScale = 1f;
    private bool _orderDirty;
    private long _nextSequence;
    private SceneObject? _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;

    internal UiSystem(World world)
    {
        _world = world;
    }

    public static Vector2 ReferenceResolution => new(ReferenceWidth, ReferenceHeight);

    /// <summary>
    /// Pixels per reference unit: the reference 1080 x 1920 turned to the window's orientation
    /// (1920 x 1080 in a landscape window), fitted inside the window, times <see cref="UserScale"/>.
    /// At the reference shape that is min(width / 1080, height / 1920); a square window gets the
    /// same from both orientations, so the scale never jumps as a window is turned.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            ScreenInfo s = _world.Screen;
            if (s.Width <= 0 || s.Height <= 0)
            {
                return 1f;
            }

            float fit = s.Width > s.Height
                ? MathF.Min(s.Width / ReferenceHeight, s.Height / ReferenceWidth)
                : MathF.Min(s.Width / ReferenceWidth, s.Height / ReferenceHeight);
            return fit * _userScale;
        }
    }

    /// <summary>The player's UI size, 1 as designed; layouts fit what no longer fits the window.</summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>The window in reference units: how much room the layout has at the current scale.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float sf = ScaleFactor;
            ScreenInfo s = _world.Screen;
            return new Vector2(s.Width / sf, s.Height / sf);
        }
    }

    /// <summary>
    /// Layout passes, run before the pointer is dispatched and before the UI is drawn, so presses
    /// and the picture always see the layout of the current window.
    /// </summary>
    public void AddLayout(Action pass) => _layouts.Add(pass);

    public void RemoveLayout(Action pass) => _layouts.Remove(pass);

    public void RunLayouts()
    {
        for (int i = 0; i < _layouts.Count; i++)
        {
            _layouts[i]();
        }
    }

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    /// <summary>The object the current press began on, until its release.</summary>
    public SceneObject? PressedObject => _pressed;

    /// <summary>
    /// Every enabled element of every canvas, bottom first: canvases by sort order, each tree
    /// parent before children and siblings in order. Hidden objects and their children are left out.
    /// </summary>
    public void CollectElements(List<UiElement> into)
    {
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Collect(_canvases[i].SceneObject, into, isRoot: true);
        }
    }

    /// <summary>The topmost element at a screen point that takes presses, or null.</summary>
    public UiElement? RaycastElement(Vector2 screenPoint)
    {
        _scratch.Clear();
        CollectElements(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            UiElement e = _scratch[i];
            if (e.RaycastTarget && e.ScreenRect.Contains(screenPoint) && e.GroupsAllow(interactableOnly: false))
            {
                _scratch.Clear();
                return e;
            }
        }

        _scratch.Clear();
        return null;
    }

    public bool IsOverUi(Vector2 screenPoint) => RaycastElement(screenPoint) != null;

    /// <summary>The object a press at this point would reach: a UI element's handler, else the scene object the main camera sees there.</summary>
    public SceneObject? PointerTarget(Vector2 screenPoint)
    {
        UiElement? hit = RaycastElement(screenPoint);
        return hit != null ? HandlerFor(hit) : RaycastWorld(screenPoint);
    }

    /// <summary>Asked, in the order added, before the physics ray for every press into the scene.</summary>
    public void AddPicker(IPressPicker picker) => _pickers.Add(picker);

    public void RemovePicker(IPressPicker picker) => _pickers.Remove(picker);

    internal void Register(Canvas c)
    {
        c.Sequence = ++_nextSequence;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void DispatchPointer()
    {
        RunLayouts();
        InputState input = _world.Input;
        Vector2 pos = input.PointerPosition;
        if (input.PointerDown)
        {
            _pressed = PointerTarget(pos);
            _pressPosition = pos;
            _lastPosition = pos;
            if (_pressed != null)
            {
                Fill(pos, Vector2.Zero);
                _pressed.SendPointerDown(_event);
            }

            return;
        }

        if (_pressed == null)
        {
            return;
        }

        if (_pressed.IsDestroyed)
        {
            _pressed = null;
            return;
        }

        Vector2 delta = pos - _lastPosition;
        _lastPosition = pos;
        if (input.PointerHeld)
        {
            Fill(pos, delta);
            _pressed.SendPointerDrag(_event);
            return;
        }

        SceneObject target = _pressed;
        _pressed = null;
        Fill(pos, delta);
        target.SendPointerUp(_event);
    }

    /// <summary>The nearest object, from the element's own up to its canvas, with a component that takes pointer calls.</summary>
    private static SceneObject HandlerFor(UiElement hit)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            IReadOnlyList<Component> comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.Enabled && !c.IsDestroyed && PointerHandlerCache.Handles(c.GetType()))
                {
                    return o;
                }
            }

            if (o.GetComponent<Canvas>() != null)
            {
                break;
            }
        }

        return hit.SceneObject;
    }

    private static void Collect(SceneObject obj, List<UiElement> into, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> comps = obj.Components;
        if (!isRoot)
        {
            // A canvas further down draws on its own, by its own order.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && c.IsActiveAndEnabled)
                {
                    return;
                }
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiElement e && e.IsActiveAndEnabled)
            {
                into.Add(e);
            }
        }

        List<Transform> children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into, isRoot: false);
        }
    }

    private SceneObject? RaycastWorld(Vector2 screenPoint)
    {
        Camera? cam = _world.Rendering.MainCamera;
        if (cam == null)
        {
            return null;
        }

        Ray ray = cam.ScreenPointToRay(screenPoint);
        for (int i = 0; i < _pickers.Count; i++)
        {
            SceneObject? picked = _pickers[i].Pick(ray);
            if (picked != null)
            {
                return picked;
            }
        }

        if (_world.Physics.Raycast(ray, out RaycastHit hit, PointerRayLength, ~0) && hit.Collider != null)
        {
            return hit.Collider.SceneObject;
        }

        return null;
    }

    private void Fill(Vector2 pos, Vector2 delta)
    {
        _event.Position = pos;
        _event.Delta = delta;
        _event.PressPosition = _pressPosition;
        _event.Pressed = _pressed;
        _event.Hovered = RaycastElement(pos)?.SceneObject;
    }

    /// <summary>Stable insertion sort by order, then by when the canvas appeared; no allocation.</summary>
    private void SortIfNeeded()
    {
        if (!_orderDirty)
        {
            return;
        }

        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        _orderDirty = false;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);
}
