namespace MergeSquad.Engine;

/// <summary>The frame a rotation is applied in.</summary>
public enum Space
{
    World,
    Self,
}
