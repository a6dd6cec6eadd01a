using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Game.Content.Hud;

/// <summary>
/// Lays the level screen out for the window's shape. Each element keeps the place it was built
/// with as its portrait place (the 9:16 reference layout, fitted down when a larger UI scale leaves
/// less room than it needs) and may have a landscape place and a fight place, worked out from the
/// room the window has. The fight is told by the camera's widened field of view, the same sign the
/// camera's framing reads, so the HUD and the view change together. Runs before presses are
/// dispatched, after the frame's updates and before drawing; only positions and scales move.
/// </summary>
public sealed class HudLayout : Behaviour
{
    private readonly List<Entry> _entries = new();
    private readonly List<(UiLook Look, Func<Room, Place> Landscape)> _looks = new();
    private Action? _pass;

    public Camera? camera;

    /// <summary>
    /// The level end's NEXT and the leaderboard beside it: once NEXT shows with the leaderboard
    /// gone, the group in the left half eases to the middle, so the other half is not left empty.
    /// </summary>
    public SceneObject? endNext;

    public SceneObject? endColumn;

    /// <summary>Seconds the level end's group takes to reach the middle.</summary>
    public const float CentreTime = 0.45f;

    private float _centring;

    /// <summary>A place for an element: its anchor (both corners), its anchored position and a uniform scale.</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Position, float Scale);

    /// <summary>What the layout knows of the window when it asks for a place: the room in reference units, the phase, and how far (0 to 1) the level end's group has moved to the middle.</summary>
    public readonly record struct Room(Vector2 Canvas, bool Fighting, float EndCentred = 0f)
    {
        public float Width => Canvas.X;

        public float Height => Canvas.Y;
    }

    public bool IsLandscape => World.Screen.Width > World.Screen.Height;

    public bool IsFighting => camera != null && camera.FieldOfView > Scenes.ShapeFraming.MergeFieldOfView + 0.01f;

    /// <summary>
    /// Takes an element under the layout; its current place is its portrait place.
    /// <paramref name="landscape"/> and <paramref name="portraitFight"/> give its other places (none keeps the portrait one).
    /// </summary>
    public void Add(RectTransform rect, Func<Room, Place>? landscape, Func<Room, Place>? portraitFight = null)
    {
        var built = new Place(rect.AnchorMin, rect.AnchoredPosition, rect.Transform.LocalScale.X);
        _entries.Add(new Entry(rect, built, landscape, portraitFight));
    }

    /// <summary>
    /// Takes a drawn-only look under the layout: its offset and scale place what it dresses (about
    /// the middle of the screen for a canvas); in portrait it only fits down to the room.
    /// </summary>
    public void AddLook(UiLook look, Func<Room, Place> landscape) => _looks.Add((look, landscape));

    /// <summary>Share of the built portrait layout that fits the room: 1 at the reference room and in any larger one.</summary>
    public static float PortraitFit(Vector2 canvas) =>
        MathF.Min(1f, MathF.Min(canvas.X / UiSystem.ReferenceWidth, canvas.Y / UiSystem.ReferenceHeight));

    public void Apply()
    {
        var room = new Room(World.Ui.CanvasSize, IsFighting, Easing.Evaluate(Ease.InOutCubic, _centring));
        bool landscape = IsLandscape;
        float fit = PortraitFit(room.Canvas);
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            Place p = landscape && e.Landscape != null ? e.Landscape(room)
                : !landscape && room.Fighting && e.PortraitFight != null ? e.PortraitFight(room)
                : fit == 1f ? e.Built
                : new Place(e.Built.Anchor, e.Built.Position * fit, e.Built.Scale * fit);
            Put(e.Rect, p);
        }

        for (int i = 0; i < _looks.Count; i++)
        {
            (UiLook look, Func<Room, Place> wide) = _looks[i];
            Place p = landscape ? wide(room) : new Place(Vector2.Zero, Vector2.Zero, fit);
            look.Offset = p.Position;
            look.Scale = p.Scale;
        }
    }

    protected override void OnEnable()
    {
        _pass ??= Apply;
        World.Ui.AddLayout(_pass);
    }

    protected override void OnDisable()
    {
        if (_pass != null)
        {
            World.Ui.RemoveLayout(_pass);
        }
    }

    protected override void LateUpdate()
    {
        bool centre = endNext is { ActiveSelf: true } && endColumn is not { ActiveSelf: true };
        _centring = centre ? MathF.Min(1f, _centring + World.DeltaTime / CentreTime) : 0f;
        Apply();
    }

    private static void Put(RectTransform rect, Place p)
    {
        rect.AnchorMin = p.Anchor;
        rect.AnchorMax = p.Anchor;
        rect.AnchoredPosition = p.Position;
        Vector3 s = rect.Transform.LocalScale;
        if (s.X != p.Scale || s.Y != p.Scale)
        {
            rect.Transform.LocalScale = new Vector3(p.Scale, p.Scale, s.Z);
        }
    }

    private readonly record struct Entry(RectTransform Rect, Place Built, Func<Room, Place>? Landscape, Func<Room, Place>? PortraitFight);
}
