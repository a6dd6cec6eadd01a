using System.Numerics;

namespace MergeSquad.Engine.Tweening;

/// <summary>The ways the engine's value tweens mix their values.</summary>
internal static class TweenBlends
{
    internal readonly struct FloatLerp : ITweenBlend<float>
    {
        public static float Blend(float from, float to, float k) => from + (to - from) * k;
    }

    internal readonly struct Vector3Lerp : ITweenBlend<Vector3>
    {
        public static Vector3 Blend(Vector3 from, Vector3 to, float k) => from + (to - from) * k;
    }

    /// <summary>Lands on the goal exactly, as a colour mix at 1 may round off it.</summary>
    internal readonly struct ColorLerp : ITweenBlend<Color>
    {
        public static Color Blend(Color from, Color to, float k) => k >= 1f ? to : Color.Lerp(from, to, k);
    }

    /// <summary>Turns along the shortest arc and lands on the goal exactly.</summary>
    internal readonly struct QuaternionSlerp : ITweenBlend<Quaternion>
    {
        public static Quaternion Blend(Quaternion from, Quaternion to, float k) => k >= 1f ? to : Quaternion.Slerp(from, to, k);
    }
}
