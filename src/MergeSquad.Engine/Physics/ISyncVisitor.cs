namespace MergeSquad.Engine.Physics;

/// <summary>Shown every collider of a full sync pass, in creation order, as the pass places it.</summary>
internal interface ISyncVisitor
{
    void Begin(int count, long pass);

    void Visit(int index, Collider collider);
}
