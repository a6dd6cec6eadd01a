namespace MergeSquad.Engine.Physics;

public enum ForceMode
{
    /// <summary>A push that lasts: summed until the next fixed step, applied over it as force / mass, then cleared.</summary>
    Force,

    /// <summary>Like Force, but mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant kick: velocity changes by force / mass at once.</summary>
    Impulse,

    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange,
}
