using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Levels;

/// <summary>
/// The sky and light of a scenery set, laid over the scene's own when the level is built. Only
/// the picture changes: the scene sets its sky and light afresh on every load.
/// </summary>
public sealed class SceneryLight : Behaviour
{
    public Color Sky;
    public Color Ambient;
    public Color SunColour;
    public float SunIntensity;

    protected override void Awake()
    {
        if (World.Rendering.MainCamera is { } camera)
        {
            camera.BackgroundColor = Sky;
        }

        World.Rendering.RenderSettings.AmbientColor = Ambient;
        foreach (DirectionalLight light in World.Rendering.Lights)
        {
            light.Color = SunColour;
            light.Intensity = SunIntensity;
        }
    }
}
