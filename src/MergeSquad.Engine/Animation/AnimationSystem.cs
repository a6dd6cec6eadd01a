using System.Numerics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Advances every enabled animator and clip player once per frame, in the order they were
/// enabled. Event handlers may enable or disable animators while this runs: a removed one is
/// skipped at once, an added one starts next frame. An animator that culls its pose writes none
/// while its model is outside the main camera's view, and one that allows it poses only every
/// second or fourth frame while its model looks small (its clock and events still run every frame).
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator?> _animators = new();
    private readonly List<ClipPlayer?> _players = new();
    private bool _holes;

    /// <summary>Below this share of the view's height (the culling sphere's radius) a model may pose every second frame.</summary>
    internal const float SmallShare = 0.1f;

    /// <summary>Below this share, every fourth frame.</summary>
    internal const float TinyShare = 0.05f;

    internal AnimationSystem(World world) => _world = world;

    public int AnimatorCount { get; private set; }

    public int ClipPlayerCount { get; private set; }

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0)
        {
            return;
        }

        a.SystemIndex = _animators.Count;
        _animators.Add(a);
        AnimatorCount++;
    }

    internal void Unregister(Animator a)
    {
        if (a.SystemIndex < 0)
        {
            return;
        }

        _animators[a.SystemIndex] = null;
        a.SystemIndex = -1;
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

        // Models out of the main camera's view need no pose, when their animator allows it.
        Camera? camera = _world.Rendering.MainCamera;
        ViewVolume view = camera != null ? new ViewVolume(camera) : default;
        int count = _animators.Count;
        long frame = _world.FrameCount;
        float share = 1f;
        for (int i = 0; i < count; i++)
        {
            Animator? a = _animators[i];
            if (a == null)
            {
                continue;
            }

            share = 1f;
            bool pose = a.CullingMode == AnimatorCullingMode.AlwaysAnimate || camera == null || InView(view, a, out share);
            if (pose && a.PoseLessWhenSmall && share < SmallShare)
            {
                // Spread over the frames by place in the list, so the crowd's posing does not bunch up.
                int every = share < TinyShare ? 4 : 2;
                pose = (frame + i) % every == 0;
            }

            a.Advance(dt, pose);
        }

        count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            _players[i]?.Advance(dt);
        }
    }

    private static bool InView(in ViewVolume view, Animator a, out float share)
    {
        Transform t = a.Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        Vector3 at = t.Position;
        float radius = a.CullingRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        share = a.PoseLessWhenSmall ? view.HeightShare(at, radius) : 1f;
        return view.MayShow(at, radius);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            Animator? a = _animators[r];
            if (a != null)
            {
                a.SystemIndex = w;
                _animators[w++] = a;
            }
        }

        _animators.RemoveRange(w, _animators.Count - w);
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
