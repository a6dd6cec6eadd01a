using System.Numerics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Advances every enabled animator and clip player once per frame, in the order they were
/// enabled. Event handlers may enable or disable animators while this runs: a removed one is
/// skipped at once, an added one starts next frame. An animator that culls its pose writes none
/// while its model is outside the main camera's view.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator?> _animators = new();
    private readonly List<ClipPlayer?> _players = new();
    private bool _holes;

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
        for (int i = 0; i < count; i++)
        {
            Animator? a = _animators[i];
            if (a == null)
            {
                continue;
            }

            bool pose = a.CullingMode == AnimatorCullingMode.AlwaysAnimate || camera == null || InView(view, a);
            a.Advance(dt, pose);
        }

        count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            _players[i]?.Advance(dt);
        }
    }

    private static bool InView(in ViewVolume view, Animator a)
    {
        Transform t = a.Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        return view.MayShow(t.Position, a.CullingRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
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
