using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// The plane of an air strike is seen coming: white trails stream from its wing tips while it
/// crosses the view, and its arrival is told once ("AIR STRIKE", through the level's feedback). The
/// plane's flight, its bombs and their blasts stay the game's own.
/// </summary>
public sealed class AirStrikeLook : Behaviour
{
    /// <summary>Our colour: the squad's air strike blasts and markers are drawn in it, never the orange of an enemy's blast.</summary>
    public static readonly Color Ours = new(0.3f, 0.62f, 1f);

    protected override void Start()
    {
        GameManager.Of(World)?.Feedback.RaiseAirStrike(Transform.Position);
        foreach (float side in new[] { -1f, 1f })
        {
            ParticleEmitter p = Build.Trail(World, "Contrail", Transform, new Vector3(2.1f * side, 0f, 0.1f), capacity: 90, rate: 60f);
            p.StartSpeed = 0.1f;
            p.SpeedVariation = 0.1f;
            p.StartSize = 0.35f;
            p.EndSize = 0.9f;
            p.StartColor = new Color(1f, 1f, 1f, 0.85f);
            p.EndColor = new Color(0.85f, 0.92f, 1f, 0f);
            p.Lifetime = 1.1f;
            p.LifetimeVariation = 0.2f;
        }
    }
}
