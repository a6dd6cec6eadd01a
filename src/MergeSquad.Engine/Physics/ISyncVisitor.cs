namespace MergeSquad.Engine.Physics;

/// <summary>Shown every collider of a full sync pass, in creation order, as the pass places it.</summary>
internal interface ISyncVisitor
{
    void Begin(int count, long pass);

    void Visit(int index, Collider collider);

    /// <summary>
    /// A pass shared out in chunks shows each collider here instead, on any thread: it may write
    /// only what belongs to that index. True asks for <see cref="VisitInOrder"/> as well.
    /// </summary>
    bool VisitAlone(int index, Collider collider);

    /// <summary>After the chunks, on the pass's thread, in index order, for each collider whose <see cref="VisitAlone"/> asked.</summary>
    void VisitInOrder(int index);

    /// <summary>A shared pass showed all <paramref name="count"/> colliders.</summary>
    void EndShared(int count);
}
