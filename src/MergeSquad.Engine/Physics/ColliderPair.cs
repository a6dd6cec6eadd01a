namespace MergeSquad.Engine.Physics;

/// <summary>A trigger contact: <see cref="A"/> is the collider created first. The objects ride along so reporting need not look them up.</summary>
internal struct ColliderPair
{
    public Collider A;
    public Collider B;
    public SceneObject ObjectA;
    public SceneObject ObjectB;
    public ComponentHooks HooksA;
    public ComponentHooks HooksB;
    public PairKey Key;
    public bool Live;

    public ColliderPair(Collider a, Collider b)
        : this(a, b, a.Serial, b.Serial, a.SceneObject, b.SceneObject, a.SceneObject.MessageHooks, b.SceneObject.MessageHooks)
    {
    }

    /// <summary>From values already at hand (serials, objects and their message hooks as of the last sync).</summary>
    public ColliderPair(Collider a, Collider b, long serialA, long serialB, SceneObject objectA, SceneObject objectB, ComponentHooks hooksA, ComponentHooks hooksB)
    {
        if (serialA > serialB)
        {
            (a, b) = (b, a);
            (serialA, serialB) = (serialB, serialA);
            (objectA, objectB) = (objectB, objectA);
            (hooksA, hooksB) = (hooksB, hooksA);
        }

        A = a;
        B = b;
        ObjectA = objectA;
        ObjectB = objectB;
        HooksA = hooksA;
        HooksB = hooksB;
        Key = new PairKey(serialA, serialB);
        Live = true;
    }
}
