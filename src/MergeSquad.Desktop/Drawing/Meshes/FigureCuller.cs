using MergeSquad.Engine;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using System.Numerics;
using Transform = MergeSquad.Engine.Transform;

namespace MergeSquad.Desktop.Drawing.Meshes;

/// <summary>
/// Tests a whole animated figure (an enemy, a soldier: the object carrying the animator, with every
/// part hanging below it) once, before any of its parts has its world matrix worked out, so a crowd
/// out of view costs one test per figure instead of one per part. Each figure's reach (a sphere
/// about its own origin holding every part) is learned whenever its parts are drawn and padded,
/// and a figure kept out is still gone over in full every few frames, so a limb that has swung out
/// meanwhile is caught up on soon. Parts with no animated figure above them are left to the caller.
/// Which figure each place of the renderer list belongs to is noted, with the runs of places one
/// figure fills; while the same renderers stand at those places and no chain of parents changed,
/// a figure kept out is passed over run by run, without a look at its parts or a walk up from each.
/// </summary>
public sealed class FigureCuller
{
    /// <summary>The learned reach is widened by this share before a figure is kept out on it.</summary>
    public const float Padding = 1.25f;

    /// <summary>A figure kept out is still gone over part by part once in this many frames.</summary>
    public const int RecheckFrames = 16;

    /// <summary>
    /// A figure kept out even with this many times its padded reach is far from the view: a limb
    /// swung out cannot bring it in, so it is gone over only once in <see cref="FarRecheckFrames"/>.
    /// In a big crowd most figures are such, and going over them was much of the drawing's work.
    /// </summary>
    public const float FarReach = 3f;

    public const int FarRecheckFrames = 4 * RecheckFrames;

    /// <summary>
    /// A part showing narrower than this (in pixels, of its bounding sphere, judged from its share
    /// of its figure's reach) is left out: an eye of an enemy far down the road covers no whole pixel.
    /// </summary>
    public const float TinyPartPixels = 0.9f;

    private const int PruneFrames = 600;

    // Each renderer's own transform met at the start of a run of parts, to its figure (-1: none).
    private readonly Dictionary<Transform, int> _figureOfPart = new();
    private readonly Dictionary<Transform, int> _figureOf = new();
    private Figure[] _figures = new Figure[64];
    private int _figureCount;
    private readonly Stack<int> _freeFigures = new();
    private readonly List<Transform> _stale = new();
    private long _frame;
    private ViewFrustum _frustum;
    private Vector3 _eye;
    private Vector3 _viewAxis;
    private float _focalPixels;

    // The figure of the last part met: a figure's parts follow one another in the renderer list.
    private int _current = -1;
    private Transform? _currentRoot;

    // Per place in the renderer list: the renderer met there, its part's figure (-1: none) and how
    // many places from it on were noted for that figure. A note holds while the same renderer
    // stands at its place and no chain of parents changed.
    private Renderer?[] _rendererAt = new Renderer?[256];
    private int[] _figureAt = new int[256];
    private int[] _runAt = new int[256];
    private int _places;
    private long _hierarchy = -1;
    private bool _notesHold;

    private struct Figure
    {
        public Transform Root;
        public long Frame;
        public long Seen;
        public bool Hidden;
        public bool Recheck;
        public float Reach;
        public float Gathered;
        public int Parts;
        public int Counted;
        public Vector3 Origin;
        public float Stretch;
        public float PixelsPerUnit;
    }

    /// <summary>Figures tested this frame and kept out.</summary>
    public int HiddenFigures { get; private set; }

    public void BeginFrame(long frame, in ViewFrustum frustum, Vector3 eye, Vector3 viewAxis, float focalPixels) =>
        BeginFrame(frame, frustum, eye, viewAxis, focalPixels, 0, -1);

    /// <summary>
    /// As the short form, for a renderer list of <paramref name="places"/>, whose notes from the
    /// frame before hold while <paramref name="hierarchy"/> reads the same (-1: never).
    /// </summary>
    public void BeginFrame(long frame, in ViewFrustum frustum, Vector3 eye, Vector3 viewAxis, float focalPixels, int places, long hierarchy)
    {
        FinishFrame();
        MeasureRuns();

        // A prune may hand a figure's slot to another: the notes are taken afresh after one.
        _notesHold = hierarchy >= 0 && hierarchy == _hierarchy && frame % PruneFrames != 0;
        if (_rendererAt.Length < places)
        {
            int size = Math.Max(places, _rendererAt.Length * 2);
            Array.Resize(ref _rendererAt, size);
            Array.Resize(ref _figureAt, size);
            _runAt = new int[size];
        }

        if (!_notesHold)
        {
            Array.Clear(_rendererAt);
        }

        _places = places;
        _hierarchy = hierarchy;
        _frame = frame;
        _frustum = frustum;
        _eye = eye;
        _viewAxis = viewAxis;
        _focalPixels = focalPixels;
        HiddenFigures = 0;
        _current = -1;
        _currentRoot = null;
        if (frame % PruneFrames == 0)
        {
            Prune();
        }
    }

