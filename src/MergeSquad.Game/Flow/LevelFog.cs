using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Flow;

/// <summary>A level's own fog; the level start applies it after the preset.</summary>
public sealed class LevelFog : Behaviour
{
    public string colorCode = "#96DB93";
    public int startDistance = 20;
    public int endDistance = 50;

    public void Apply(RenderSettings settings)
    {
        settings.FogStart = startDistance;
        settings.FogEnd = endDistance;
        settings.FogColor = Color.FromHex(colorCode);
    }
}
