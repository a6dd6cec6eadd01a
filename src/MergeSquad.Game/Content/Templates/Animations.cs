/*
 * Builds the state graphs that pose soldiers and enemies by code instead of recorded keyframes.
 * Each clip is a function that sets named body parts for a phase t running from 0 to 1, and
 * RunClip supplies the shared stride for running and walking. Game code steers a graph through its
 * trigger, bool and float parameters, so those strings, the part names and the event names must
 * match their users.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Game.Content.Templates;

/// <summary>The procedural animation graphs of soldiers and enemies.</summary>
public static class Animations
{
    /// <summary>
    /// One full turn per clip, so sine poses end where they began and repeat without a jump.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>Soldier: idle, lifted while dragged ("Fly" / "Motion"), running to its place ("Run"), moving with the stick.</summary>
    public static AnimatorController Soldier()
    {
        var c = new AnimatorController("Soldier");
        c.AddTrigger("Fly").AddTrigger("Motion").AddBool("Run").AddFloat("Horizontal").AddFloat("Vertical");
        AnimatorState idle = c.AddState("Idle", new AnimationClip("Idle", 1.6f, (p, t) =>
        {
            float b = MathF.Sin(t * Tau);
            p.SetPosition("Body", new Vector3(0f, 0.015f * b, 0f));
            p.SetEuler("ArmL", 4f * b, 0f, 0f);
            p.SetEuler("ArmR", -4f * b, 0f, 0f);
        }));
        // Legs kick in opposition between 10 and 40 degrees, while the arms hold still, mirrored.
        AnimatorState fly = c.AddState("Fly", new AnimationClip("Fly", 0.8f, (p, t) =>
        {
            float s = MathF.Sin(t * Tau);
            p.SetEuler("LegL", 25f + 15f * s, 0f, 0f);
            p.SetEuler("LegR", 25f - 15f * s, 0f, 0f);
            p.SetEuler("ArmL", -60f, 0f, -20f);
            p.SetEuler("ArmR", -60f, 0f, 20f);
        }));
        AnimationClip runClip = RunClip("Run", 0.5f, 40f);
        AnimatorState run = c.AddState("Run", runClip);
        AnimatorState move = c.AddState("Move", RunClip("Move", 0.55f, 32f));
        c.DefaultState = idle;

        // "Fly" interrupts any state, but "Motion" only leads from Fly to Idle; running or moving
        // is then entered from there.
        c.AddAnyStateTransition(fly).OnTrigger("Fly");
        c.AddTransition(fly, idle).OnTrigger("Motion");
        c.AddTransition(idle, run).WhenBool("Run", true);
        c.AddTransition(run, idle).WhenBool("Run", false);
        // Four separate transitions act as an "or": Horizontal 0 with Vertical -0.3 starts Move
        // through the last one.
        foreach ((string axis, AnimatorConditionMode mode, float threshold) in new[]
                 {
                     ("Horizontal", AnimatorConditionMode.Greater, 0.1f), ("Horizontal", AnimatorConditionMode.Less, -0.1f),
                     ("Vertical", AnimatorConditionMode.Greater, 0.1f), ("Vertical", AnimatorConditionMode.Less, -0.1f),
                 })
        {
            c.AddTransition(idle, move).When(axis, mode, threshold);
        }

        // Conditions on one transition must all hold, so Move ends only when both axes are back
        // between -0.1 and 0.1.
        c.AddTransition(move, idle).When("Horizontal", AnimatorConditionMode.Less, 0.1f).When("Horizontal", AnimatorConditionMode.Greater, -0.1f)
            .When("Vertical", AnimatorConditionMode.Less, 0.1f).When("Vertical", AnimatorConditionMode.Greater, -0.1f);
        return c;
    }

    /// <summary>Enemy: idle until the fight, a walk ("Walk") and an attack ("Attack") whose blow lands halfway through.</summary>
    public static AnimatorController Enemy()
    {
        var c = new AnimatorController("Enemy");
        c.AddTrigger("Walk").AddTrigger("Attack");
        AnimatorState idle = c.AddState("Idle", new AnimationClip("Idle", 2f, (p, t) =>
        {
            float b = MathF.Sin(t * Tau);
            p.SetScale("Body", new Vector3(1f + 0.02f * b, 1f - 0.02f * b, 1f + 0.02f * b));
        }));
        AnimatorState walk = c.AddState("Walk", RunClip("Walk", 0.9f, 28f).AddEvent(0.05f, "DoLookSoldier"));
        // Arm angles by phase: -82.5 at 0.25, -110 at 0.5, 2.5 at 0.6, 40 at 0.7, 10 at 0.85 and 0
        // at 1. The "HitSoldier" event therefore comes as the arms begin their forward swing.
        AnimationClip attackClip = new AnimationClip("Attack", 1f, (p, t) =>
        {
            // Wind up, strike at the middle, recover.
            float swing = t < 0.5f ? -110f * Ease01(t / 0.5f) : -110f + 150f * Ease01((t - 0.5f) / 0.2f);
            // Without this branch the clamped easing would hold the arms at 40 until the clip
            // ended.
            if (t > 0.7f)
            {
                swing = 40f * (1f - Ease01((t - 0.7f) / 0.3f));
            }

            p.SetEuler("ArmL", swing, 0f, 0f);
            p.SetEuler("ArmR", swing, 0f, 0f);
            p.SetEuler("Body", t < 0.5f ? -8f * t * 2f : 12f * (1f - t), 0f, 0f);
        }).AddEvent(0.5f, "HitSoldier");
        AnimatorState attack = c.AddState("Attack", attackClip);
        c.DefaultState = idle;
        // Enemies drop triggers no transition took (see the builder), so a stale "Attack" never pulls a walking enemy back.
        c.AddTransition(idle, walk).OnTrigger("Walk");
        // Nothing leads back to Idle; once out of it, an enemy alternates between Walk and Attack.
        c.AddTransition(attack, walk).OnTrigger("Walk");
        c.AddAnyStateTransition(attack).OnTrigger("Attack");
        return c;
    }

    /// <summary>
    /// Fast start, slow finish, clamped to 0 and 1 outside the range: 0.5 gives 0.75.
    /// </summary>
    private static float Ease01(float x) => x <= 0f ? 0f : x >= 1f ? 1f : 1f - (1f - x) * (1f - x);

    /// <summary>
    /// Arms swing against the leg on their side at half its angle, so 40 degrees of leg gives 20 of
    /// arm. The absolute sine lifts the body twice per cycle, once for each step.
    /// </summary>
    private static AnimationClip RunClip(string name, float length, float legSwing) => new(name, length, (p, t) =>
    {
        float s = MathF.Sin(t * Tau);
        p.SetEuler("LegL", legSwing * s, 0f, 0f);
        p.SetEuler("LegR", -legSwing * s, 0f, 0f);
        p.SetEuler("ArmL", -0.5f * legSwing * s, 0f, 0f);
        p.SetEuler("ArmR", 0.5f * legSwing * s, 0f, 0f);
        p.SetPosition("Body", new Vector3(0f, 0.03f * MathF.Abs(s), 0f));
    });
}
