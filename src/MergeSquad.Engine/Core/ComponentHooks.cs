namespace MergeSquad.Engine;

/// <summary>Which per-frame calls a component type overrides, so the world only calls those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Gui = 4,
}
