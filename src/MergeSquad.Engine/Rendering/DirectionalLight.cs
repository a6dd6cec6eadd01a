using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>A light from far away (the sun): it shines along its transform's forward.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void OnEngineEnable() => World.Rendering.Register(this);

    internal override void OnEngineDisable() => World.Rendering.Unregister(this);
}
