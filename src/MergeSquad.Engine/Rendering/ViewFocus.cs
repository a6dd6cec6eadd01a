using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A short look at a point of the world for the drawn picture only: the view turns part of the way
/// toward the point and moves a little closer, holds, and eases back. Like <see cref="ViewShake"/>
/// the camera itself never moves, so picking and everything the game computes stay as they are.
/// </summary>
public sealed class ViewFocus
{
    private float _in;
    private float _hold;
    private float _out;
    private float _age;
    private float _turn;
    private float _closer;

    /// <summary>The point looked at; whoever started the look may move it while it lasts.</summary>
    public Vector3 Target { get; set; }

    /// <summary>How far the look has gone now, 0 (none) to 1 (held).</summary>
    public float Weight { get; private set; }

    public bool IsFocusing => Weight > 0f;

    /// <summary>
    /// Starts a look at <paramref name="target"/>: <paramref name="turn"/> is the share of the angle
    /// to it the view turns by, <paramref name="closer"/> the share of the distance it moves in.
    /// </summary>
    public void Start(Vector3 target, float turn, float closer, float inSeconds, float holdSeconds, float outSeconds)
    {
        Target = target;
        _turn = Math.Clamp(turn, 0f, 1f);
        _closer = Math.Clamp(closer, 0f, 0.9f);
        _in = MathF.Max(inSeconds, 1e-3f);
        _hold = MathF.Max(holdSeconds, 0f);
        _out = MathF.Max(outSeconds, 1e-3f);
        // A look started during another goes on from where the picture stands.
        _age = Weight > 0f ? _in * Weight : 0f;
    }

    /// <summary>Stops at once (a scene change).</summary>
    public void Clear()
    {
        Weight = 0f;
        _age = 0f;
        _in = 0f;
    }

    /// <summary>
    /// The view matrix as drawn: <paramref name="view"/> turned toward the target and moved in by the
    /// current weight. <paramref name="centreSlope"/> is the direction drawn at the middle of the
    /// screen (x and y over depth in view space, <see cref="Camera.ScreenCentreSlope"/>): a lens
    /// that shifts the picture draws the view axis elsewhere, and the turn brings the target toward
    /// the middle of the screen, not toward the axis.
    /// </summary>
    public Matrix4x4 Apply(in Matrix4x4 view, Vector2 centreSlope = default)
    {
        if (Weight <= 0f)
        {
            return view;
        }

        Vector3 d = Vector3.Transform(Target, view);
        float along = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (d.Z <= 0f || along < 1e-4f)
        {
            return view;
        }

        float k = Smooth(Weight);
        float yaw = (MathF.Atan2(d.X, d.Z) - MathF.Atan(centreSlope.X)) * _turn * k;
        float pitch = (MathF.Atan2(d.Y, along) - MathF.Atan2(centreSlope.Y, MathF.Sqrt(centreSlope.X * centreSlope.X + 1f))) * _turn * k;
        float distance = d.Length();
        return view * Matrix4x4.CreateRotationY(-yaw) * Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(0f, 0f, -distance * _closer * k);
    }

    internal void Update(float dt)
    {
        if (_in <= 0f)
        {
            return;
        }

        _age += dt;
        float end = _in + _hold + _out;
        if (_age >= end)
        {
            Clear();
            return;
        }

        Weight = _age < _in ? _age / _in : _age < _in + _hold ? 1f : 1f - (_age - _in - _hold) / _out;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
