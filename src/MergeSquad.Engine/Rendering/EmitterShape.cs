namespace MergeSquad.Engine.Rendering;

public enum EmitterShape
{
    /// <summary>Directions within <see cref="ParticleEmitter.SpreadAngle"/> of the object's forward.</summary>
    Cone,

    /// <summary>Directions all round.</summary>
    Sphere,
}