    /// <summary>
    /// Whether the renderer's part lies in a figure out of view, so it may be skipped without working
    /// out its world matrix. <paramref name="figure"/> is the handle for <see cref="Drawn"/> and
    /// <see cref="Tiny"/> (-1 for a part of no figure); <paramref name="scale"/> is the part's own
    /// scale up to its figure, for judging its size before its matrix is known.
    /// </summary>
    public bool Skip(Renderer r, out int figure, out float scale) => Skip(r, -1, out figure, out scale);

    /// <summary>
    /// How many places of <paramref name="renderers"/> from <paramref name="place"/> on hold parts
    /// of a figure kept out this frame, known from the notes alone (0: look at the renderer).
    /// </summary>
    public int HiddenRun(int place, ReadOnlySpan<Renderer?> renderers)
    {
        if (!_notesHold || place >= _places || !ReferenceEquals(_rendererAt[place], renderers[place]))
        {
            return 0;
        }

        int figure = _figureAt[place];
        if (figure < 0)
        {
            return 0;
        }

        ref Figure f = ref _figures[figure];
        if (f.Frame != _frame)
        {
            Decide(ref f, figure);
        }

        if (!f.Hidden)
        {
            return 0;
        }

        // Only as far as the same renderers stand where they were noted: one leaving shifts those after it.
        int run = 1;
        for (int end = Math.Min(place + _runAt[place], renderers.Length); place + run < end && ReferenceEquals(_rendererAt[place + run], renderers[place + run]); run++)
        {
        }

        f.Counted += run;
        _current = figure;
        _currentRoot = f.Root;
        return run;
    }

    /// <summary>As the short form, for the renderer at <paramref name="place"/> of the renderer list, noted for the next frame.</summary>
    public bool Skip(Renderer r, int place, out int figure, out float scale)
    {
        Transform t = r.Transform;
        scale = 1f;
        bool noted = _notesHold && place >= 0 && place < _places && ReferenceEquals(_rendererAt[place], r);
        if (noted)
        {
            // The same part at the same place and no chain changed: its figure is the one noted, and
            // only the scales down from that figure's root are read.
            figure = _figureAt[place];
            if (figure >= 0)
            {
                Below(t, _figures[figure].Root, ref scale);
            }

            _current = figure;
            _currentRoot = figure >= 0 ? _figures[figure].Root : null;
        }
        else if (_current < 0 || !Below(t, _currentRoot, ref scale))
        {
            scale = 1f;
            if (!_figureOfPart.TryGetValue(t, out figure) || (figure >= 0 && !Below(t, _figures[figure].Root, ref scale)))
            {
                scale = 1f;
                figure = FigureFor(t);
                _figureOfPart[t] = figure;
                if (figure >= 0)
                {
                    Below(t, _figures[figure].Root, ref scale);
                }
            }

            _current = figure;
            _currentRoot = figure >= 0 ? _figures[figure].Root : null;
        }

        figure = _current;
        if (!noted && place >= 0 && place < _places)
        {
            _rendererAt[place] = r;
            _figureAt[place] = figure;
        }

        if (figure < 0)
        {
            return false;
        }

        ref Figure f = ref _figures[figure];
        if (f.Frame != _frame)
        {
            Decide(ref f, figure);
        }

        f.Counted++;
        return f.Hidden;
    }

    /// <summary>
    /// Whether a part whose mesh reaches <paramref name="meshRadius"/> from its centre, at the scale
    /// <see cref="Skip"/> gave, shows too small to cover a pixel in its figure this frame.
    /// </summary>
    public bool Tiny(int figure, float scale, float meshRadius)
    {
        if (figure < 0)
        {
            return false;
        }

        ref Figure f = ref _figures[figure];
        return !f.Recheck && meshRadius * scale * f.Stretch * f.PixelsPerUnit < TinyPartPixels;
    }

    /// <summary>A part of a figure that was looked at: its world bounds widen the figure's reach.</summary>
    public void Drawn(int figure, Vector3 center, float radius)
    {
        if (figure < 0)
        {
            return;
        }

        ref Figure f = ref _figures[figure];
        float reach = (Vector3.Distance(center, f.Origin) + radius) / f.Stretch;
        if (reach > f.Gathered)
        {
            f.Gathered = reach;
        }
    }

