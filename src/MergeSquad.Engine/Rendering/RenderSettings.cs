namespace MergeSquad.Engine.Rendering;

/// <summary>Scene-wide look: ambient light and linear distance fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance from the camera where fog is full.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>How much of the fog colour covers a surface at this distance: 0 clear, 1 full (0 with fog off).</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled)
        {
            return 0f;
        }

        if (FogEnd <= FogStart)
        {
            return distance >= FogEnd ? 1f : 0f;
        }

        return MathUtil.Clamp01((distance - FogStart) / (FogEnd - FogStart));
    }
}
