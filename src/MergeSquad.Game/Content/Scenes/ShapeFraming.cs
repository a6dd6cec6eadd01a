using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>
/// Frames the game's camera for the window's shape. The camera's position, turn and field of view
/// are the game's own and are never touched; only the lens (a zoom about the picture's middle and a
/// shift of that middle) changes, and it is the one lens that drawing and picking both use.
/// <list type="bullet">
/// <item>At the 9:16 reference shape, and in portrait windows wider than it, the lens is plain:
/// the picture is exactly the designed one (a wider portrait window only sees more at the sides).</item>
/// <item>In portrait windows narrower than 9:16 the zoom is the shape over the reference shape, so
/// the reference picture's width still fits.</item>
/// <item>In landscape windows each phase has a subject, a box of the reference picture (in its
/// normalised screen units, -1 to 1): in the merge phase the board with its soldiers, in the fight
/// the whole width from the top edge (the enemies ahead) down to a stretch behind the squad. The
/// subject box is mapped onto a target box of the window by one zoom (the largest that fits it in
/// both directions) and a shift (centring it in the target). Merge target: the middle half of the
/// width, between the top HUD and the row of buttons under the board. Fight target: the whole
/// width below the top HUD's band.</item>
/// </list>
/// The field of view tells the phases apart and blends them: 60 degrees is the merge view, 80 the
/// fight view, and the game's own tween between them carries the lens from one to the other.
/// </summary>
public sealed class ShapeFraming : ICameraFraming
{
    /// <summary>The reference shape, width over height.</summary>
    public const float ReferenceAspect = 9f / 16f;

    public const float MergeFieldOfView = 60f;
    public const float FightFieldOfView = 80f;

    /// <summary>Share of the window's width the board's box takes in landscape.</summary>
    public const float BoardWidthShare = 0.5f;

    /// <summary>Landscape merge target, normalised: above the button row and below the top HUD.</summary>
    public const float MergeTargetBottom = -0.36f;

    /// <summary>Reference units at the top of a landscape window kept for the level, money and enemy bar.</summary>
    public const float TopBand = 150f;

    /// <summary>How far behind the squad's back row the fight's subject reaches, in world units.</summary>
    public const float FightReachBehind = 2.4f;

    private readonly World _world;
    private readonly Box _mergeSubject;
    private readonly Box _fightSubject;

    public ShapeFraming(World world)
    {
        _world = world;
        _mergeSubject = MergeSubject();
        _fightSubject = FightSubject();
    }

    /// <summary>The board and its soldiers in the reference merge picture.</summary>
    public Box MergeSubject() => Box.Around(
        ReferenceView(GameScene.MergeCameraPosition, MergeFieldOfView),
        GameScene.BoardCentre + new Vector3(-2.5f * GameScene.CellSpacing - 0.15f, 0f, -GameScene.CellSpacing - 0.15f),
        GameScene.BoardCentre + new Vector3(2.5f * GameScene.CellSpacing + 0.15f, 2.1f, GameScene.CellSpacing + 0.15f));

    /// <summary>The reference fight picture's whole width, from its top down to a stretch behind the squad.</summary>
    public Box FightSubject()
    {
        Matrix4x4 view = ReferenceView(GameScene.BoardCentre + GameScene.FightCameraOffset, FightFieldOfView);
        Vector2 behind = Project(view, GameScene.BoardCentre + new Vector3(0f, 0f, -FightReachBehind));
        return new Box(-1f, behind.Y, 1f, 1f);
    }

    public CameraLens LensFor(float aspect, float fieldOfView)
    {
        if (aspect < ReferenceAspect)
        {
            return new CameraLens(aspect / ReferenceAspect, 0f, 0f);
        }

        if (aspect < 1f)
        {
            return CameraLens.Plain;
        }

        // The top band in normalised units of this window's height.
        Vector2 canvas = _world.Ui.CanvasSize;
        float band = canvas.Y > 0f ? 2f * TopBand / canvas.Y : 0f;
        CameraLens merge = Fit(_mergeSubject, new Box(-BoardWidthShare, MergeTargetBottom, BoardWidthShare, 1f - band), aspect);
        CameraLens fight = Fit(_fightSubject, new Box(-1f, -1f, 1f, 1f - band), aspect);
        float t = Math.Clamp((fieldOfView - MergeFieldOfView) / (FightFieldOfView - MergeFieldOfView), 0f, 1f);
        return new CameraLens(
            merge.Zoom + (fight.Zoom - merge.Zoom) * t,
            merge.ShiftX + (fight.ShiftX - merge.ShiftX) * t,
            merge.ShiftY + (fight.ShiftY - merge.ShiftY) * t);
    }

    /// <summary>
    /// The lens that shows a box of the reference picture as large as fits in a box of a window of
    /// this shape, centred in it. A reference point at normalised x lands at x × zoom × (9/16) / aspect
    /// + shift: the zoom magnifies both ways, and a wider window squeezes the same angle into fewer
    /// of its normalised units across.
    /// </summary>
    public static CameraLens Fit(Box subject, Box target, float aspect)
    {
        float squeeze = ReferenceAspect / aspect;
        float zoom = MathF.Min(target.Width / (subject.Width * squeeze), target.Height / subject.Height);
        float shiftX = target.CentreX - subject.CentreX * zoom * squeeze;
        float shiftY = target.CentreY - subject.CentreY * zoom;
        return new CameraLens(zoom, shiftX, shiftY);
    }

    /// <summary>View and projection of the game's camera at a place, its pitch, a field of view and the reference shape.</summary>
    private static Matrix4x4 ReferenceView(Vector3 position, float fieldOfView)
    {
        Quaternion turn = MathUtil.Euler(GameScene.CameraPitch, 0f, 0f);
        Matrix4x4 view = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(turn));
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        var projection = new Matrix4x4(f / ReferenceAspect, 0f, 0f, 0f, 0f, f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f);
        return view * projection;
    }

    private static Vector2 Project(Matrix4x4 viewProjection, Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>A box in normalised picture units (-1 to 1 each way, y up).</summary>
    public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;

        public float Height => MaxY - MinY;

        public float CentreX => (MinX + MaxX) * 0.5f;

        public float CentreY => (MinY + MaxY) * 0.5f;

        /// <summary>The picture's box round the eight corners of a world box.</summary>
        public static Box Around(Matrix4x4 viewProjection, Vector3 min, Vector3 max)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                Vector2 p = Project(viewProjection, corner);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }

            return new Box(x0, y0, x1, y1);
        }
    }
}
