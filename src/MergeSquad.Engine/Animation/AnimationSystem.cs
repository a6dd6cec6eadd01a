using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Advances every enabled animator and clip player once per frame, in the order they were
/// enabled. Event handlers may enable or disable animators while this runs: a removed one is
/// skipped at once, an added one starts next frame. An animator that culls its pose writes none
/// while its model is outside the main camera's view, and one that allows it poses only every
/// second or fourth frame while its model looks small (its clock and events still run every frame).
/// The poses asked for are written once every animator has stepped (before a rebind that comes
/// first), a big crowd's on several threads: event handlers see parts as the frame began.
/// </summary>
/// <remarks>
/// The animators' playing state sits in one packed array, walked in order; an animator is a
/// handle onto its slot. Removal leaves a hole that the next frame closes up, keeping the order.
/// </remarks>
public sealed partial class AnimationSystem
{
    private readonly World _world;
    private AnimatorPlayback[] _playback = new AnimatorPlayback[16];
    private Animator?[] _owners = new Animator?[16];
    private int _count;
    private readonly List<ClipPlayer?> _players = new();
    private bool _holes;

    /// <summary>Below this share of the view's height (the culling sphere's radius) a model may pose every second frame.</summary>
    internal const float SmallShare = 0.1f;

    /// <summary>Below this share, every fourth frame.</summary>
    internal const float TinyShare = 0.05f;

    internal AnimationSystem(World world) => _world = world;

    public int AnimatorCount { get; private set; }

    public int ClipPlayerCount { get; private set; }


    internal ref AnimatorPlayback PlaybackAt(int index) => ref _playback[index];

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0)
        {
            return;
        }

        if (_count == _playback.Length)
        {
            Array.Resize(ref _playback, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }

        int index = _count++;
        _owners[index] = a;
        a.Attach(this, index, ref _playback[index]);
        AnimatorCount++;
    }

    internal void Unregister(Animator a)
    {
        int index = a.SystemIndex;
        if (index < 0)
        {
            return;
        }

        a.Detach(in _playback[index]);
        _owners[index] = null;
        _playback[index] = default;
        AnimatorCount--;
        _holes = true;
    }

    internal void Register(ClipPlayer p)
    {
        if (p.SystemIndex >= 0)
        {
            return;
        }

        p.SystemIndex = _players.Count;
        _players.Add(p);
        ClipPlayerCount++;
    }

    internal void Unregister(ClipPlayer p)
    {
        if (p.SystemIndex < 0)
        {
            return;
        }

        _players[p.SystemIndex] = null;
        p.SystemIndex = -1;
        ClipPlayerCount--;
        _holes = true;
    }

    internal void Update(float dt)
    {
        if (_holes)
        {
            Compact();
        }

        // Models out of the main camera's view need no pose, when their animator allows it. The
        // view test counts as run just before each animator's step, after the handlers of those
        // before it: a big crowd's answers are worked out ahead and kept while they still hold.
        Camera? camera = _world.Rendering.MainCamera;
        ViewVolume view = camera != null ? new ViewVolume(camera) : default;
        int count = _count;
        long frame = _world.FrameCount;
        bool ahead = TestViewsAhead(camera, in view, count);
        long clockAhead = _world.TransformClock.Value;
        for (int i = 0; i < count; i++)
        {
            Animator? a = _owners[i];
            if (a == null)
            {
                continue;
            }

            ref AnimatorPlayback play = ref _playback[i];
            PoseLevel level = play.CullingMode == AnimatorCullingMode.AlwaysAnimate || camera == null ? PoseLevel.Full : LevelAt(i, in view, in play, ahead, clockAhead);
            play.Level = level;
            bool pose = level switch
            {
                PoseLevel.Full => true,
                // Spread over the frames by place in the list, so the crowd's posing does not bunch up.
                PoseLevel.Half => (frame + i) % 2 == 0,
                PoseLevel.Quarter => (frame + i) % 4 == 0,
                _ => false,
            };
            AnimatorStep.Run(this, i, a, dt, pose);
        }

        FlushPoses();
        count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            _players[i]?.Advance(dt);
        }
    }

    /// <summary>How often the model poses this frame, from the sphere it fills in the view.</summary>
    private static PoseLevel LevelInView(in ViewVolume view, in AnimatorPlayback play)
    {
        Transform t = play.Root!;
        Vector3 s = Vector3.Abs(t.LossyScale);
        Vector3 at = t.Position;
        float radius = play.CullingRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        if (!view.MayShow(at, radius))
        {
            return PoseLevel.Hidden;
        }

        if (!play.PoseLessWhenSmall)
        {
            return PoseLevel.Full;
        }

        float share = view.HeightShare(at, radius);
        return share >= SmallShare ? PoseLevel.Full : share < TinyShare ? PoseLevel.Quarter : PoseLevel.Half;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Animator? a = _owners[r];
            if (a != null)
            {
                if (w != r)
                {
                    _playback[w] = _playback[r];
                    _owners[w] = a;
                    a.MoveTo(w);
                }

                w++;
            }
        }

        Array.Clear(_playback, w, _count - w);
        Array.Clear(_owners, w, _count - w);
        _count = w;
        w = 0;
        for (int r = 0; r < _players.Count; r++)
        {
            ClipPlayer? p = _players[r];
            if (p != null)
            {
                p.SystemIndex = w;
                _players[w++] = p;
            }
        }

        _players.RemoveRange(w, _players.Count - w);
        _holes = false;
    }
}