    private void Decide(ref Figure f, int index)
    {
        if (f.Frame >= 0)
        {
            Close(ref f);
        }

        f.Frame = _frame;
        f.Seen = _frame;
        f.Counted = 0;
        f.Gathered = 0f;
        Matrix4x4 m = f.Root.LocalToWorldMatrix;
        (f.Origin, f.Stretch) = ViewFrustum.Bounds(m, Vector3.Zero, 1f);
        if (f.Stretch <= 0f)
        {
            f.Stretch = 1f;
        }

        float reach = f.Reach * f.Stretch * Padding;
        float depth = Vector3.Dot(f.Origin - _eye, _viewAxis);
        f.PixelsPerUnit = depth <= reach ? float.PositiveInfinity : 2f * _focalPixels / depth;
        bool learned = f.Reach > 0f && f.Parts > 0;
        bool outside = learned && !_frustum.MayShow(f.Origin, reach);
        bool recheck = (_frame + index) % RecheckFrames == 0;
        if (recheck && outside && (_frame + index) % FarRecheckFrames != 0 && !_frustum.MayShow(f.Origin, reach * FarReach))
        {
            recheck = false;
        }

        f.Hidden = outside && !recheck;

        // Until its reach is known, and now and then after, a figure is gone over with every part.
        f.Recheck = !f.Hidden && (!learned || recheck);
        if (f.Hidden)
        {
            HiddenFigures++;
        }
    }

    /// <summary>Keeps what a figure's frame taught: its reach, if its parts were all looked at, and its part count.</summary>
    private void Close(ref Figure f)
    {
        if (!f.Hidden)
        {
            f.Reach = f.Gathered;
            f.Parts = f.Counted;
        }
        else if (f.Counted != f.Parts)
        {
            // Parts came or went while it was out of view: look at all of them next time.
            f.Reach = 0f;
        }
    }

    /// <summary>The runs of places one figure fills, from the notes of the frame just drawn.</summary>
    private void MeasureRuns()
    {
        int run = 0;
        for (int i = _places - 1; i >= 0; i--)
        {
            run = i + 1 < _places && _figureAt[i] >= 0 && _figureAt[i] == _figureAt[i + 1] ? run + 1 : 1;
            _runAt[i] = run;
        }
    }

    private void FinishFrame()
    {
        for (int i = 0; i < _figureCount; i++)
        {
            ref Figure f = ref _figures[i];
            if (f.Root != null && f.Frame == _frame && f.Frame >= 0)
            {
                Close(ref f);
                f.Frame = -1;
            }
        }
    }

    /// <summary>Whether <paramref name="root"/> is the transform or one above it; multiplies in the largest local scale of each step below it.</summary>
    private static bool Below(Transform t, Transform? root, ref float scale)
    {
        if (root == null)
        {
            return false;
        }

        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }

            Vector3 s = p.LocalScale;
            scale *= MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }

        return false;
    }

    /// <summary>The nearest animated object above the part (or the part's own object), as a figure; -1 for none.</summary>
    private int FigureFor(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Animator>() != null)
            {
                if (!_figureOf.TryGetValue(p, out int index))
                {
                    index = _freeFigures.Count > 0 ? _freeFigures.Pop() : _figureCount++;
                    if (index >= _figures.Length)
                    {
                        Array.Resize(ref _figures, _figures.Length * 2);
                    }

                    _figures[index] = new Figure { Root = p, Frame = -1, Seen = _frame };
                    _figureOf.Add(p, index);
                }

                return index;
            }
        }

        return -1;
    }

    /// <summary>Forgets parts and figures not met for a while, so a scene unloaded leaves nothing held.</summary>
    private void Prune()
    {
        long before = _frame - PruneFrames;
        _stale.Clear();
        foreach (KeyValuePair<Transform, int> pair in _figureOf)
        {
            if (_figures[pair.Value].Seen < before)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (Transform t in _stale)
        {
            int index = _figureOf[t];
            _figureOf.Remove(t);
            _figures[index] = default;
            _freeFigures.Push(index);
        }

        // Parts of no figure, or of one forgotten, are looked up afresh when met again.
        _stale.Clear();
        foreach (KeyValuePair<Transform, int> pair in _figureOfPart)
        {
            if (pair.Value < 0 || _figures[pair.Value].Root == null)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (Transform t in _stale)
        {
            _figureOfPart.Remove(t);
        }
    }
}
