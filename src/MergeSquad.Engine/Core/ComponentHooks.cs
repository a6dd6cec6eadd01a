namespace MergeSquad.Engine;

/// <summary>Which per-frame calls and messages a component type overrides, so the world only calls those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Gui = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
    AnimationEvent = 128,
}
