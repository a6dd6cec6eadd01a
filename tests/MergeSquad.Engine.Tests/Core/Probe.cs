/*
 * Turns lifecycle calls into text entries such as "p.Awake", so that a test can compare their
 * order with an expected list. Probes given the same list interleave their entries there, and
 * Label tells them apart.
 */
using MergeSquad.Engine;

namespace MergeSquad.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle call it gets into a shared log.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Starts as a list of the probe's own; calls made before another list is assigned stay in the
    /// old one.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public string Label { get; set; } = "p";

    protected internal override void Awake() => Log.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Log.Add($"{Label}.OnEnable");

    protected internal override void Start() => Log.Add($"{Label}.Start");

    protected internal override void Update() => Log.Add($"{Label}.Update");

    protected internal override void LateUpdate() => Log.Add($"{Label}.LateUpdate");

    protected internal override void OnGUI() => Log.Add($"{Label}.OnGUI");

    protected internal override void OnDisable() => Log.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
}
