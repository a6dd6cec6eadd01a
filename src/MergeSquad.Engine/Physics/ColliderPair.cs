namespace MergeSquad.Engine.Physics;

/// <summary>A trigger contact: <see cref="A"/> is the collider created first. The objects ride along so reporting need not look them up.</summary>
internal struct ColliderPair
{
    public Collider A;
    public Collider B;
    public SceneObject ObjectA;
    public SceneObject ObjectB;
    public PairKey Key;
    public bool Live;

    public ColliderPair(Collider a, Collider b)
        : this(a, b, a.Serial, b.Serial, a.SceneObject, b.SceneObject)
    {
    }

    /// <summary>From values already at hand (serials and objects as of the last sync).</summary>
    public ColliderPair(Collider a, Collider b, long serialA, long serialB, SceneObject objectA, SceneObject objectB)
    {
        if (serialA > serialB)
        {
            (a, b) = (b, a);
            (serialA, serialB) = (serialB, serialA);
            (objectA, objectB) = (objectB, objectA);
        }

        A = a;
        B = b;
        ObjectA = objectA;
        ObjectB = objectB;
        Key = new PairKey(serialA, serialB);
        Live = true;
    }
}
